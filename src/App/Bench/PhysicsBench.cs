/*
 * Times physics steps in generated scenes and, separately, hashes the outcome of a scripted run.
 * Run goes through FallingBodies twice and CarsWithQueries once, printing medians; Determinism
 * shares only the scene builders and measures no time. The engine's world is reached through
 * static calls, so scenarios must run one after another, each between two Runtime.Reset calls.
 * Inside a scenario the order is reset, install physics, build ground and bodies, advance with
 * Runtime.Frame, then read body or wheel state before the closing reset.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Engine;
using Ironyard.Engine.Jitter;

namespace Ironyard.App;

/// <summary>
/// Physics benchmarks. "physics" measures the median time of one physics step; its last
/// printed line is the headline figure. "physics-determinism" runs a fixed world and prints a
/// hash of every body's final pose, so two processes can be compared.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Seconds of simulated time per frame: 400 timed frames cover 8 s, the 25 warm-up frames 0.5
    /// s.
    /// </summary>
    const float Dt = 0.02f;

    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        // The world steps single-threaded by default (reproducible across processes); the
        // multithreaded figure is for comparison only.
        double multi = FallingBodies(multiThreaded: true, out _);
        Console.WriteLine($"physics: 500 mixed bodies on a triangle-mesh ground, multithreaded (not the default): {multi:F2} ms per step (median)");
        double cars = CarsWithQueries(out int grounded);
        Console.WriteLine($"physics: 30 cars on wheel colliders with 40 queries per step: {cars:F2} ms per step (median; {grounded} of 120 wheels on the ground at the end)");
        // Runs after the other scenarios so that its figure is printed last; the awake count
        // reported comes from this run, as the multithreaded one discards its own.
        double single = FallingBodies(multiThreaded: false, out int awake);
        Console.WriteLine($"physics: bodies still awake at the end: {awake}");
        Console.WriteLine($"physics: 500 mixed bodies on a triangle-mesh ground: {single:F2} ms per step (median, single-threaded, deterministic solver)");
        return AppOptions.ExitOk;
    }

    /// <summary>Median milliseconds per step of 500 boxes, spheres, capsules and two-box compounds dropped on a mesh.</summary>
    static double FallingBodies(bool multiThreaded, out int awake)
    {
        Runtime.Reset();
        var world = JitterPhysics.Install(new JitterPhysicsOptions { MultiThreaded = multiThreaded });
        Ground(60f, 30);
        // With 500 bodies Scatter stacks three full layers of 144 and a fourth of 68.
        var bodies = Scatter(500, seed: 7);
        var samples = new List<double>();
        for (int i = 0; i < 25; i++) Runtime.Frame(Dt); // warm up the JIT and the tree
        for (int i = 0; i < 400; i++)
        {
            // Only the frame call lies between start and reading, so building the scene and
            // storing samples stay out of the figure.
            var sw = Stopwatch.StartNew();
            Runtime.Frame(Dt);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Has to be read before the reset below ends this world.
        awake = bodies.Count(b => !b.IsSleeping());
        GC.KeepAlive(world);
        Runtime.Reset();
        samples.Sort();
        // For 400 sorted samples this is index 200, the upper of the two middle values; they are
        // not averaged.
        return samples[samples.Count / 2];
    }

    /// <summary>
    /// Folds the ray hits of each step and then the final poses into one hash. It judges nothing
    /// itself: the exit code is the same whatever the hash, and the caller compares the printed
    /// lines.
    /// </summary>
    public static int Determinism()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        Runtime.Reset();
        JitterPhysics.Install();
        Ground(40f, 20);
        var bodies = Scatter(200, seed: 3);
        var hazard = new GameObject("Hazard");
        hazard.transform.position = new Vector3(0f, 1f, 0f);
        var trigger = hazard.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Centred at height 1, the trigger spans 0 to 2 m in height and 3 m to each side of the
        // origin, below where the middle bodies start, so trigger overlaps belong to the repeated
        // work.
        trigger.size = new Vector3(6f, 2f, 6f);
        ulong hash = 1469598103934665603UL;
        for (int step = 0; step < 300; step++)
        {
            // A push every few steps and a query, so forces and queries are part of what must repeat.
            if (step % 10 == 0)
                for (int i = 0; i < bodies.Count; i += 7)
                    bodies[i].AddForce(new Vector3(30f, 0f, -15f), ForceMode.Impulse);
            Runtime.Frame(Dt);
            // The ray crosses the ground along x and shifts 0.1 m in z per step, from 0 to 29.9,
            // so it meets different bodies as the run goes on.
            var hits = Physics.RaycastAll(new Vector3(-20f, 0.5f, 0.1f * step), Vector3.right, 40f);
            // Mixing the count first lets a step without hits still alter the hash. The ids follow
            // in the order returned, so a different hit order also gives a different result.
            hash = Mix(hash, hits.Length);
            foreach (var h in hits) hash = Mix(hash, h.collider.physicsId);
        }
        foreach (var b in bodies)
        {
            var p = b.position; var q = b.rotation;
            // Raw bits are hashed rather than rounded values, so a difference in the last bit of
            // one float shows.
            foreach (float f in new[] { p.x, p.y, p.z, q.x, q.y, q.z, q.w }) hash = Mix(hash, BitConverter.SingleToInt32Bits(f));
        }
        Console.WriteLine($"physics-determinism: {bodies.Count} bodies, 300 steps, hash {hash:X16}");
        Runtime.Reset();
        return AppOptions.ExitOk;
    }

    /// <summary>
    /// One hash step, dependent on order: mixing the same values in another sequence generally ends
    /// elsewhere.
    /// </summary>
    static ulong Mix(ulong h, int v)
    {
        unchecked
        {
            // The cast to uint stops sign extension: -1 flips the low 32 bits only, not all 64.
            // The multiplication then wraps modulo 2^64, which unchecked permits.
            h ^= (uint)v;
            return h * 1099511628211UL;
        }
    }

    /// <summary>
    /// Builds a square, gently waved collision grid centred on the origin, with heights within 0.3
    /// m of zero. A size of 60 with 30 cells gives 2 m cells, 961 vertices and 1800 triangles.
    /// </summary>
    static void Ground(float size, int cells)
    {
        var mesh = new Mesh("Ground");
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = -size / 2 + size * x / cells, fz = -size / 2 + size * z / cells;
                // Vertices are stored row by row along x; the triangle indices below rely on this
                // layout.
                verts[z * (cells + 1) + x] = new Vector3(fx, 0.3f * MathF.Sin(fx * 0.3f) * MathF.Cos(fz * 0.3f), fz);
            }
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // a and b are neighbours in x, c and d the same pair one row further in z. With 30
                // cells the first cell has 0, 1, 31 and 32.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Both triangles are wound the same way, so the cross product of their edges
                // points up; swapping two indices would turn one over.
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        mesh.vertices = verts;
        mesh.triangles = tris.ToArray();
        var go = new GameObject("Ground");
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    /// <summary>
    /// Places bodies in square layers above the ground, cycling through four shapes. The same count
    /// and seed give the same scene, which Determinism depends on.
    /// </summary>
    static List<Rigidbody> Scatter(int count, int seed)
    {
        var rng = new System.Random(seed);
        var list = new List<Rigidbody>(count);
        // Aims at about four layers, rounding the side up: 500 gives 12, 200 gives 8.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        for (int i = 0; i < count; i++)
        {
            // With a side of 12, body 150 lands in layer 1, cell 6.
            int layer = i / (side * side), cell = i % (side * side);
            var go = new GameObject($"Body{i}");
            // Each body takes four random numbers in a fixed order, two for offset and two for
            // rotation. An added or reordered draw changes the layout of the bodies after it.
            go.transform.position = new Vector3((cell % side - side / 2f) * 1.6f + (float)rng.NextDouble() * 0.2f,
                                                2f + layer * 1.8f, (cell / side - side / 2f) * 1.6f + (float)rng.NextDouble() * 0.2f);
            go.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            switch (i % 4)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(1f, 0.6f, 0.8f); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.45f; break;
                case 2: go.AddComponent<CapsuleCollider>().height = 1.4f; go.GetComponent<CapsuleCollider>()!.radius = 0.3f; break;
                default:
                    go.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.3f, 0.5f);
                    // The child has a collider but no Rigidbody, making it part of the parent's
                    // body. Its box starts 0.15 m up, exactly where the lower box ends.
                    var child = new GameObject("Cab");
                    child.transform.SetParent(go.transform, false);
                    child.transform.localPosition = new Vector3(0f, 0.3f, 0f);
                    child.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 0.5f);
                    break;
            }
            // Masses run from 1 to 5; cycling by five against four shapes gives each shape every
            // mass.
            rb.mass = 1f + i % 5;
            list.Add(rb);
        }
        return list;
    }

    // ---- (b) cars on wheel colliders with scene queries ----------------------------------

    /// <summary>Median milliseconds per step of 30 four-wheel cars driving circles on the mesh ground while a component makes 40 queries a step.</summary>
    static double CarsWithQueries(out int grounded)
    {
        Runtime.Reset();
        var world = JitterPhysics.Install();
        Ground(160f, 48);
        var wheels = new List<WheelCollider>();
        for (int i = 0; i < 30; i++)
        {
            // Six columns by five rows, 22 m apart, reach from -55 to 55 in x and -44 to 44 in z,
            // inside the 160 m ground.
            var at = new Vector3((i % 6 - 2.5f) * 22f, 1.1f, (i / 6 - 2f) * 22f);
            wheels.AddRange(BenchCar(at, heading: i * 37f, steer: i % 2 == 0 ? 14f : -14f));
        }
        // Added before the warm-up, so the queries run inside the timed frames and count towards
        // the median.
        new GameObject("Queries").AddComponent<QueryLoad>();
        for (int i = 0; i < 25; i++) Runtime.Frame(Dt);
        var samples = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            var sw = Stopwatch.StartNew();
            Runtime.Frame(Dt);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // A check on the scenario: a low count would mean that many cars were not driving on their
        // wheels.
        grounded = wheels.Count(w => w.isGrounded);
        GC.KeepAlive(world);
        Runtime.Reset();
        samples.Sort();
        return samples[samples.Count / 2];
    }

    /// <summary>A 1500 kg box car whose rear wheels drive and front wheels hold a steer angle.</summary>
    static WheelCollider[] BenchCar(Vector3 position, float heading, float steer)
    {
        var root = new GameObject("Car");
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, heading, 0f);
        var shell = root.AddComponent<BoxCollider>();
        // The shell's underside sits 0.05 m above the root while the wheels reach 0.35 m below
        // their mounts, keeping the box clear of the ground.
        shell.center = new Vector3(0f, 0.35f, 0f);
        shell.size = new Vector3(1.8f, 0.6f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        // Puts the centre of mass at wheel mount height, below the shell's middle, which makes
        // tipping in the constant turn less likely.
        rb.centerOfMass = Vector3.zero;
        var result = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(i < 2 ? "Front" : "Rear");
            w.transform.SetParent(root.transform, false);
            // Indices 0 and 1 are the front pair, 2 and 3 the rear; even ones sit at negative x.
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.4f : -1.4f);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            if (i < 2) wc.steerAngle = steer; else wc.motorTorque = 250f;
            result[i] = wc;
        }
        return result;
    }

    /// <summary>40 queries each physics step: rays down and across, sphere casts and overlap spheres.</summary>
    sealed class QueryLoad : Component
    {
        /// <summary>
        /// Counts physics steps and moves the queries along z, so they do not repeat one spot.
        /// </summary>
        int _step;

        /// <summary>
        /// Results are dropped, since only the cost of the queries matters here.
        /// </summary>
        protected override void FixedUpdate()
        {
            _step++;
            for (int i = 0; i < 20; i++)
            {
                // z wraps within -60 to 60: at step 1 the first ray is at -59.63.
                float x = -70f + 7f * i, z = -60f + (_step * 0.37f + i * 5f) % 120f;
                if (i % 2 == 0) Physics.Raycast(new Vector3(x, 10f, z), Vector3.down, out _, 20f);
                else Physics.RaycastAll(new Vector3(-80f, 0.8f, z), Vector3.right, 160f);
            }
            for (int i = 0; i < 10; i++)
                Physics.SphereCast(new Vector3(-60f + 12f * i, 1f, -70f), 0.5f, Vector3.forward, out _, 140f);
            // The row of spheres advances 0.5 m a step and returns to -50 every 200 steps.
            for (int i = 0; i < 10; i++)
                Physics.OverlapSphere(new Vector3(-50f + 10f * i, 0.5f, (_step * 0.5f) % 100f - 50f), 6f);
        }
    }
}
