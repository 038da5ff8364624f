namespace Ironyard.Game.Rewards;

/// <summary>One segment of the prize wheel; its object's name is its coin amount.</summary>
public class wheelItem : Component
{
    public const string PointerName = "Pointer";

    public rewardWheel? _rewardWheel;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name != PointerName) return;
        if (_rewardWheel) _rewardWheel!.triggerObject = gameObject;
    }
}
