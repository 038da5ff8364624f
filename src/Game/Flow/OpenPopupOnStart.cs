namespace Ironyard.Game.Flow;

/// <summary>Scene glue: a gameplay scene whose content brings no popup of its own opens this one when it starts.</summary>
public class OpenPopupOnStart : Component
{
    public Popups Popup = Popups.HUD;

    protected override void Start() => UIManager.instance?.LoadPopup(Popup);
}
