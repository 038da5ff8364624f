/*
 * Checks bikes straight from BikeBuilder in three ways: the parts and references of each kind
 * while parked, the switch between riding and frozen, and the tuning numbers without a scene. The
 * first two step a BikeWorld so that physics gets its chance to move the bike before positions are
 * read.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>What every built bike carries, and that the four are tuned apart.</summary>
public class BuilderTests
{
    /// <summary>
    /// Reads the kinds from the enum, so a newly added kind is tested without touching this file.
    /// </summary>
    public static TheoryData<BikeKind> Kinds() => new(Enum.GetValues<BikeKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_built_bike_is_complete_and_parked(BikeKind kind)
    {
        using var w = new BikeWorld();
        var bike = BikeBuilder.Build(kind, new Vector3(5f, 0f, -3f), 30f);
        // One second of physics runs before the pose is compared exactly: a kinematic body must
        // not sink or drift at all.
        w.H.Step(50);
        Assert.Equal(new Vector3(5f, 0f, -3f), bike.transform.position);
        var rb = bike.GetComponent<Rigidbody>()!;
        Assert.True(rb.isKinematic);
        Assert.NotEqual(CollisionDetectionMode.Discrete, rb.collisionDetectionMode);
        var c = bike.GetComponent<RB_Controller>()!;
        Assert.Equal(2, c.wheelColliders.Length);
        Assert.Equal(2, c.wheels.Length);
        Assert.NotNull(c.forkPivot);
        Assert.NotNull(c.cog);
        Assert.NotNull(c.sound);
        // Slot 0 of wheelColliders is the rear wheel, and the wheelie helper must hold that same
        // collider, not another one like it.
        Assert.Same(c.wheelColliders[0], bike.GetComponent<WheelieHelp>()!.rearWheel);
        Assert.Contains("Wall", bike.GetComponent<CrashController>()!.crashTag);
        Assert.NotNull(bike.GetComponentInChildren<PlayerLeaning>()!.inputs);
        var mount = bike.GetComponent<OtherVehicleController>()!;
        Assert.False(mount.IsOn);
        Assert.NotNull(mount.InverseKinematicTargetPositions.PlayerLocation);
        Assert.NotNull(mount.InverseKinematicTargetPositions.LeftHandPositionIK);

        var area = bike.transform.Find("VehicleArea")!;
        Assert.Equal(BikeBuilder.VehicleAreaTag, area.gameObject.tag);
        var box = area.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        // Takes the first box on the root as the chassis, so the order in which the builder adds
        // colliders matters here.
        var chassis = bike.GetComponents<BoxCollider>()[0];
        Assert.InRange(box.size.z - chassis.size.z, 2.9f, 3.2f); // about 1.5 m beyond each end

        var n = bike.GetComponent<NitrousManager>()!;
        Assert.Equal(kind != BikeKind.Bicycle, n.hasNitrous);
        // These are engine objects, so the bool conversion also rejects destroyed ones, and a
        // sound source without a clip fails too.
        if (n.hasNitrous) Assert.True(n.vfx && n.nitrousSFX && n.nitrousSFX!.clip);
    }

    [Fact]
    public void Switched_on_a_bike_settles_on_its_wheels_and_off_again_it_freezes()
    {
        using var w = new BikeWorld();
        var bike = BikeBuilder.Build(BikeKind.Chopper, Vector3.zero, 0f);
        BikeBuilder.StartRiding(bike);
        w.H.Step(50);
        var rb = bike.GetComponent<Rigidbody>()!;
        Assert.False(rb.isKinematic);
        Assert.InRange(bike.transform.position.y, -0.05f, 0.05f);
        Assert.True(bike.GetComponent<RB_Controller>()!.isGrounded);
        // The throttle stays held through the switch-off below, so the frozen bike is tested
        // against live input and the speed it had gained.
        w.Hold(KeyCode.W);
        w.H.Step(50);
        bike.GetComponent<OtherVehicleController>()!.IsOn = false;
        w.H.Step();
        // The position is read one step after switching off, when the freeze has taken hold, and
        // must then stay exactly equal for 20 frames.
        var at = bike.transform.position;
        w.H.Step(20);
        Assert.True(rb.isKinematic);
        Assert.Equal(at, bike.transform.position);
    }

    [Fact]
    public void The_four_bikes_are_tuned_apart()
    {
        var t = Enum.GetValues<BikeKind>().ToDictionary(k => k, BikeBuilder.For);
        // The moped must stay below half the motocross's top speed plus 1 mph; a motocross at 70
        // would allow anything under 36.
        Assert.True(t[BikeKind.Moped].MaxSpeedMph < t[BikeKind.Motocross].MaxSpeedMph / 2f + 1f);
        Assert.Equal(t.Values.Max(v => v.Mass), t[BikeKind.Chopper].Mass);
        Assert.False(t[BikeKind.Bicycle].Nitrous);
        Assert.True(t[BikeKind.Motocross].MaxSteer > t[BikeKind.Chopper].MaxSteer);
        // Compares torque per unit of mass, since raw torque alone would not show which bike pulls
        // away harder.
        Assert.True(t[BikeKind.Motocross].FirstGearTorque / t[BikeKind.Motocross].Mass > t[BikeKind.Moped].FirstGearTorque / t[BikeKind.Moped].Mass);
    }
}
