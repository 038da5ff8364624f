/*
 * Checks the procedural clips against the standard humanoid rig. Some tests sample a clip into a
 * Pose and compare its entries with the bones, without an animator. Others play clips through an
 * Animator and read the bones after stepping. The constructor builds the rig under one character,
 * which both kinds share.
 */
namespace Ironyard.Engine.Tests.Animation;

public class ProceduralPoseTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f);
    readonly GameObject _character = new("character");

    public ProceduralPoseTests() => HumanoidRig.Build(_character.transform);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The cases come from the names ProceduralPoses lists, so a newly listed clip is tested
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> Clips => ProceduralPoses.Names.Select(n => new object[] { n });

    public static IEnumerable<object[]> LoopingClips => ProceduralPoses.Names
        .Where(n => ProceduralPoses.Get(n).isLooping).Select(n => new object[] { n });

    /// <summary>
    /// Each call fills a new Pose, so samples taken at two times can be held side by side.
    /// </summary>
    Pose Sample(string clip, float t)
    {
        var pose = new Pose { rig = new PoseRig(_character.transform) };
        ProceduralPoses.Get(clip).Sample(pose, t);
        return pose;
    }

    [Fact]
    public void Every_clip_the_characters_need_is_there()
    {
        foreach (var name in new[] { "idle", "walk", "run", "talk", "sit", "dance", "celebrate", "fight", "fall", "ride", "drive" })
            Assert.NotNull(ProceduralPoses.Find(name));
        // Lookup ignores case and hands back the same instance for both spellings.
        Assert.Same(ProceduralPoses.Find("walk"), ProceduralPoses.Find("Walk"));
    }

    [Fact]
    public void The_standard_rig_stands_on_the_ground()
    {
        var shin = _character.transform.FindDeep(HumanoidRig.ShinL)!;
        // The shin's origin is its upper end, so taking off its length gives the height of the
        // sole, which has to be 0.
        Assert.Equal(0f, shin.position.y - HumanoidRig.ShinLength, 3);
        Assert.Equal(HumanoidRig.Bones, HumanoidRig.Present(_character.transform));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_poses_the_body_visibly(string clip)
    {
        float most = 0f;
        // Nine samples; 0.125 is exact in binary, so t lands on 1 and the last one is not lost to
        // rounding.
        for (float t = 0f; t <= 1f; t += 0.125f)
            foreach (var (bone, e) in Sample(clip, t).entries)
            {
                Assert.False(float.IsNaN(e.rotation.x) || float.IsNaN(e.position.y), $"{bone.name} is NaN at {t}");
                // No animator runs in this test, so the bone's own rotation is still the rest pose
                // to measure against. One bone past 5 degrees at one sampled time is enough.
                most = Math.Max(most, Quaternion.Angle(e.rotation, bone.localRotation));
            }
        Assert.True(most > 5f, $"{clip} turns no bone by more than {most} degrees");
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Looping_clips_end_on_the_pose_they_start_with(string clip)
    {
        Assert.True(ProceduralPoses.Get(clip).isLooping);
        var start = Sample(clip, 0f);
        var end = Sample(clip, 1f);
        // Goes through the bones of the first sample and looks each up in the last, so a bone
        // posed at the start must be posed at the end too.
        foreach (var (bone, a) in start.entries)
        {
            var b = end.entries[bone];
            Assert.True(Quaternion.Angle(a.rotation, b.rotation) < 0.5f, $"{clip}: {bone.name} jumps at the loop");
            Assert.True((a.position - b.position).magnitude < 1e-3f, $"{clip}: {bone.name} moves at the loop");
        }
    }

    [Fact]
    public void A_state_playing_walk_swings_the_legs_in_turn()
    {
        var animator = _character.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.FromClips("npc", ("Idle", "idle"), ("Walk", "walk"));
        animator.Play("Walk", 0, 0.25f); // a quarter into the step: left leg forward, right leg back
        _h.Step();
        var legL = _character.transform.FindDeep(HumanoidRig.LegL)!;
        var legR = _character.transform.FindDeep(HumanoidRig.LegR)!;
        // DeltaAngle turns Euler angles of 0 to 360 into signed ones, so 330 reads as −30. A
        // negative turn about x is a leg swung forward.
        float l = Mathf.DeltaAngle(0, legL.localEulerAngles.x), r = Mathf.DeltaAngle(0, legR.localEulerAngles.x);
        Assert.True(l < -20f && r > 20f, $"legs at {l} and {r}");
        _h.Step(25); // half a step later they have swapped
        l = Mathf.DeltaAngle(0, legL.localEulerAngles.x);
        r = Mathf.DeltaAngle(0, legR.localEulerAngles.x);
        Assert.True(l > 20f && r < -20f, $"legs at {l} and {r}");
    }

    [Fact]
    public void Sitting_lowers_the_hips_and_standing_up_brings_them_back()
    {
        var animator = _character.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.FromClips("npc", ("Idle", "idle"), ("Sitting", "sit"));
        var hips = _character.transform.Find(HumanoidRig.Hips)!;
        animator.Play("Sitting");
        _h.Step();
        // Sitting drops the hips 0.45 below their standing height. It is a change of position,
        // which the fade to Idle has to undo as well as the rotations.
        Assert.Equal(HumanoidRig.HipHeight - 0.45f, hips.localPosition.y, 3);
        animator.CrossFadeInFixedTime("Idle", 0.2f);
        // Twelve steps are 0.24 s, enough to outlast the 0.2 s fade even though its first step
        // only starts it.
        _h.Step(12);
        Assert.Equal(HumanoidRig.HipHeight, hips.localPosition.y, 3);
    }
}
