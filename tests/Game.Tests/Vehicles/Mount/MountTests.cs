/*
 * Tests how the player gets on and off two kinds of vehicle: a kit vehicle (the car) and an
 * OtherVehicleController (the bike). MountWorld supplies the player, the vehicles, the walls and a
 * list of start and end events. A test places the player inside a vehicle's area, steps so that
 * the vehicle comes into reach, presses the button and then checks the seat, the events and the
 * state of body and character. Getting off looks for a free place first, and with none the rider
 * stays on. A second class checks the ray that tells whether a vehicle stands on the ground.
 */
using Ironyard.Game.Vehicles;
using Ironyard.Kits;
using Ironyard.Kits.Driving;
using Ironyard.Kits.TouchInput;

namespace Ironyard.Game.Tests.Vehicles.Mount;

/// <summary>Getting on and off vehicles with the player's driving action, on the real physics.</summary>
public class MountTests
{
    /// <summary>
    /// Kept away from the world origin, so that Vector3.zero from GetExitPosition cannot be
    /// mistaken for a real place beside the bike.
    /// </summary>
    static readonly Vector3 BikeAt = new(20f, 0f, 30f);

    /// <summary>The player standing beside the bike, inside its "VehicleArea", settled.</summary>
    static (MountWorld w, OtherVehicleController bike) BesideBike(float yaw = 0f)
    {
        var w = new MountWorld(BikeAt + new Vector3(-1.2f, 0f, 0f));
        var bike = MountWorld.Bike(BikeAt, yaw);
        w.H.Step(5);
        return (w, bike);
    }

    /// <summary>
    /// The expected values are in the bike's own frame. With a yaw of 90 its right is world -Z, so
    /// a wall on the left stands at z 30.8 and the exit is at z 29.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 1f, 0f)]    // wall on the left: one unit to the right
    [InlineData(90f, -1f, 1f, 0f)]   // the same in the bike's own frame when it faces +X
    [InlineData(0f, 0f, -1f, 0f)]    // no wall: the authored side
    public void Exit_position_steps_off_away_from_a_wall_on_the_left(float yaw, float wallSide, float expectedLocalX, float expectedLocalZ)
    {
        using var w = new MountWorld(new Vector3(-10f, 0f, 0f));
        var bike = MountWorld.Bike(BikeAt, yaw);
        w.H.Step(2);
        var t = bike.transform;
        // The wall is 0.2 thick and centred 0.8 out, so it stands between the bike and the usual
        // exit 1 unit away. It is turned with the bike to stay parallel to it.
        if (wallSide != 0f)
            MountWorld.Box("Wall", t.position + t.right * (wallSide * 0.8f), new Vector3(0.2f, 3f, 4f), yaw);
        w.H.Step();

        var exit = bike.GetExitPosition();
        var local = t.InverseTransformPoint(exit);
        Assert.Equal(expectedLocalX, local.x, 3);
        Assert.Equal(0f, local.y, 3);
        Assert.Equal(expectedLocalZ, local.z, 3);
    }

    [Fact]
    public void Both_sides_blocked_gives_no_exit_point_and_the_rider_stays_on()
    {
        var (w, bike) = BesideBike();
        using var _ = w;
        w.PressEnter();
        Assert.True(w.Drive.IsDriving);
        var t = bike.transform;
        MountWorld.Box("WallL", t.position - t.right * 0.8f, new Vector3(0.2f, 3f, 4f));
        MountWorld.Box("WallR", t.position + t.right * 0.8f, new Vector3(0.2f, 3f, 4f));
        w.H.Step();

        // Zero is the answer for "no free side", not a position. Taken as a place, it would send
        // the rider to the world origin, which the seat distance below rules out.
        Assert.Equal(Vector3.zero, bike.GetExitPosition());
        w.PressEnter();

        Assert.True(w.Drive.IsDriving);
        Assert.True(bike.IsOn);
        Assert.True(Vector3.Distance(w.Feet, bike.InverseKinematicTargetPositions.PlayerLocation!.position) < 1e-3f, $"the rider left the seat for {w.Feet}");
        Assert.True(w.H.Logged("Staying on 'TestBike'"));
        Assert.DoesNotContain("other end", w.Events);
    }

    [Fact]
    public void The_button_with_nothing_in_reach_only_logs()
    {
        using var w = new MountWorld(new Vector3(5f, 0f, 5f));
        w.H.Step(5);
        var before = w.Feet;
        w.PressEnter();
        w.PressEnter(KeyCode.JoystickButton3);

        // One line for each of the two presses, so a press is neither lost nor handled twice.
        Assert.Equal(2, w.H.Log.Count(l => l.Contains("Drive vehical button pressed")));
        Assert.False(w.Drive.IsDriving);
        Assert.Empty(w.Events);
        Assert.True(w.Character.enabled && w.Character.inputEnabled);
        Assert.True(Vector3.Distance(before, w.Feet) < 0.01f);
    }

