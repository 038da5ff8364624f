/*
 * Toggle_Size flips the minimap between two square sizes, and counter remembers which one is
 * showing.
 */
namespace Ironyard.Game.World;

/// <summary>The minimap's button: switches between the small framed map and a larger bare one.</summary>
public class MapZoom : Component
{
    public const float SmallSize = 200f, LargeSize = 300f;

    public RectTransform? minimap;
    public Image? mapinner;
    public Image? mapborder;
    /// <summary>
    /// Zero means small; the rectangle's real size is never read.
    /// </summary>
    public int counter;

    public void Toggle_Size()
    {
        // From 0, a press gives 300 by 300 and counter 1; the next gives 200 by 200 and 0.
        if (counter != 0)
        {
            SetSize(SmallSize);
            if (mapinner) mapinner!.enabled = true;
            if (mapborder) mapborder!.enabled = true;
            counter = 0;
        }
        else
        {
            SetSize(LargeSize);
            if (mapinner) mapinner!.enabled = false;
            if (mapborder) mapborder!.enabled = false;
            counter++;
        }
    }

    void SetSize(float size)
    {
        if (minimap) minimap!.sizeDelta = new Vector2(size, size);
    }
}
