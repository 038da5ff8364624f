/*
 * Holds a table of code-driven animation clips and the pose functions behind them. The static
 * constructor fills the table once, pairing each name with a length, a loop flag and a function;
 * Find and Get then hand out those same clip instances, and AnimatorControllerLayer.AddState
 * reaches them through Find. A pose function keeps no state: it computes angles and offsets from t
 * alone and writes them to the Pose it is given. Repeating motion is built on Osc, while the falls
 * ease in through Smooth and then hold their last pose.
 */
using static Ironyard.Engine.HumanoidRig;

namespace Ironyard.Engine;

/// <summary>
/// The character clips, computed from normalised time instead of keyframes: idle, walk,
/// run, talk, sit, sitfloor, dance, celebrate, fight, fall, ride, drive, pain and death.
/// Each writes rotations (and a hip offset) on the <see cref="HumanoidRig"/> bones relative
/// to their rest pose. Looping clips begin and end on the same pose.
/// </summary>
public static class ProceduralPoses
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Talk = "talk", Sit = "sit", SitFloor = "sitfloor",
        Dance = "dance", Celebrate = "celebrate", Fight = "fight", Fall = "fall", Ride = "ride", Drive = "drive",
        Pain = "pain", Death = "death";

    /// <summary>
    /// Keys ignore case, so "Walk" and "walk" find the same clip. The initialiser runs before the
    /// static constructor's body, which needs the dictionary to exist.
    /// </summary>
    static readonly Dictionary<string, AnimationClip> Clips = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A looping clip must reach the same pose at t = 0 and t = 1 or it jumps at the seam. Fall,
    /// Pain and Death are registered as non-looping; Fall and Death end far from where they start.
    /// </summary>
    static ProceduralPoses()
    {
        Add(Idle, 3f, true, PoseIdle);
        Add(Walk, 1f, true, PoseWalk);
        Add(Run, 0.66f, true, PoseRun);
        Add(Talk, 2f, true, PoseTalk);
        Add(Sit, 4f, true, PoseSit);
        Add(SitFloor, 4f, true, PoseSitFloor);
        Add(Dance, 1.2f, true, PoseDance);
        Add(Celebrate, 1f, true, PoseCelebrate);
        Add(Fight, 0.8f, true, PoseFight);
        Add(Fall, 1f, false, PoseFall);
        Add(Ride, 2f, true, PoseRide);
        Add(Drive, 2f, true, PoseDrive);
        Add(Pain, 0.6f, false, PosePain);
        Add(Death, 1.5f, false, PoseDeath);
    }

    /// <summary>
    /// The indexer overwrites, so registering a name twice keeps the later clip without an error.
    /// </summary>
    static void Add(string name, float length, bool loop, AnimationClip.PoseFunction f) =>
        Clips[name] = new AnimationClip(name, length, loop, f);

    /// <summary>Every built-in clip name.</summary>
    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>The built-in clip (any letter case), else an "Animations/&lt;name&gt;" resource, else null with a warning.</summary>
    public static AnimationClip? Find(string name)
    {
        // Built-in clips are tried first, so a resource with the same name cannot replace one.
        if (name is not null && Clips.TryGetValue(name, out var clip)) return clip;
        // A resource that exists but is not an AnimationClip falls through to the warning, as a
        // null name does.
        if (name is not null && Resources.Exists("Animations/" + name) && Resources.Load("Animations/" + name) is AnimationClip res) return res;
        Debug.LogWarning($"No animation clip named '{name}'.");
        return null;
    }

    /// <summary>
    /// Unlike Find, this looks only at built-in clips and throws on an unknown or null name.
    /// </summary>
    public static AnimationClip Get(string name) => Clips[name];

    // ---- helpers ----------------------------------------------------------------------

    /// <summary>sin of a whole number of cycles over the clip: continuous across the loop.</summary>
    static float Osc(float t, float cycles = 1f, float phase = 0f) => MathF.Sin(2f * MathF.PI * (t * cycles + phase));

    /// <summary>
    /// Keeps only the positive half of a wave, so a joint bends for half the cycle and rests for
    /// the other half.
    /// </summary>
    static float Pos(float v) => Math.Max(0f, v);

    /// <summary>
    /// Ease-in, ease-out curve with zero slope at both ends: 0 gives 0, 0.5 gives 0.5, 1 gives 1.
    /// Input must lie in 0 to 1, since 2 would give -4; callers clamp first.
    /// </summary>
    static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// The Z signs are opposite because the arms mirror each other: both end up 6 degrees out from
    /// the body. A positive sway swings the left arm back and the right arm forward.
    /// </summary>
    static void ArmsRelaxed(Pose p, float sway = 0f)
    {
        p.Rotate(ArmL, sway, 0, -6);
        p.Rotate(ArmR, -sway, 0, 6);
        p.Rotate(ForearmL, -10, 0, 0);
        p.Rotate(ForearmR, -10, 0, 0);
    }

    /// <summary>
    /// Head hangs from Spine, so its smaller opposite turn cancels most of the lean: at the peak
    /// 1.5 - 1 leaves the head pitched by 0.5 degrees.
    /// </summary>
    static void Breathe(Pose p, float t, float cycles)
    {
        p.Rotate(Spine, 1.5f * Osc(t, cycles), 0, 0);
        p.Rotate(Head, -1f * Osc(t, cycles), 0, 0);
    }

    /// <summary>
    /// Thighs swing forward 90 degrees and knees bend back 90, leaving the shins upright. With a
    /// drop of 0.45 on the standard rig, the hip joints sit at 0.95 - 0.45 - 0.05 = 0.45, one shin
    /// length, so the feet stay near the floor.
    /// </summary>
    static void Seated(Pose p, float drop)
    {
        p.Move(Hips, 0, -drop, 0);
        p.Rotate(LegL, -90, 0, -4);
        p.Rotate(LegR, -90, 0, 4);
        p.Rotate(ShinL, 90, 0, 0);
        p.Rotate(ShinR, 90, 0, 0);
    }

    // ---- clips -------------------------------------------------------------------------

    static void PoseIdle(Pose p, float t)
    {
        Breathe(p, t, 1);
        // A phase of 0.25 turns the sine into a cosine, so the arms sway a quarter cycle ahead of
        // the breathing.
        ArmsRelaxed(p, 2f * Osc(t, 1, 0.25f));
        p.Rotate(Head, 0, 6f * Osc(t, 1, 0.1f), 0);
        p.Rotate(Hips, 0, 0, 1.2f * Osc(t, 1));
    }

    static void PoseWalk(Pose p, float t)
    {
        float s = Osc(t);
        // The absolute value gives two bobs per cycle, one per step. The hips are highest (+0.015)
        // at t = 0, when the legs pass each other, and lowest (-0.02) at t = 0.25, at full stride.
        p.Move(Hips, 0, 0.035f * MathF.Abs(Osc(t, 1, 0.25f)) - 0.02f, 0);
        p.Rotate(Hips, 0, 4f * s, 0);
        // The spine turns against the hips, so the shoulders twist opposite to the pelvis.
        p.Rotate(Spine, 3, -7f * s, 0);
        p.Rotate(LegL, -25f * s, 0, 0);
        p.Rotate(LegR, 25f * s, 0, 0);
        // The left knee peaks at 40 degrees at t = 0.9, while that leg swings from back to front.
        // The right knee's phase is half a cycle later, matching its leg; shift both together with
        // the legs.
        p.Rotate(ShinL, 5 + 35f * Pos(Osc(t, 1, 0.35f)), 0, 0);
        p.Rotate(ShinR, 5 + 35f * Pos(Osc(t, 1, 0.85f)), 0, 0);
        // Arms take the opposite sign to the leg on their side, so the left arm goes back as the
        // left leg goes forward.
        p.Rotate(ArmL, 20f * s, 0, -5);
        p.Rotate(ArmR, -20f * s, 0, 5);
        p.Rotate(ForearmL, -15 - 10f * Pos(s), 0, 0);
        p.Rotate(ForearmR, -15 - 10f * Pos(-s), 0, 0);
    }

    static void PoseRun(Pose p, float t)
    {
        float s = Osc(t);
        p.Move(Hips, 0, 0.07f * MathF.Abs(Osc(t, 1, 0.25f)) - 0.06f, 0);
        p.Rotate(Hips, 0, 7f * s, 0);
        p.Rotate(Spine, 14, -10f * s, 0);
        // Raises the head by 10 of the spine's 14 degrees of lean, so the runner looks ahead
        // rather than at the ground.
        p.Rotate(Head, -10, 5f * s, 0);
        p.Rotate(LegL, -10 - 45f * s, 0, 0);
        p.Rotate(LegR, -10 + 45f * s, 0, 0);
        // Same scheme as the walk with a deeper bend: the left knee reaches 95 degrees at t =
        // 0.85.
        p.Rotate(ShinL, 15 + 80f * Pos(Osc(t, 1, 0.4f)), 0, 0);
        p.Rotate(ShinR, 15 + 80f * Pos(Osc(t, 1, 0.9f)), 0, 0);
        p.Rotate(ArmL, 45f * s, 0, -8);
        p.Rotate(ArmR, -45f * s, 0, 8);
        p.Rotate(ForearmL, -80, 0, 0);
        p.Rotate(ForearmR, -80, 0, 0);
    }

    static void PoseTalk(Pose p, float t)
    {
        Breathe(p, t, 1);
        p.Rotate(Head, 5f * Osc(t, 4), 8f * Osc(t, 1), 0);
        p.Rotate(ArmL, 3f * Osc(t, 1), 0, -6);
        p.Rotate(ForearmL, -12, 0, 0);
        // The right hand makes the point, rising and settling twice a loop.
        float g = 0.5f - 0.5f * Osc(t, 2, 0.25f);
        // g is 0 at t = 0 and 0.5 and 1 at t = 0.25 and 0.75, so the upper arm lifts from -25 to
        // -45 degrees and starts and ends the loop lowered.
        p.Rotate(ArmR, -25 - 20f * g, -10f * g, 10);
        p.Rotate(ForearmR, -55 - 25f * g, 0, 0);
    }

    static void PoseSit(Pose p, float t)
    {
        Seated(p, 0.45f);
        Breathe(p, t, 1);
        p.Rotate(ArmL, -25, 0, -4);
        p.Rotate(ArmR, -25, 0, 4);
        p.Rotate(ForearmL, -45, 0, 0);
        p.Rotate(ForearmR, -45, 0, 0);
        p.Rotate(Head, 0, 10f * Osc(t, 1, 0.3f), 0);
    }

    static void PoseSitFloor(Pose p, float t)
    {
        // Leaves the hips about 0.1 above the floor on the standard rig, too low for Seated's
        // upright shins, so the legs are splayed and folded here instead.
        p.Move(Hips, 0, -0.85f, 0);
        p.Rotate(LegL, -85, 0, -30);
        p.Rotate(LegR, -85, 0, 30);
        p.Rotate(ShinL, 120, 0, 0);
        p.Rotate(ShinR, 120, 0, 0);
        p.Rotate(Spine, 8 + 1.5f * Osc(t, 1), 0, 0);
        p.Rotate(ArmL, -35, 0, -10);
        p.Rotate(ArmR, -35, 0, 10);
        p.Rotate(ForearmL, -30, 0, 0);
        p.Rotate(ForearmR, -30, 0, 0);
        p.Rotate(Head, 4, 8f * Osc(t, 1, 0.2f), 0);
    }

    static void PoseDance(Pose p, float t)
    {
        // Two sine cycles made positive give four dips per loop, with hips and knees sharing the
        // value so they sink together.
        float beat = MathF.Abs(Osc(t, 2));
        p.Move(Hips, 0.04f * Osc(t, 1), -0.06f * beat, 0);
        p.Rotate(Hips, 0, 15f * Osc(t, 1), 8f * Osc(t, 1));
        p.Rotate(Spine, 4, -10f * Osc(t, 1), -6f * Osc(t, 1));
        p.Rotate(Head, 8f * Osc(t, 4), 0, 5f * Osc(t, 1));
        p.Rotate(LegL, -12f * beat, 0, -5);
        p.Rotate(LegR, -12f * beat, 0, 5);
        p.Rotate(ShinL, 25f * beat, 0, 0);
        p.Rotate(ShinR, 25f * beat, 0, 0);
        // Arms take turns over the head.
        float l = 0.5f + 0.5f * Osc(t, 1), r = 1f - l;
        // At t = 0.25, l is 1 and r is 0: the left arm is up at -150 degrees while the right is at
        // 40 with its elbow bent to -70.
        p.Rotate(ArmL, -20, 0, -40 - 110f * l);
        p.Rotate(ArmR, -20, 0, 40 + 110f * r);
        p.Rotate(ForearmL, -30 - 40f * r, 0, 0);
        p.Rotate(ForearmR, -30 - 40f * l, 0, 0);
    }

    static void PoseCelebrate(Pose p, float t)
    {
        // The body is off its base height only in the first half of the loop, peaking at t = 0.25.
        float jump = Pos(Osc(t, 1));
        p.Move(Hips, 0, 0.14f * jump, 0);
        p.Rotate(Spine, -6, 0, 0);
        p.Rotate(Head, -12, 0, 0);
        float pump = 15f * Osc(t, 2);
        p.Rotate(ArmL, 0, 0, -155 + pump);
        p.Rotate(ArmR, 0, 0, 155 - pump);
        p.Rotate(ForearmL, -10, 0, 0);
        p.Rotate(ForearmR, -10, 0, 0);
        p.Rotate(LegL, -20f * jump, 0, -4);
        p.Rotate(LegR, -20f * jump, 0, 4);
        p.Rotate(ShinL, 40f * jump, 0, 0);
        p.Rotate(ShinR, 40f * jump, 0, 0);
    }

    static void PoseFight(Pose p, float t)
    {
        p.Move(Hips, 0, -0.08f, 0);
        p.Rotate(Hips, 0, -20, 0);
        p.Rotate(Spine, 8, 15, 0);
        p.Rotate(Head, -5, 5, 0);
        p.Rotate(LegL, -20, 0, -10);
        p.Rotate(LegR, 15, 0, 10);
        p.Rotate(ShinL, 25, 0, 0);
        p.Rotate(ShinR, 25, 0, 0);
        p.Rotate(ArmL, -70, 0, -10);
        p.Rotate(ForearmL, -100, 0, 0);
        // A right jab from t = 0.3 to 0.6, guard otherwise.
        float jab = t is > 0.3f and < 0.6f ? MathF.Sin((t - 0.3f) / 0.3f * MathF.PI) : 0f;
        // jab rises from 0 to 1 at t = 0.45 and back to 0, so the punch joins the guard without a
        // jump. At the peak the elbow opens from -110 to -10 degrees.
        p.Rotate(ArmR, -60 - 30f * jab, -20f * jab, 10);
        p.Rotate(ForearmR, -110 + 100f * jab, 0, 0);
        p.Rotate(Spine, 0, -20f * jab, 0);
    }

    static void PoseFall(Pose p, float t)
    {
        // The fall finishes at t = 1 / 1.4, about 0.71, and the clamp holds the final pose after
        // that. Negative hip pitch and Z offset take the body backwards.
        float k = Smooth(Math.Clamp(t * 1.4f, 0f, 1f));
        p.Move(Hips, 0, -0.8f * k, -0.2f * k);
        p.Rotate(Hips, -80f * k, 0, 0);
        p.Rotate(Spine, -10f * k, 0, 0);
        p.Rotate(Head, 20f * k, 0, 0);
        p.Rotate(ArmL, -60f * k, 0, -40f * k);
        p.Rotate(ArmR, -60f * k, 0, 40f * k);
        p.Rotate(LegL, -20f * k, 0, -5);
        p.Rotate(LegR, -35f * k, 0, 5);
        p.Rotate(ShinL, 30f * k, 0, 0);
        p.Rotate(ShinR, 10f * k, 0, 0);
    }

    static void PoseRide(Pose p, float t)
    {
        p.Move(Hips, 0, -0.35f, 0);
        p.Rotate(Hips, 0, 0, 2f * Osc(t, 1));
        p.Rotate(Spine, 25, 0, 0);
        p.Rotate(Head, -18, 6f * Osc(t, 1, 0.3f), 0);
        // Thighs at -60 and knees at 75 leave the shins angled 15 degrees back, with the legs
        // spread wider than in Seated.
        p.Rotate(LegL, -60, 0, -12);
        p.Rotate(LegR, -60, 0, 12);
        p.Rotate(ShinL, 75, 0, 0);
        p.Rotate(ShinR, 75, 0, 0);
        p.Rotate(ArmL, -65, 0, -8);
        p.Rotate(ArmR, -65, 0, 8);
        p.Rotate(ForearmL, -25, 0, 0);
        p.Rotate(ForearmR, -25, 0, 0);
    }

    static void PoseDrive(Pose p, float t)
    {
        Seated(p, 0.45f);
        p.Rotate(Spine, -8, 0, 0);
        p.Rotate(Head, 0, 12f * Osc(t, 1, 0.15f), 0);
        // Hands on the wheel, nudging it.
        float steer = 5f * Osc(t, 1);
        // steer has the same sign on both arms, unlike the mirrored base angles, so one hand rises
        // as the other drops.
        p.Rotate(ArmL, -60, 0, -10 + steer);
        p.Rotate(ArmR, -60, 0, 10 + steer);
        p.Rotate(ForearmL, -30, 0, 0);
        p.Rotate(ForearmR, -30, 0, 0);
    }

    static void PosePain(Pose p, float t)
    {
        // A half sine: zero at t = 0 and 1, strongest at 0.5, so the flinch starts from the rest
        // pose and returns to it.
        float k = MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI);
        p.Rotate(Spine, -15f * k, 0, 4f * k);
        p.Rotate(Head, -20f * k, 0, 0);
        p.Rotate(ArmL, -30f * k, 0, -20f * k);
        p.Rotate(ArmR, -30f * k, 0, 20f * k);
        p.Rotate(ForearmL, -40f * k, 0, 0);
        p.Rotate(ForearmR, -40f * k, 0, 0);
        p.Move(Hips, 0, -0.05f * k, -0.05f * k);
    }

    static void PoseDeath(Pose p, float t)
    {
        // Complete at t = 1 / 1.2, about 0.83, then held. Here the hips pitch and shift forward,
        // so the body lands face down, the reverse of PoseFall.
        float k = Smooth(Math.Clamp(t * 1.2f, 0f, 1f));
        p.Move(Hips, 0, -0.82f * k, 0.3f * k);
        p.Rotate(Hips, 85f * k, 0, 0);
        p.Rotate(Head, -15f * k, 20f * k, 0);
        p.Rotate(ArmL, -150f * k, 0, -20f * k);
        p.Rotate(ArmR, -120f * k, 0, 30f * k);
        p.Rotate(LegL, -5f * k, 0, -8f * k);
        p.Rotate(LegR, 10f * k, 0, 8f * k);
        p.Rotate(ShinL, 15f * k, 0, 0);
    }
}
