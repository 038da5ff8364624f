namespace Ironyard.Engine.Tests.PhysicsWorld;

/// <summary>
/// Once a scene has settled the physics layer reuses what it built: pose tests keep their
/// shapes, queries their scratch, notices their pairs. The character controller runs these every
/// move, so anything left allocating here is paid every frame of a city scene.
/// </summary>
public class SteadyStateAllocationTests
{
    static long Allocated(Action a, int times)
    {
        a(); // warm: first calls build what is kept
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Pose_tests_against_a_settled_scene_allocate_nothing()
    {
        using var h = new EngineHarness();
        var wall = Build.StaticBox(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var probe = new GameObject("Probe").AddComponent<CapsuleCollider>();
        probe.radius = 0.5f;
        probe.height = 2f;
        h.Step();
        long bytes = Allocated(() =>
        {
            Physics.ComputePenetration(probe, new Vector3(4.2f, 0f, 0f), Quaternion.identity, wall, wall.transform.position, wall.transform.rotation, out _, out _);
            Physics.ClosestPoint(Vector3.zero, wall, wall.transform.position, wall.transform.rotation);
        }, 200);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Steps_with_resting_contacts_and_a_trigger_overlap_allocate_next_to_nothing()
    {
        using var h = new EngineHarness(physics: true);
        Build.BoxGround();
        var boxes = Enumerable.Range(0, 4).Select(i => Build.Box(new Vector3(i * 2f, 0.5f, 0f))).ToList();
        Build.StaticBox(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 2f, 3f), "Zone", trigger: true);
        h.Advance(3f); // fall, settle; the pairs and their lists reach their size
        long bytes = Allocated(() => h.Step(), 200);
        // Contact pairs and trigger records made afresh cost hundreds of bytes a step.
        Assert.True(bytes / 200 < 16, $"{bytes / 200} bytes a step");
        Assert.All(boxes, b => Assert.True(b.position.y < 0.6f));
    }
}
