namespace Ironyard.Game.Vehicles;

/// <summary>
/// A bike lying on its side (or on its back) counts as crashed, whatever it touched: a landing
/// off a jump can lay it down without meeting anything crash-tagged, and a bike that never
/// crashed could not be put back on its wheels.
/// </summary>
public class TipOverWatch : Component
{
    /// <summary>Height of the bike's right vector beyond which it lies on its side (a roll of about 60°); a wheelie only pitches, which leaves it level.</summary>
    public float lyingSide = 0.85f;
    /// <summary>Seconds it must lie there (a hard lean through a bend is not a fall).</summary>
    public float lyingFor = 0.6f;

    CrashController? _crash;
    float _lying;

    /// <summary>True while the body rolls further than it rides (its roll is held level while ridden) or is upside down: righting it makes sense.</summary>
    public bool IsTipped => MathF.Abs(transform.right.y) > 0.5f || transform.up.y < 0f;

    bool Lying => MathF.Abs(transform.right.y) > lyingSide || transform.up.y < -0.3f;

    protected override void Start() => _crash = GetComponent<CrashController>();

    protected override void Update()
    {
        if (!_crash || _crash!.isCrashed) { _lying = 0f; return; }
        _lying = Lying ? _lying + Time.deltaTime : 0f;
        if (_lying < lyingFor) return;
        _lying = 0f;
        _crash.isCrashed = true;
        Debug.Log($"{name} fell on its side: crashed.");
    }
}
