/*
 * Drives RB_Controller without ground or gravity, so that speed is whatever a test writes into the
 * body. The constructor assembles the bike and steps once to let start-up and unit conversion
 * finish; tests then set the gear, speed or keys and step again. Physics runs before the frame
 * update, so a value computed in one frame often acts only in the next, and several tests step
 * twice for that reason.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>The motorbike controller with its defaults on a bare floating body: conversions, gears, drive torque.</summary>
public sealed class GearboxTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: true);
    readonly GameObject _bike;
    readonly RB_Controller _c;
    readonly Rigidbody _rb;
    readonly WheelCollider _rear;

    public GearboxTests()
    {
        // Gravity is global, so Dispose sets it back. Here it is zero, and drag too, so the speed
        // set by RunAt is not eaten away.
        Physics.gravity = Vector3.zero;
        _bike = new GameObject("Bike");
        _rb = _bike.AddComponent<Rigidbody>();
        _rb.useGravity = false;
        _rb.drag = 0f;
        _rb.angularDrag = 0f;
        _bike.AddComponent<BoxCollider>();
        _bike.AddComponent<Input_Manager>();
        _bike.AddComponent<CrashController>();
        _bike.AddComponent<NitrousManager>();
        _bike.AddComponent<AudioSource>().playOnAwake = false;
        _rear = Wheel("Rear", -0.7f);
        var front = Wheel("Front", 0.7f);
        _c = _bike.AddComponent<RB_Controller>();
        // Order matters: index 0 is the rear wheel that gets motor torque, index 1 the front wheel
        // that steers. The array must be filled before the first step.
        _c.wheelColliders = new[] { _rear, front };
        _h.Step();
    }

    WheelCollider Wheel(string name, float z)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_bike.transform, false);
        go.transform.localPosition = new Vector3(0f, -0.5f, z);
        return go.AddComponent<WheelCollider>();
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        _h.Dispose();
    }

    /// <summary>Holds the body at a speed along its forward for one frame.</summary>
    void RunAt(float speed)
    {
        _rb.velocity = new Vector3(0f, 0f, speed);
        _h.Step();
    }

    [Fact]
    public void Authored_speeds_in_mph_become_metres_per_second()
    {
        // One mph is 0.44704 m/s, so 31.29 is 70 mph, 1.341 is 3 mph and 22.35 is 50 mph.
        Assert.Equal(31.29f, _c.maxSpeed, 2);
        Assert.Equal(1.341f, _c.maxReverseSpeed, 3);
        Assert.Equal(22.35f, _c.speedForMaxLean, 2);
        Assert.Equal(22.35f, _c.speedForMinSteer, 2);
        Assert.Equal((315f, 45f, 500f, 30f), (_c.maxLeanRight, _c.maxLeanLeft, _c.ogTorque, _c.torqueDifference));
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, _rb.constraints);
    }

    /// <summary>
    /// Torque falls by torqueDifference per gear: 500 − 30 × gear, so gear 3 gives 410.
    /// </summary>
    [Theory]
    [InlineData(0, 500f)]
    [InlineData(1, 470f)]
    [InlineData(2, 440f)]
    [InlineData(3, 410f)]
    [InlineData(4, 380f)]
    [InlineData(5, 350f)]
    public void Each_gear_drives_with_its_own_torque(int gear, float torque)
    {
        _c.currentGear = gear;
        _c.currentSpeed = 0f;
        _h.Step(); // the physics step runs before the frame's gear change
        Assert.Equal(torque, _c.firstGearTorque, 3);
    }

    [Theory]
    [InlineData(1, 1f / 6f, 1)]         // exactly at the bottom of gear 1
    [InlineData(1, 2f / 6f, 1)]         // exactly at its top
    [InlineData(1, 2f / 6f + 0.01f, 2)]
    [InlineData(1, 1f / 6f - 0.01f, 0)]
    [InlineData(0, 0.9f, 1)]            // one gear per frame, however fast
    [InlineData(5, 1.2f, 5)]
    [InlineData(0, 0f, 0)]
    public void A_frame_shifts_at_most_one_gear_and_never_exactly_at_a_boundary(int gear, float fraction, int expected)
    {
        // Set after the start-up conversion, so this is 6 m/s. Six gears then span 1 m/s each:
        // gear 1 covers 1 to 2, so 2.06 shifts up to gear 2, 0.94 shifts down to 0, and exactly 1
        // or 2 stays.
        _c.maxSpeed = 6f;
        _c.currentGear = gear;
        RunAt(fraction * 6f);
        Assert.Equal(expected, _c.currentGear);
    }

    [Fact]
    public void Above_top_speed_the_throttle_gives_no_drive()
    {
        VirtualInput.Press(KeyCode.W);
        // Thirty frames are 0.6 s, enough for the smoothed throttle to reach its end.
        _h.Step(30);
        Assert.True(_bike.GetComponent<Input_Manager>()!.VInput > 0.9f);
        _c.currentGear = 5;
        // The first frame records the speed and the second lets the physics step use it, so one
        // call would still show the old torque.
        RunAt(_c.maxSpeed + 1f);
        RunAt(_c.maxSpeed + 1f);
        Assert.Equal(0f, _c.firstGearTorque);
        Assert.Equal(0f, _rear.motorTorque);
        // About 30.3 m/s is still inside gear 5, which starts near 26.1, so the torque returns to
        // 500 − 150 = 350.
        RunAt(_c.maxSpeed - 1f);
        RunAt(_c.maxSpeed - 1f);
        Assert.Equal(350f, _c.firstGearTorque);
    }

    [Fact]
    public void A_crash_frees_the_roll_and_cuts_the_drive()
    {
        VirtualInput.Press(KeyCode.W);
        _h.Step(30);
        // The throttle is still held, so zero torque here comes from the crash and not from
        // missing input.
        _bike.GetComponent<CrashController>()!.isCrashed = true;
        _h.Step(2);
        Assert.Equal(RigidbodyConstraints.None, _rb.constraints);
        Assert.Equal(0f, _c.firstGearTorque);
        Assert.Equal(0f, _rear.motorTorque);
    }

    /// <summary>
    /// The angle falls in a straight line from 25° at rest to 5° at 22.35 m/s and stays there. Half
    /// that speed, 11.175, gives 25 − 20 × 0.5 = 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(11.175f, 15f)]
    [InlineData(22.35f, 5f)]
    [InlineData(40f, 5f)]
    public void Full_steering_narrows_with_speed(float speed, float angle)
    {
        VirtualInput.Press(KeyCode.D);
        _h.Step(30);
        RunAt(speed);
        RunAt(speed); // steering reads the speed of the frame before
        Assert.Equal(angle, _c.wheelColliders[1].steerAngle, 2);
    }
}
