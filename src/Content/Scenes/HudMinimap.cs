using Ironyard.Game.Flow;
using Ironyard.Game.World;
using Ironyard.Kits.Minimap;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The HUD's map: the minimap kit in the bottom-left corner (clear of the bars, the pause
/// button, the task line and the bottom banner), its zoom on the minimap's own button, and
/// Escape closing the full-screen map before anything else.
/// </summary>
public static class HudMinimap
{
    public static MinimapView Build(RectTransform hud)
    {
        var view = MinimapView.Build(hud);
        var zoom = view.Minimap.gameObject.AddComponent<MapZoom>();
        zoom.minimap = view.Minimap;
        zoom.mapinner = view.Inner;
        zoom.mapborder = view.Border;
        view.ZoomButton.onClick.AddListener(zoom.Toggle_Size);
        CloseOnEscape.Mark(view.FullMap.gameObject, "CloseButton");
        return view;
    }
}
