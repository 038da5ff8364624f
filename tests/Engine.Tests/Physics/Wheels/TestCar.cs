namespace Ironyard.Tests.Physics.Wheels;

/// <summary>
/// A 1500 kg box car on four wheel colliders, on a large flat ground. Wheels: front left,
/// front right, rear left, rear right; the rear ones drive, the front ones steer.
/// </summary>
internal sealed class TestCar
{
    public const float TrackHalf = 0.8f, AxleHalf = 1.4f, WheelRadius = 0.35f;

    public GameObject Root { get; }
    public Rigidbody Body { get; }
    public WheelCollider[] Wheels { get; }
    public WheelCollider[] Front => new[] { Wheels[0], Wheels[1] };
    public WheelCollider[] Rear => new[] { Wheels[2], Wheels[3] };

    TestCar(GameObject root, Rigidbody body, WheelCollider[] wheels)
    {
        Root = root;
        Body = body;
        Wheels = wheels;
    }

    /// <summary>A static ground whose top passes through the origin, tilted about X so that it climbs toward +Z by <paramref name="slope"/> degrees.</summary>
    public static GameObject Ground(float slope = 0f, float size = 2000f)
    {
        var g = new GameObject("Ground");
        g.transform.rotation = Quaternion.Euler(-slope, 0f, 0f);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        box.center = new Vector3(0f, -0.5f, 0f);
        return g;
    }

    /// <param name="centerOfMass">The body's centre of mass, local; the suspension tops are at local y 0, which rests 0.5 above the ground.</param>
    /// <param name="pitch">Nose-up tilt in degrees, to sit on a sloped ground.</param>
    public static TestCar Build(Vector3 position, Vector3? centerOfMass = null, float heading = 0f, float sidewaysStiffness = 1f, float pitch = 0f, float mass = 1500f)
    {
        var root = new GameObject("Car");
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(-pitch, heading, 0f);
        var shell = root.AddComponent<BoxCollider>();
        shell.center = new Vector3(0f, 0.35f, 0f);
        shell.size = new Vector3(1.8f, 0.6f, 4.2f);
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.centerOfMass = centerOfMass ?? Vector3.zero;
        var wheels = new WheelCollider[4];
        var spots = new[] { (-TrackHalf, AxleHalf, "FL"), (TrackHalf, AxleHalf, "FR"), (-TrackHalf, -AxleHalf, "RL"), (TrackHalf, -AxleHalf, "RR") };
        for (int i = 0; i < 4; i++)
        {
            var (x, z, name) = spots[i];
            var w = new GameObject(name);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = WheelRadius;
            var side = wc.sidewaysFriction;
            side.stiffness = sidewaysStiffness;
            wc.sidewaysFriction = side;
            wheels[i] = wc;
        }
        return new TestCar(root, body, wheels);
    }

    public void Drive(float torque) { foreach (var w in Rear) w.motorTorque = torque; }
    public void Brake(float torque) { foreach (var w in Wheels) w.brakeTorque = torque; }
    public void Steer(float degrees) { foreach (var w in Front) w.steerAngle = degrees; }

    /// <summary>Forward speed along the car's heading (m/s).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Root.transform.forward);
    public float Speed => Body.velocity.magnitude;

    /// <summary>Heading in degrees about world up (0 = +Z, 90 = +X).</summary>
    public float Heading => Root.transform.eulerAngles.y;

    /// <summary>Cosine of the tilt of the car's up from world up: 1 upright, below 0 on its roof.</summary>
    public float Uprightness => Vector3.Dot(Root.transform.up, Vector3.up);

    /// <summary>Height of the suspension tops above a flat ground when the car rests at the default target position.</summary>
    public const float RestHeight = 0.15f + WheelRadius;

    /// <summary>A car standing on the flat ground, settled on its springs.</summary>
    public static TestCar OnGround(EngineHarness h, Vector3? centerOfMass = null, float sidewaysStiffness = 1f, float mass = 1500f)
    {
        Ground();
        var car = Build(new Vector3(0f, RestHeight, 0f), centerOfMass, sidewaysStiffness: sidewaysStiffness, mass: mass);
        h.Step(25);
        return car;
    }

    /// <summary>Sets the car moving forward at a speed with its wheels rolling along (a shove, so tests start from a known state).</summary>
    public void Launch(float speed)
    {
        Body.velocity = Root.transform.forward * speed;
        foreach (var w in Wheels) w.angularVelocity = speed / w.radius;
    }
}
