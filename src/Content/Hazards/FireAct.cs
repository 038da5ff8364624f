namespace Ironyard.Content.Hazards;

/// <summary>
/// A street performer's fire act: every <see cref="interval"/> seconds a fireball leaves the
/// performer's hands, turning a little each time to sweep the roped-off ring; every
/// <see cref="spiritEvery"/>th throw is a spirit bomb instead.
/// </summary>
public sealed class FireAct : Component
{
    public Transform? mouth;
    public float interval = 3f;
    public int spiritEvery = 4;
    /// <summary>The arc the throws sweep across, in degrees either side of the performer's forward.</summary>
    public float sweep = 50f;

    int _throws;

    protected override void OnEnable() => InvokeRepeating(nameof(Throw), interval, interval);

    protected override void OnDisable() => CancelInvoke(nameof(Throw));

    public void Throw()
    {
        if (mouth is null) return;
        _throws++;
        float yaw = MathF.Sin(_throws * 0.9f) * sweep;
        var rot = transform.rotation * Quaternion.Euler(0f, yaw, 0f);
        bool spirit = spiritEvery > 0 && _throws % spiritEvery == 0;
        Instantiate(spirit ? HazardPrefabs.SpiritBomb : HazardPrefabs.FireBall, mouth.position, rot);
    }
}