    [Fact]
    public void Getting_on_and_off_a_bike_seats_the_rider_and_puts_it_back_on_its_feet_beside()
    {
        var (w, bike) = BesideBike();
        using var _ = w;
        Assert.True(w.Drive.VehicleDrivableNearby);
        Assert.Same(bike, w.Drive.OtherJuVehicleToDrive);
        Assert.True(bike.rb!.isKinematic);
        var watched = new List<Transform>();
        // Added before getting on, so the list holds both changes: the bike on mounting, then the
        // player on getting off.
        w.Drive.OnCameraTargetChanged.AddListener(watched.Add);

        w.PressEnter(KeyCode.JoystickButton3);
        Assert.True(w.Drive.IsDriving);
        Assert.True(bike.IsOn);
        Assert.False(bike.rb.isKinematic);
        Assert.Equal(new[] { "other start" }, w.Events);
        var seat = bike.InverseKinematicTargetPositions.PlayerLocation!;
        Assert.True(Vector3.Distance(seat.position, w.Feet) < 1e-3f);
        var cc = w.Player.GetComponent<CharacterController>()!;
        // While riding, the character's collisions and its own control are off and the body
        // follows the seat. Getting off has to restore both.
        Assert.False(cc.detectCollisions);
        Assert.False(w.Character.enabled);
        Assert.Equal(VehicleKind.Bike, w.Player.GetComponent<PadBridge>()!.Kind);

        // Gives the bike a push, to show that the rider is kept on the seat each step and not just
        // placed there once.
        bike.rb.velocity = new Vector3(0f, 0f, 4f);
        w.H.Step(20);
        Assert.True(Vector3.Distance(seat.position, w.Feet) < 1e-3f, "the rider keeps to the seat as the bike moves");
        Assert.True(Quaternion.Angle(seat.rotation, w.Player.transform.rotation) < 0.1f);
        w.PressEnter();
        Assert.False(w.Drive.IsDriving);
        Assert.Equal(new[] { "other start", "other end" }, w.Events);
        // No wall is near, so the exit is the usual one, 1 unit to the left. The height is checked
        // in world space, because the exit point itself is level with the bike's centre.
        var local = bike.transform.InverseTransformPoint(w.Feet);
        Assert.InRange(local.x, -1.05f, -0.95f);
        Assert.InRange(w.Feet.y, -0.05f, 0.1f); // on the ground, not at the seat or the bike's centre
        Assert.True(cc.detectCollisions);
        Assert.Equal(VehicleKind.None, w.Player.GetComponent<PadBridge>()!.Kind);
        Assert.Equal(new[] { bike.transform, w.Player.transform }, watched);

        // Control of the character is checked only after this wait, not straight after getting
        // off.
        w.H.Advance(0.7f);
        Assert.True(w.Character.enabled && w.Character.inputEnabled);
        Assert.True(w.H.Logged("Current item is "));
        // Standing by it, the bike is in reach again.
        Assert.Same(bike, w.Drive.OtherJuVehicleToDrive);
    }

    [Fact]
    public void Dismounting_leaves_the_bike_frozen_where_it_stopped_even_in_mid_air()
    {
        var (w, bike) = BesideBike();
        using var _ = w;
        w.PressEnter();
        Assert.True(w.Drive.IsDriving);
        // Thrown up, it is in mid-air when the rider gets off.
        bike.rb!.velocity = new Vector3(3f, 8f, 0f);
        w.H.Step(15);
        Assert.True(bike.transform.position.y > 2f);

        // The key is held for a single step here, so that the position is read straight after the
        // dismount and later movement shows up against it.
        VirtualInput.Press(KeyCode.F);
        w.H.Step();
        VirtualInput.Release(KeyCode.F);
        Assert.False(w.Drive.IsDriving);
        var stopped = bike.transform.position;
        var rotation = bike.transform.rotation;

        w.H.Step(50);
        // A kinematic body ignores gravity and keeps no speed, so the bike hangs where it was
        // although it was moving when the rider left.
        Assert.True(bike.rb.isKinematic);
        Assert.True(Vector3.Distance(stopped, bike.transform.position) < 1e-4f, $"moved from {stopped} to {bike.transform.position}");
        Assert.True(Quaternion.Angle(rotation, bike.transform.rotation) < 0.01f);
        Assert.InRange(w.Feet.y, -0.05f, 0.2f); // the rider dropped to the ground
    }

