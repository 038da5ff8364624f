namespace Ironyard.Game.Flow;

/// <summary>One overlay known to the screen manager.</summary>
public class PopUp
{
    public string Name = "";
    public GameObject? Popup;
    public Popups Type;
}
