/*
 * Checks what the vehicle builders produce and how its parts behave over time. Door tests start a
 * movement by setting a flag and a start time on an entry point, advance the clock and compare the
 * hinge angle with the curve. Paint tests change the palette index and step once for the materials
 * to follow. The build tests cover the car and the plane alike, including the skid strip that both
 * share within a scene.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Car;

/// <summary>The built vehicles' parts: doors on their curves, the paint palette, the pieces other systems find.</summary>
public class CarBodyTests
{
    [Fact]
    public void A_door_follows_its_curve_for_the_curve_duration_then_the_movement_ends()
    {
        using var w = new DriveWorld().Car(new Vector3(0f, 0f, 0f));
        w.H.Step();
        var model = w.Vehicle.GetComponent<CarModelControl>()!;
        Assert.Same(w.Motor, model.carMotor);
        Assert.NotNull(model.collider);
        // Single also fails when two entry points claim to be the driver's.
        var door = model.entryPoints.Single(e => e.driver);
        Assert.True(door.leftSide && door.hasDoor);
        door.enter = true;
        door.startTime = Time.time;
        door.curveDuration = 1.4f;
        w.H.Advance(0.5f);
        // The elapsed time is read back from the clock instead of assumed to be 0.5, because
        // Advance moves in whole frames.
        float t = Time.time - door.startTime;
        var expected = Quaternion.AngleAxis(door.enterCurve.Evaluate(t), door.hingeAxis);
        Assert.True(Quaternion.Angle(expected, door.doorModel!.localRotation) < 0.01f);
        // Open outward: the left door's rear edge swings to the left.
        Assert.True(door.doorModel.TransformPoint(new Vector3(0f, 0.5f, -1f)).x < w.Vehicle.transform.TransformPoint(new Vector3(-1f, 0f, 0f)).x);
        // Brings the total to about 1.7 s, past the 1.4 s duration, so the door has to clear its
        // own flag.
        w.H.Advance(1.2f);
        Assert.False(door.enter);
        Assert.False(door.exit);

        // Getting out uses the exit curve, even with the enter flag still set.
        door.enter = door.exit = true;
        door.startTime = Time.time;
        // Runs evenly to -30 degrees over 1.4 s, so at 0.7 s the door is at about -15.
        // Quaternion.Angle has no sign, hence a range around +15 with room for whole frames.
        door.exitCurve = AnimationCurve.Linear(0f, 0f, 1.4f, -30f);
        w.H.Advance(0.7f);
        float angle = Quaternion.Angle(Quaternion.identity, door.doorModel.localRotation);
        Assert.InRange(angle, 13f, 17f);
    }

    /// <summary>
    /// An animator takes the door over completely: the curve does not turn it, and the enter flag
    /// stays set because the movement is not ended here either.
    /// </summary>
    [Fact]
    public void A_door_with_an_animator_is_left_to_it()
    {
        using var w = new DriveWorld().Car(Vector3.zero);
        w.H.Step();
        var door = w.Vehicle.GetComponent<CarModelControl>()!.entryPoints[1];
        door.animator = door.doorModel!.gameObject.AddComponent<Animator>();
        door.enter = true;
        door.startTime = Time.time;
        w.H.Advance(0.5f);
        Assert.Equal(Quaternion.identity, door.doorModel.localRotation);
        Assert.True(door.enter);
    }

    [Fact]
    public void The_palette_paints_both_plates_and_the_body_owns_its_paint()
    {
        using var w = new DriveWorld();
        var a = StuntCarBuilder.Build(new Vector3(0f, 0f, 0f), 0f, colorIndex: 2);
        var b = StuntCarBuilder.Build(new Vector3(10f, 0f, 0f), 0f, colorIndex: 2);
        // Read before the first step, while the plate still has the material it was built with, to
        // prove below that the car swaps in a copy of its own.
        var skinShared = a.GetComponent<CarColors>()!.skinPlate!.sharedMaterial;
        w.H.Step();
        var ca = a.GetComponent<CarColors>()!;
        var cb = b.GetComponent<CarColors>()!;
        Assert.True(ca.skinColors.Length >= 4);
        Assert.NotSame(skinShared, ca.skinMat);
        Assert.Same(ca.skinMat, ca.skinPlate!.sharedMaterial);
        Assert.Equal(ca.skinColors[2].color, ca.skinMat!.color);
        Assert.Equal(ca.skinColors[2].color, ca.faceMat!.color);

        // Just the index is set; the next step has to notice the change and repaint both
        // materials.
        ca.skinColorCurrentIndex = 4;
        w.H.Step();
        Assert.Equal(ca.skinColors[4].color, ca.skinMat.color);
        Assert.Equal(ca.skinColors[4].color, ca.faceMat.color);
        // The doors wear the cabin's paint; the other car keeps its own.
        var doorPaint = ca.GetComponent<CarModelControl>()!.entryPoints[0].doorModel!.GetComponentInChildren<MeshRenderer>()!.sharedMaterial;
        Assert.Same(ca.faceMat, doorPaint);
        // Both cars began with colour 2, so the second one keeping it shows that repainting the
        // first did not touch a shared material.
        Assert.Equal(cb.skinColors[2].color, cb.skinMat!.color);

        ca.skinColorCurrentIndex = 99; // out of the palette: the paint stays
        w.H.Step();
        Assert.Equal(ca.skinColors[4].color, ca.skinMat.color);
    }

    /// <summary>
    /// Builds each vehicle away from the origin and turned by 90 degrees, so that a builder
    /// ignoring its position or heading arguments would be noticed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_vehicle_is_built_parked_with_continuous_collision_a_low_centre_of_mass_and_its_area_trigger(bool plane)
    {
        using var w = new DriveWorld();
        var v = plane ? AircraftBuilder.Build(new Vector3(5f, 0f, 5f), 90f) : StuntCarBuilder.Build(new Vector3(5f, 0f, 5f), 90f);
        var motor = v.GetComponent<CarMotor>()!;
        var body = v.GetComponent<Rigidbody>()!;
        Assert.Same(body, motor.body);
        Assert.True(motor.parked);
        Assert.False(motor.hasDriver);
        // Discrete detection tests just the end position of each step, so a fast vehicle could
        // pass through thin objects.
        Assert.NotEqual(CollisionDetectionMode.Discrete, body.collisionDetectionMode);
        Assert.Equal(motor.centerOfMass, body.centerOfMass);
        // Three is the lowest count that suits both vehicles in this test.
        Assert.True(motor.wheels.Length >= 3);
        Assert.All(motor.wheels, wh => { Assert.NotNull(wh.collider); Assert.NotNull(wh.wheelModel); });
        // Below the wheels' tops (the car) or the fuselage floor (the plane).
        Assert.True(motor.centerOfMass.y < (plane ? 1.2f : motor.wheels[0].collider!.radius * 2f));
        Assert.Equal(plane, v.GetComponent<Aircraft>() is not null);
        // Found by tag, as other systems would look for it; Single requires exactly one such box
        // per vehicle.
        var area = v.GetComponentsInChildren<BoxCollider>().Single(c => c.gameObject.CompareTag(StuntCarBuilder.VehicleAreaTag));
        Assert.True(area.isTrigger);
        Assert.Equal(90f, v.transform.eulerAngles.y, 2);

        w.Settle();
        Assert.Equal(0f, body.velocity.magnitude, 1);
        // After settling, the origin lies within 5 cm of the ground, so the vehicle neither sinks
        // in nor hangs on its wheels.
        Assert.InRange(v.transform.position.y, -0.05f, 0.05f);
        Assert.Single(GameObject.FindObjectsOfType<Skidmarks>());
        // The motor sets gravity for the whole scene, which also affects bodies that are not
        // vehicles.
        Assert.Equal(new Vector3(0f, CarMotor.Gravity, 0f), Physics.gravity);
    }

    /// <summary>
    /// Asks for the strip before and after building a car and a plane. The same object has to come
    /// back, so both builders reuse an existing strip instead of adding one each.
    /// </summary>
    [Fact]
    public void The_skid_strip_is_made_once_per_scene()
    {
        using var w = new DriveWorld();
        var first = StuntCarBuilder.EnsureSkidmarks();
        StuntCarBuilder.Build(Vector3.zero, 0f);
        AircraftBuilder.Build(new Vector3(20f, 0f, 0f), 0f);
        Assert.Same(first, StuntCarBuilder.EnsureSkidmarks());
        Assert.Single(GameObject.FindObjectsOfType<Skidmarks>());
        Assert.Equal(StuntCarBuilder.SkidmarksName, first.name);
        // Marks are drawn over the road surface, so an opaque material would hide it.
        Assert.True(first.GetComponent<MeshRenderer>()!.sharedMaterial!.isTransparent);
    }
}