    /// <summary>
    /// The two rows go through the change in both directions: off then on, and on then off. IsOn is
    /// set directly, with no rider involved.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Other_vehicle_controller_is_kinematic_exactly_while_not_on(bool on)
    {
        using var w = new MountWorld(new Vector3(-10f, 0f, 0f));
        var bike = MountWorld.Bike(new Vector3(0f, 0f, 0f));
        w.H.Step(2);
        Assert.True(bike.rb!.isKinematic);

        bike.IsOn = on;
        w.H.Step();
        Assert.Equal(!on, bike.rb.isKinematic);
        bike.IsOn = !on;
        w.H.Step();
        Assert.Equal(on, bike.rb.isKinematic);
    }

    /// <summary>
    /// Going limp ends the drive of a kit vehicle within one step, while on the other kind the
    /// rider stays on and no end event is raised.
    /// </summary>
    [Fact]
    public void A_ragdolled_character_is_taken_out_of_a_kit_vehicle_but_not_off_an_other_one()
    {
        using var w = new MountWorld(new Vector3(-1.6f, 0f, 0f));
        var ragdoll = w.Player.AddComponent<CharacterRagdoll>();
        w.Drive.Ragdoller = ragdoll;
        var car = MountWorld.Car(Vector3.zero);
        w.H.Step(5);
        w.PressEnter();
        Assert.Same(car, w.Drive.DrivenKitVehicle);
        Assert.True(car.IsOn);

        ragdoll.GoLimp();
        w.H.Step();
        Assert.False(w.Drive.IsDriving);
        Assert.False(car.IsOn);
        Assert.Equal(new[] { "kit start", "kit end" }, w.Events);
        Assert.Null(w.Drive.VehicleToDrive);

        ragdoll.StandUp();
        // Cleared so that the last check sees just the bike's events. The player is then put 1.2
        // to the left of the bike, the same spot BesideBike uses.
        w.Events.Clear();
        var bike = MountWorld.Bike(new Vector3(10f, 0f, 0f));
        w.Player.transform.position = new Vector3(8.8f, 0f, 0f);
        w.H.Step(5);
        w.PressEnter();
        Assert.Same(bike, w.Drive.DrivenOtherVehicle);

        ragdoll.GoLimp();
        w.H.Step(5);
        Assert.True(w.Drive.IsDriving);
        Assert.True(bike.IsOn);
        Assert.Equal(new[] { "other start" }, w.Events);
    }

    [Fact]
    public void A_kit_vehicle_boxed_in_at_the_sides_is_left_behind_or_over_the_top_and_never_into_a_wall()
    {
        using var w = new MountWorld(new Vector3(-1.6f, 0f, 0f));
        var car = MountWorld.Car(Vector3.zero);
        // Stands in for a motor listening to the car: it is true only between the onDriving and
        // onExit events, so a missed exit event would leave it set.
        bool motorHasDriver = false;
        car.onDriving.AddListener(() => motorHasDriver = true);
        car.onExit.AddListener(() => motorHasDriver = false);
        w.H.Step(5);
        w.PressEnter();
        Assert.True(motorHasDriver);

        // The inner faces are at x -1.2 and 1.2 and the walls run from z -3 to 3, which closes
        // both sides but leaves the ends and the top open.
        MountWorld.Box("WallL", new Vector3(-1.4f, 1.5f, 0f), new Vector3(0.4f, 3f, 6f));
        MountWorld.Box("WallR", new Vector3(1.4f, 1.5f, 0f), new Vector3(0.4f, 3f, 6f));
        w.H.Step();
        w.PressEnter();
        Assert.False(w.Drive.IsDriving);
        Assert.False(motorHasDriver);
        Assert.True(w.Feet.z < -2.2f, $"expected behind the car, got {w.Feet}");
        // Being behind the car is not enough; the place must also be free of colliders for the
        // player's body.
        Assert.True(ExitPlacement.IsFree(w.Feet, w.Player.transform, Physics.DefaultRaycastLayers));

        // Boxed in on every side and under a roof: the driver stays in.
        w.PressEnter();
        // The driver has to be back in before the end walls go up, as they would cut off the way
        // to the car.
        Assert.True(w.Drive.IsDriving);
        // The end walls and the roof are 3 wide, from x -1.5 to 1.5, so they overlap the side
        // walls and leave no gap. The roof's underside is at y 2.
        MountWorld.Box("WallB", new Vector3(0f, 1.5f, -2.6f), new Vector3(3f, 3f, 0.4f));
        MountWorld.Box("WallF", new Vector3(0f, 1.5f, 2.6f), new Vector3(3f, 3f, 0.4f));
        MountWorld.Box("Roof", new Vector3(0f, 2.2f, 0f), new Vector3(3f, 0.4f, 6f));
        w.H.Step();
        w.PressEnter();
        Assert.True(w.Drive.IsDriving);
        Assert.True(w.H.Logged("Staying in 'TestCar'"));
        Assert.True(Vector3.Distance(car.Seat!.position, w.Feet) < 1e-3f);
    }

