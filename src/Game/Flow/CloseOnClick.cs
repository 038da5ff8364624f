namespace Ironyard.Game.Flow;

/// <summary>Closes the current popup when its interface element is clicked; in gameplay the HUD comes back.</summary>
public class CloseOnClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => UIManager.instance?.ClosePopup();
}
