/*
 * Holds the friction and bounce numbers of a surface and the rules that merge the numbers of two
 * surfaces. The property setters limit their input and raise a counter, which
 * Collider.MaterialChanged compares with the last value it saw. For a pair of materials, Pick
 * chooses one of the two combine modes and Combine applies such a mode to two numbers.
 */
namespace Ironyard.Engine;

/// <summary>Surface friction and bounciness of a collider; shared between colliders unless copied.</summary>
public class PhysicMaterial : Object
{
    float _dynamicFriction = 0.6f, _staticFriction = 0.6f, _bounciness;
    PhysicMaterialCombine _frictionCombine, _bounceCombine;

    /// <summary>Bumped on every change so the backend knows to re-read the material.</summary>
    internal int version;

    public PhysicMaterial() { name = "PhysicMaterial"; }
    public PhysicMaterial(string name) { this.name = name; }

    public float dynamicFriction { get => _dynamicFriction; set { _dynamicFriction = Math.Max(0f, value); version++; } }
    public float staticFriction { get => _staticFriction; set { _staticFriction = Math.Max(0f, value); version++; } }
    /// <summary>
    /// Held to 0..1, so 1.5 is stored as 1; the counter rises even when the stored value stays the
    /// same.
    /// </summary>
    public float bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0f, 1f); version++; } }
    public PhysicMaterialCombine frictionCombine { get => _frictionCombine; set { _frictionCombine = value; version++; } }
    public PhysicMaterialCombine bounceCombine { get => _bounceCombine; set { _bounceCombine = value; version++; } }

    /// <summary>
    /// The initializer writes fields, not properties, so the copy's version starts at 0 whatever
    /// this material's count is.
    /// </summary>
    internal PhysicMaterial Copy() => new(name + " (Instance)")
    {
        _dynamicFriction = _dynamicFriction, _staticFriction = _staticFriction, _bounciness = _bounciness,
        _frictionCombine = _frictionCombine, _bounceCombine = _bounceCombine,
    };

    internal static float Combine(PhysicMaterialCombine mode, float a, float b) => mode switch
    {
        PhysicMaterialCombine.Minimum => Math.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => Math.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    /// <summary>The combine rule with the highest priority wins: Average &lt; Minimum &lt; Multiply &lt; Maximum.</summary>
    internal static PhysicMaterialCombine Pick(PhysicMaterialCombine a, PhysicMaterialCombine b) =>
        Priority(a) >= Priority(b) ? a : b;

    /// <summary>
    /// Ranks the modes for Pick: Minimum against Multiply compares 1 with 2, so Multiply wins.
    /// </summary>
    static int Priority(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Average => 0, PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2, _ => 3,
    };
}