    /// <summary>
    /// There is no vehicle left to ask for an exit, yet the end event must still be raised, and
    /// collisions and control must come back.
    /// </summary>
    [Fact]
    public void A_vehicle_destroyed_under_its_rider_leaves_the_rider_standing_in_the_world()
    {
        var (w, bike) = BesideBike();
        using var _ = w;
        w.PressEnter();
        Assert.True(w.Drive.IsDriving);
        Object.Destroy(bike.gameObject);
        w.H.Step(3);

        // The object's truth value tells whether it still exists, so this shows that the player
        // was not destroyed along with the bike.
        Assert.True(w.Player);
        Assert.False(w.Drive.IsDriving);
        Assert.Equal(new[] { "other start", "other end" }, w.Events);
        Assert.True(w.Player.GetComponent<CharacterController>()!.detectCollisions);
        w.H.Advance(0.5f);
        Assert.True(w.Character.enabled && w.Character.inputEnabled);
        Assert.InRange(w.Feet.y, -0.05f, 0.2f);
    }

    /// <summary>
    /// The player enters both areas and then leaves just the car's. Each vehicle must be tracked on
    /// its own, or leaving one area would clear the other as well.
    /// </summary>
    [Fact]
    public void Leaving_one_vehicle_area_keeps_the_other_vehicle_still_in_reach()
    {
        using var w = new MountWorld(new Vector3(0f, 0f, -10f));
        var car = MountWorld.Car(new Vector3(-1.5f, 0f, 0f));
        var bike = MountWorld.Bike(new Vector3(1.5f, 0f, 0f));
        w.H.Step(2);
        w.Player.transform.position = new Vector3(0f, 0f, 0f); // in both areas
        w.H.Step(3);
        Assert.True(w.Drive.VehicleDrivableNearby);

        // This is 2.3 from the bike and 5.3 from the car.
        w.Player.transform.position = new Vector3(3.8f, 0f, 0f); // only the bike's area
        w.H.Step(3);
        Assert.Same(bike, w.Drive.OtherJuVehicleToDrive);
        Assert.Null(w.Drive.VehicleToDrive);
        w.PressEnter();
        Assert.Same(bike, w.Drive.DrivenOtherVehicle);
        Assert.False(car.IsOn);
    }
}

/// <summary>The vehicle's ground ray.</summary>
public class VehicleGroundCheckTests
{
    /// <summary>
    /// A direction of zero stands for the vehicle's own down. With the ground 0.2 below the origin,
    /// distances of 1.0 and 0.3 reach it and 0.1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1.0f, true)]     // the vehicle's own down: the ground is 0.2 below the ray's origin
    [InlineData(0f, 0f, 0f, 0.1f, false)]    // too short to reach it
    [InlineData(0f, -1f, 0f, 0.3f, true)]    // an explicit down
    [InlineData(0f, 1f, 0f, 5f, false)]      // up: nothing there
    public void The_ground_ray_finds_the_ground_within_its_distance(float dx, float dy, float dz, float distance, bool grounded)
    {
        using var w = new MountWorld(new Vector3(-10f, 0f, 0f));
        var bike = MountWorld.Bike(new Vector3(0f, 0f, 0f));
        w.H.Step();
        // The vehicle's own layer is left out of the mask, as authored.
        const int vehicleLayer = 9;
        // Every collider is moved to the layer, children included, since one left behind could be
        // hit by the ray and taken for ground.
        foreach (var c in bike.GetComponentsInChildren<Collider>()) c.gameObject.layer = vehicleLayer;
        w.H.Step();
        var check = new VehicleGroundCheck
        {
            RaycastOrigin = new Vector3(0f, -0.3f, 0f), RaycastDistance = distance,
            RaycastLayerMask = Physics.DefaultRaycastLayers & ~(1 << vehicleLayer),
        };
        check.GroundCheck(bike.transform, new Vector3(dx, dy, dz));
        Assert.Equal(grounded, check.IsGrounded);
        // The hit is read only when the ray found something. Its height of 0 is the floor's, which
        // shows that the ray did not stop at the bike.
        if (grounded) Assert.Equal(0f, check.GroundHit.point.y, 2);
    }
}
