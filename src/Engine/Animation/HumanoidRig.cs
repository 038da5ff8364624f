namespace Ironyard.Engine;

/// <summary>
/// The bone convention of our box-built characters, which <see cref="ProceduralPoses"/>
/// animates. Bones are empty transforms named as below; each sits at its joint, and the
/// box that draws the limb is a child hanging from it (arms and legs along −Y, torso and
/// head along +Y). The character faces +Z, its feet on y = 0 of the root.
/// <code>
/// root
/// └ Hips            pelvis, 0.95 up
///   ├ Spine         waist; the torso box sits above it
///   │ ├ Head        neck
///   │ ├ ArmL        left shoulder (−X)
///   │ │ └ ForearmL  elbow
///   │ └ ArmR        right shoulder (+X)
///   │   └ ForearmR  elbow
///   ├ LegL          left hip joint
///   │ └ ShinL       knee
///   └ LegR          right hip joint
///     └ ShinR       knee
/// </code>
/// Angles in the clips follow the engine's left-handed rule: a negative X turn swings a
/// hanging limb forward, a positive X turn bends a knee back and leans the spine forward;
/// a negative Z turn raises the left arm sideways, a positive Z turn the right one.
/// </summary>
public static class HumanoidRig
{
    public const string Hips = "Hips", Spine = "Spine", Head = "Head",
        ArmL = "ArmL", ForearmL = "ForearmL", ArmR = "ArmR", ForearmR = "ForearmR",
        LegL = "LegL", ShinL = "ShinL", LegR = "LegR", ShinR = "ShinR";

    public static readonly string[] Bones = { Hips, Spine, Head, ArmL, ForearmL, ArmR, ForearmR, LegL, ShinL, LegR, ShinR };

    /// <summary>Joint heights and lengths of the standard 1.8-unit character.</summary>
    public const float HipHeight = 0.95f, ThighLength = 0.45f, ShinLength = 0.45f,
        SpineToShoulder = 0.5f, SpineToNeck = 0.58f, UpperArmLength = 0.3f, ForearmLength = 0.3f,
        ShoulderHalfWidth = 0.24f, HipHalfWidth = 0.1f;

    /// <summary>
    /// Builds the empty bone hierarchy under <paramref name="root"/> at <paramref name="scale"/>
    /// times the standard size; content hangs its boxes on the bones. Returns the bones by name.
    /// </summary>
    public static Dictionary<string, Transform> Build(Transform root, float scale = 1f)
    {
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Transform Add(string name, Transform parent, float x, float y, float z)
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(x, y, z) * scale;
            bones[name] = t;
            return t;
        }
        var hips = Add(Hips, root, 0, HipHeight, 0);
        var spine = Add(Spine, hips, 0, 0.08f, 0);
        Add(Head, spine, 0, SpineToNeck, 0);
        var armL = Add(ArmL, spine, -ShoulderHalfWidth, SpineToShoulder, 0);
        Add(ForearmL, armL, 0, -UpperArmLength, 0);
        var armR = Add(ArmR, spine, ShoulderHalfWidth, SpineToShoulder, 0);
        Add(ForearmR, armR, 0, -UpperArmLength, 0);
        var legL = Add(LegL, hips, -HipHalfWidth, -0.05f, 0);
        Add(ShinL, legL, 0, -ThighLength, 0);
        var legR = Add(LegR, hips, HipHalfWidth, -0.05f, 0);
        Add(ShinR, legR, 0, -ThighLength, 0);
        return bones;
    }

    /// <summary>Which bones of the convention exist under <paramref name="root"/>.</summary>
    public static string[] Present(Transform root) => Bones.Where(b => root.FindDeep(b) is not null).ToArray();
}
