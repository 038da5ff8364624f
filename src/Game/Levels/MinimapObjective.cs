using Ironyard.Kits.Minimap;

namespace Ironyard.Game.Levels;

/// <summary>
/// Shows its object on the minimap while it is enabled: a level's current task marker (only the
/// current one is active), or a landmark with another kind.
/// </summary>
public sealed class MinimapObjective : Component
{
    public MarkerKind kind = MarkerKind.Objective;

    protected override void OnEnable() => MinimapMarkers.Register(transform, kind);

    protected override void OnDisable() => MinimapMarkers.Unregister(transform);
}
