namespace Ironyard.Game.Flow;

/// <summary>One full screen known to the screen manager.</summary>
public class UIMenus
{
    public string Name = "";
    public GameObject? Menu;
    public Menus Type;
}
