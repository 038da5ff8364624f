using static Ironyard.Engine.HumanoidRig;

namespace Ironyard.Kits.Combat;

/// <summary>
/// The fight's states on a character's animator: an arms layer over the locomotion (punches,
/// the pistol held low and raised to aim) so the legs keep walking under them, and a "Dead"
/// state on the base layer for the knock-down. Works on the player's controller and on any
/// controller built like it (the fighters use <see cref="PlayerKit.CreateController"/>).
/// </summary>
public static class CombatAnimation
{
    public const string ArmsLayer = "Arms";
    public const string JabLeft = "JabL", JabRight = "JabR", Hook = "Hook";
    public const string ArmedParameter = "Armed", AimingParameter = "Aiming", DieTrigger = "Die";
    public const string DeadState = "Dead";
    /// <summary>Seconds each blow of the combo plays; the hit lands at <see cref="HitMoment"/> of it.</summary>
    public const float JabSeconds = 0.34f, HookSeconds = 0.5f, HitMoment = 0.4f;

    public static readonly string[] Blows = { JabLeft, JabRight, Hook };

    /// <summary>
    /// Adds the fight's parameters, the arms layer and the dead state to <paramref name="c"/>
    /// (once; a second call does nothing). <paramref name="aimPitch"/> gives the aim's pitch in
    /// degrees (up positive) for the raised pistol; without it the arm points level.
    /// </summary>
    public static void AddTo(AnimatorController c, Func<float>? aimPitch = null)
    {
        if (c.layers.Any(l => l.name == ArmsLayer)) return;
        c.AddParameter(ArmedParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(AimingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(DieTrigger, AnimatorControllerParameterType.Trigger);
        foreach (var b in Blows) c.AddParameter(b, AnimatorControllerParameterType.Trigger);

        var arms = new AnimatorControllerLayer { name = ArmsLayer, defaultWeight = 1f };
        c.layers.Add(arms);
        var empty = arms.AddState("Empty");            // writes nothing: the base layer shows through
        var hold = arms.AddState("PistolHold", new AnimationClip("pistolhold", 1f, true, PistolHold));
        var aim = arms.AddState("PistolAim", new AnimationClip("pistolaim", 1f, true, (p, t) => PistolAim(p, aimPitch?.Invoke() ?? 0f)));
        empty.AddTransition(hold).WithDuration(0.15f).AddCondition(AnimatorConditionMode.If, 0, ArmedParameter);
        hold.AddTransition(empty).WithDuration(0.15f).AddCondition(AnimatorConditionMode.IfNot, 0, ArmedParameter);
        hold.AddTransition(aim).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, AimingParameter);
        aim.AddTransition(hold).WithDuration(0.15f).AddCondition(AnimatorConditionMode.IfNot, 0, AimingParameter);
        aim.AddTransition(empty).WithDuration(0.15f).AddCondition(AnimatorConditionMode.IfNot, 0, ArmedParameter);

        foreach (var (blow, seconds, pose) in new (string, float, AnimationClip.PoseFunction)[]
                 { (JabLeft, JabSeconds, JabL), (JabRight, JabSeconds, JabR), (Hook, HookSeconds, HookR) })
        {
            var state = arms.AddState(blow, new AnimationClip(blow.ToLowerInvariant(), seconds, false, pose));
            var into = arms.AddAnyStateTransition(state).WithDuration(0.04f);
            into.AddCondition(AnimatorConditionMode.If, 0, blow);
            state.AddTransition(empty, defaultExitTime: true).WithDuration(0.12f).exitTime = 1f;
        }

        var dead = c.baseLayer.AddState(DeadState, ProceduralPoses.Death);
        var die = c.baseLayer.AddAnyStateTransition(dead).WithDuration(0.12f);
        die.AddCondition(AnimatorConditionMode.If, 0, DieTrigger);
        die.canTransitionToSelf = false;
    }

    /// <summary>0 → 1 → 0 over the blow, peaking at the hit.</summary>
    static float Strike(float t)
    {
        if (t < HitMoment) { float u = t / HitMoment; return u * u * (3f - 2f * u); }
        float d = (t - HitMoment) / (1f - HitMoment);
        return 1f - d * d * (3f - 2f * d);
    }

    static void Guard(Pose p, float keepLeft = 1f, float keepRight = 1f)
    {
        p.Rotate(Spine, 6, 0, 0);
        if (keepLeft > 0f) { p.Rotate(ArmL, -65f * keepLeft, 0, 8f * keepLeft); p.Rotate(ForearmL, -105f * keepLeft, 0, 0); }
        if (keepRight > 0f) { p.Rotate(ArmR, -65f * keepRight, 0, -8f * keepRight); p.Rotate(ForearmR, -105f * keepRight, 0, 0); }
    }

    static void JabL(Pose p, float t)
    {
        float k = Strike(t);
        p.Rotate(Spine, 0, 22f * k, 0);
        Guard(p, keepRight: 1f, keepLeft: 0f);
        p.Rotate(ArmL, -65f - 27f * k, 10f * k, 8f - 4f * k);
        p.Rotate(ForearmL, -105f + 100f * k, 0, 0);
    }

    static void JabR(Pose p, float t)
    {
        float k = Strike(t);
        p.Rotate(Spine, 0, -22f * k, 0);
        Guard(p, keepLeft: 1f, keepRight: 0f);
        p.Rotate(ArmR, -65f - 27f * k, -10f * k, -8f + 4f * k);
        p.Rotate(ForearmR, -105f + 100f * k, 0, 0);
    }

    static void HookR(Pose p, float t)
    {
        // Wound up to the right, then swung across the body at shoulder height.
        float wind = t < 0.25f ? t / 0.25f : Math.Max(0f, 1f - (t - 0.25f) / 0.2f);
        float k = Strike(t);
        p.Rotate(Spine, 4, 25f * wind - 40f * k, 0);
        Guard(p, keepLeft: 1f, keepRight: 0f);
        p.Rotate(ArmR, -80f, 35f * wind - 55f * k, -15f - 40f * k);
        p.Rotate(ForearmR, -70f + 30f * k, 0, 0);
        p.Rotate(Hips, 0, -12f * k, 0);
    }

    static void PistolHold(Pose p, float t)
    {
        // Low ready: the gun points at the ground a metre ahead, the other hand relaxed.
        p.Rotate(ArmR, -35, 0, -6);
        p.Rotate(ForearmR, -35, 0, 0);
        p.Rotate(ArmL, 0, 0, -6);
        p.Rotate(ForearmL, -15, 0, 0);
    }

    static void PistolAim(Pose p, float pitch)
    {
        // Arms straight out along the aim, the left hand under the right; the chest turns with the pitch.
        pitch = Math.Clamp(pitch, -60f, 60f);
        p.Rotate(Spine, -pitch * 0.35f, 0, 0);
        p.Rotate(Head, -pitch * 0.3f, 0, 0);
        p.Rotate(ArmR, -88f - pitch * 0.65f, 0, -4);
        p.Rotate(ForearmR, -4, 0, 0);
        p.Rotate(ArmL, -80f - pitch * 0.65f, 0, 30);
        p.Rotate(ForearmL, -20, 0, 0);
    }
}
