namespace Ironyard.Game.Flow;

/// <summary>Closes the current popup when its interface element is clicked.</summary>
public class CloseOnClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => UIManager.instance?.LoadPopup(Popups.None);
}
