namespace Ironyard.Content.Hazards;

/// <summary>The look of a burst: a shower of sparks and a flash ball that swells and fades, each time it is shown.</summary>
public sealed class ExplosionBurst : Component
{
    public ParticleEmitter? sparks;
    public Transform? flash;
    public int sparkCount = 40;
    public float flashSize = 2.6f;
    public float flashTime = 0.35f;

    float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        sparks?.Emit(sparkCount);
        if (flash is not null) flash.localScale = Vector3.one * 0.3f;
    }

    protected override void Update()
    {
        if (flash is null || !flash.gameObject.activeSelf) return;
        _age += Time.deltaTime;
        float t = _age / Math.Max(flashTime, 1e-3f);
        if (t >= 1f) { flash.gameObject.SetActive(false); return; }
        flash.localScale = Vector3.one * Mathf.Lerp(0.3f, flashSize, 1f - (1f - t) * (1f - t));
    }
}
