namespace Ironyard.Game.Police;

/// <summary>Keeps its object on the player (or the driven vehicle): the spawn-point detector rides along.</summary>
public sealed class FollowPlayer : Component
{
    Transform? _player;

    protected override void LateUpdate()
    {
        if (Levels.PlayerVehicle.Current is { } v) { transform.position = v.transform.position; return; }
        if (!_player) _player = GameObject.FindWithTag(Flow.Tags.Player)?.transform;
        if (_player) transform.position = _player!.position;
    }
}
