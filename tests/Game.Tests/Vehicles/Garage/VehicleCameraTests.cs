/*
 * Checks the camera helpers one at a time on small rigs built in code. ChaseRig makes a car body
 * with a chase camera aimed at a part on its roof, and ConstantVelocity keeps that body at a set
 * speed; Orbit makes a camera 10 units from a target, turned by dragging the pointer. The
 * remaining tests build a follow point, the tracker that picks its target, and two small
 * components in place. Expected values are worked out from the 0.02 s step, so changing Dt shifts
 * most of the step counts and drag results.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Garage;

/// <summary>The chase camera, the drag orbit, the follow point and its chooser, on real bodies at the fixed step.</summary>
public class VehicleCameraTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Gravity and drag are off so that nothing but ConstantVelocity changes the speed. The
    /// camera's target is the child part and not the car itself, although the Rigidbody sits on the
    /// car. A speed of 0 adds no ConstantVelocity at all.
    /// </summary>
    static (CarCamera2 chase, Camera cam, Rigidbody body, Transform part) ChaseRig(float speed)
    {
        var car = new GameObject("Car") { layer = 9 };
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = 0f;
        var part = new GameObject("Roof").transform;
        part.SetParent(car.transform, false);
        part.localPosition = new Vector3(0f, 1f, 0f);
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        var chase = camGo.AddComponent<CarCamera2>();
        chase.target = part;
        if (speed > 0f) car.AddComponent<ConstantVelocity>().velocity = new Vector3(0f, 0f, speed);
        return (chase, cam, body, part);
    }

    /// <summary>Holds a body at one velocity, as a car at a steady speed.</summary>
    sealed class ConstantVelocity : Component
    {
        public Vector3 velocity;
        /// <summary>
        /// Writing the velocity again on each fixed step undoes whatever the last step changed. To
        /// stop the car, a test must therefore zero this field as well as the body's own velocity.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = velocity;
    }

    /// <summary>
    /// Without any movement there is no direction to trail behind, so the camera sits on the look
    /// point itself, with the view at its base of 55 degrees.
    /// </summary>
    [Fact]
    public void A_car_that_never_moved_leaves_the_camera_at_the_look_point()
    {
        using var h = new EngineHarness(dt: Dt);
        var (chase, cam, _, part) = ChaseRig(0f);
        h.Step(30);
        Assert.Equal(Vector3.zero, chase.currentVelocity);
        var look = part.position + new Vector3(0f, chase.height, 0f);
        Assert.True(Vector3.Distance(look, cam.transform.position) < 1e-4f, $"camera at {cam.transform.position}, look point {look}");
        Assert.Equal(55f, cam.fieldOfView, 3);
    }

    /// <summary>
    /// With t as speed / 70, capped at 1, the distance share is 1 - 0.3t and the view is 55 + 17t.
    /// At 35, t is 0.5, which gives 0.85 and 63.5; at 140 the cap gives the same 0.7 and 72 as at
    /// 70.
    /// </summary>
    [Theory]
    [InlineData(35f, 0.85f, 63.5f)]
    [InlineData(70f, 0.7f, 72f)]
    [InlineData(140f, 0.7f, 72f)]
    public void Speed_pulls_the_camera_in_and_widens_the_view_up_to_70_units_per_second(float speed, float share, float fov)
    {
        using var h = new EngineHarness(dt: Dt);
        var (chase, cam, body, part) = ChaseRig(speed);
        // Four seconds let the camera settle, since distance and view are compared to two
        // decimals.
        h.Step(200);
        Assert.Equal(speed, body.velocity.magnitude, 2);
        Assert.Equal(0f, chase.currentVelocity.y);
        var look = part.position + new Vector3(0f, chase.height, 0f);
        var offset = cam.transform.position - look;
        Assert.Equal(share * chase.distance, offset.magnitude, 2);
        Assert.True(offset.z < 0f && MathF.Abs(offset.x) < 1e-3f && MathF.Abs(offset.y) < 1e-3f, $"offset {offset}: the camera is not straight behind");
        Assert.Equal(fov, cam.fieldOfView, 2);
        Assert.True(Vector3.Dot(cam.transform.forward, (look - cam.transform.position).normalized) > 0.9999f, "the camera does not look at the look point");
    }

    [Fact]
    public void A_wall_between_the_car_and_the_wanted_position_holds_the_camera_at_the_hit()
    {
        using var h = new EngineHarness(dt: Dt);
        var (chase, cam, body, part) = ChaseRig(5f);
        // Without this the car's own collider could stop the ray before it gets to the wall. The
        // camera works from the inverse mask, which is checked below as raycastLayers.
        chase.ignoreLayers = 1 << 9; // the car's own layer
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.2f);
        wall.transform.position = new Vector3(0f, 0f, -2.5f);
        // The short drive, about 1 unit in 10 steps, gives the camera a direction to trail behind;
        // a car that never moved would leave it at the look point.
        h.Step(10);
        body.GetComponent<ConstantVelocity>()!.velocity = Vector3.zero;
        body.velocity = Vector3.zero;
        h.Step(2);
        Assert.Equal(~(1 << 9), (int)chase.raycastLayers);
        // Guards the set-up: if distance were too short to reach past the wall, the next check
        // would prove nothing. The wall is centred at z -2.5 and 0.2 thick, so its near face is at
        // -2.4.
        Assert.True(part.position.z - chase.distance < -2.4f, "the wanted position is not behind the wall");
        Assert.Equal(-2.4f, cam.transform.position.z, 2); // the wall's near face
    }

    /// <summary>
    /// The camera is put 10 units behind the target along its own view. A pitch of 20 places it
    /// near (0, 3.42, -9.40), looking at the origin. The pointer starts in the middle of the
    /// window, from where the drags are measured.
    /// </summary>
    static (CameraRotateAround orbit, ScriptedInputSource input) Orbit(float pitch)
    {
        Screen.SetSize(1280, 720); // the drags are measured in this window's fractions; other tests leave their own size behind
        var input = new ScriptedInputSource();
        Input.AddSource(input);
        var target = new GameObject("Target").transform;
        var go = new GameObject("Camera");
        go.transform.rotation = Quaternion.Euler(pitch, 0f, 0f);
        go.transform.position = go.transform.rotation * new Vector3(0f, 0f, -10f);
        var orbit = go.AddComponent<CameraRotateAround>();
        orbit.target = target;
        input.MovePointer(new Vector2(640f, 360f));
        return (orbit, input);
    }

    [Fact]
    public void Dragging_up_lowers_the_pitch_to_level_and_a_held_drag_keeps_turning()
    {
        using var h = new EngineHarness(dt: Dt);
        var (orbit, input) = Orbit(3f);
        h.Step();
        input.ButtonDown();
        h.Step();
        input.MovePointer(new Vector2(640f, 720f)); // half the height up: 2 degrees a second
        // Half a second at 2 degrees a second takes the pitch from 3 to about 2, inside the range
        // checked below.
        h.Step(25);
        Assert.True(orbit.isRotating);
        Assert.True(orbit.rotationSpeedX < 0f, $"speed {orbit.rotationSpeedX}");
        float early = orbit.transform.eulerAngles.x;
        Assert.InRange(early, 1f, 2.99f);
        h.Step(150); // the pointer stands still: the offset from the press keeps it turning
        Assert.InRange(orbit.transform.eulerAngles.x, 0f, early - 0.5f);
        // Far more time than is needed to reach level. Going past it would read as an angle near
        // 360, so the 0 also proves that the pitch stopped there.
        h.Step(300);
        Assert.Equal(0f, orbit.transform.eulerAngles.x, 3);
        input.ButtonUp();
        h.Step();
        Assert.False(orbit.isRotating);
    }

    /// <summary>
    /// In the first row the pointer goes half the height down for 6 seconds, which would add about
    /// 12 degrees to 79 without the limit of 80.
    /// </summary>
    [Theory]
    [InlineData(79f, -360f, 300, 80f)] // dragging down raises the pitch to the top limit
    [InlineData(-10f, 0f, 1, 80f)]     // below the horizon reads near 360: the press itself puts it on the top limit
    public void The_pitch_stays_within_its_limits(float startPitch, float dragY, int frames, float expected)
    {
        using var h = new EngineHarness(dt: Dt);
        var (orbit, input) = Orbit(startPitch);
        h.Step();
        input.ButtonDown();
        h.Step();
        input.MovePointer(new Vector2(640f, 360f + dragY));
        h.Step(frames);
        Assert.Equal(expected, orbit.transform.eulerAngles.x, 2);
    }

    [Fact]
    public void A_sideways_drag_orbits_about_the_target_at_the_same_distance()
    {
        using var h = new EngineHarness(dt: Dt);
        var (orbit, input) = Orbit(20f);
        h.Step();
        input.ButtonDown();
        h.Step();
        input.MovePointer(new Vector2(640f + 128f, 360f)); // a tenth of the width: 0.4 degrees a frame
        // 50 frames at 0.4 degrees make 20 degrees of yaw. The target is at the origin, so the
        // length of the position is the orbit distance.
        h.Step(50);
        var p = orbit.transform.position;
        Assert.Equal(10f, p.magnitude, 3);
        // Measured from the starting side, -Z, so the yaw begins at 0. Only its size is checked,
        // not the direction of the turn.
        float yaw = MathF.Atan2(p.x, -p.z) * Mathf.Rad2Deg;
        Assert.InRange(MathF.Abs(yaw), 19f, 21f);
    }

    [Fact]
    public void The_follow_point_closes_in_by_camSpeed_per_second()
    {
        using var h = new EngineHarness(dt: Dt, physics: false);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(10f, 0f, 0f);
        var follow = new GameObject("Follow").AddComponent<CamTarget>();
        follow.target = target;
        h.Step();
        // Each step covers Dt * 6 = 0.12 of the remaining gap, so the first goes from 0 to 1.2.
        // After n steps 0.88^n of the gap is left; after 50 the point is at about 9.983.
        Assert.Equal(10f * Dt * 6f, follow.transform.position.x, 4);
        Assert.Equal(10f * Dt * 6f, follow.lerpPos.x, 4);
        h.Step(49);
        Assert.Equal(10f * (1f - MathF.Pow(1f - Dt * 6f, 50)), follow.transform.position.x, 3);
        // Without a target the point must stay where it is, neither failing nor drifting to the
        // origin.
        follow.target = null;
        var at = follow.transform.position;
        h.Step(5);
        Assert.Equal(at, follow.transform.position);
    }

    [Fact]
    public void The_chooser_follows_the_car_while_the_character_is_inside_it()
    {
        using var h = new EngineHarness(dt: Dt, physics: false);
        var follow = new GameObject("Follow").AddComponent<CamTarget>();
        var character = new GameObject("Driver").AddComponent<PhysicsCharacterController>();
        var car = new GameObject("Car").AddComponent<CarModelControl>();
        var tracker = new GameObject("Tracker").AddComponent<PlayerTracker>();
        tracker.camTarget = follow;
        tracker.playerController = character;

        h.Step();
        Assert.Same(character.transform, follow.target);
        // Having a target car is not enough, as while walking up to it; only insideVehicle moves
        // the follow point over to the car.
        character.targetCar = car;
        h.Step();
        Assert.Same(character.transform, follow.target);
        character.insideVehicle = true;
        h.Step();
        Assert.Same(car.transform, follow.target);
        character.insideVehicle = false;
        h.Step();
        Assert.Same(character.transform, follow.target);
    }

    [Fact]
    public void LookAt_turns_toward_its_target_and_ChangeCamerafov_narrows_the_view_once()
    {
        using var h = new EngineHarness(dt: Dt, physics: false);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(5f, 0f, 5f);
        var look = new GameObject("Looker").AddComponent<LookAt>();
        look.target = target;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.gameObject.AddComponent<ChangeCamerafov>().cam = cam;
        h.Step();
        Assert.True(Vector3.Dot(look.transform.forward, new Vector3(1f, 0f, 1f).normalized) > 0.9999f);
        Assert.Equal(30f, cam.fieldOfView, 3);
        // The first step halved the view from 60 to 30. A value set afterwards must survive the
        // next step, so the narrowing does not repeat each frame.
        cam.fieldOfView = 50f;
        h.Step();
        Assert.Equal(50f, cam.fieldOfView, 3);
    }
}
