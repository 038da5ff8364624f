using Ironyard.Engine.Tests.UI;
using Ironyard.Tests.Physics.Wheels;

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

    [Fact]
    public void Steps_of_a_car_resting_on_its_wheels_allocate_next_to_nothing()
    {
        using var h = new EngineHarness(dt: 0.02f);
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0f, 0.6f, 0f));
        h.Advance(2f);
        long bytes = Allocated(() => h.Step(), 200);
        // The wheels share the body's mass every step: scratch made afresh costs hundreds of bytes a car.
        Assert.True(bytes / 200 < 16, $"{bytes / 200} bytes a step");
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
        Assert.Equal(car.Body.mass, car.Wheels.Sum(w => w.sprungMass), 1);
    }

    sealed class Poke { }

    sealed class HitCounter : Component
    {
        public int Hits;
        public Poke? Last;
        void OnPoked(Poke poke) { Hits++; Last = poke; }
    }

    [Fact]
    public void A_message_to_an_object_costs_only_its_argument_array()
    {
        using var h = new EngineHarness();
        var go = new GameObject("Walker");
        go.AddComponent<BoxCollider>();
        var counter = go.AddComponent<HitCounter>();
        go.AddComponent<HitCounter>();
        h.Step();
        var hit = new Poke();
        long bytes = Allocated(() => go.SendMessage("OnPoked", hit), 200);
        // A controller sends one per hit per move: a component snapshot and parameter lists made afresh cost far more.
        Assert.True(bytes / 200 <= 2 * 32, $"{bytes / 200} bytes a message");
        Assert.Equal(201, counter.Hits);
        Assert.Same(hit, counter.Last);
    }

    [Fact]
    public void Laying_out_and_hit_testing_a_settled_interface_allocates_nothing()
    {
        using var ui = new UiFixture();
        for (int i = 0; i < 3; i++)
        {
            var c = i == 0 ? ui.Canvas : ui.NewCanvas("Canvas" + i, 2 - i);
            UiFixture.Box("Box" + i, c.transform, new Vector2(100f * i, 0f), new Vector2(200f, 200f));
        }
        ui.H.Step();
        var hits = new List<RaycastResult>();
        long bytes = Allocated(() =>
        {
            UiSystem.UpdateLayout();
            UiSystem.RaycastAll(new Vector2(960f, 540f), hits);
        }, 200);
        Assert.Equal(0, bytes);
    }
}
