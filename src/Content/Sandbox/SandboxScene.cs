/*
 * Builds a self-running demo yard in code and supplies the two components that keep it moving.
 * Build sets up light and camera, then the static yard, the crates, the ball, the particle
 * emitters and last the widget panel. BuildCrates must run before BuildBall, because the list it
 * returns is handed to SandboxBallLauncher. From then on the engine's callbacks drive the scene:
 * SandboxOrbitCamera moves the camera in LateUpdate, while the launcher counts down in Update,
 * puts the crates back and fires the ball. Static pieces are gathered under one yard object and
 * merged, and the moving ones stay outside it.
 */
namespace Ironyard.Content.Sandbox;

/// <summary>
/// A test yard for the presentation layer on its own (<c>--scene sandbox</c>): a lit,
/// fogged yard of static blocks, ramps and pillars (merged per material), stacks of
/// physics crates that a heavy ball knocks over every few seconds (Space launches it at
/// once), a smoking chimney, a slowly orbiting camera (arrow keys steer it) and a panel
/// with every interface widget.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>Outside the range of game modes, so it never collides with a mode's scene.</summary>
    public const int BuildIndex = 100;

    static readonly Color Sky = new(0.62f, 0.76f, 0.92f);

    public static void Build(Scene scene)
    {
        var cam = Scenes.OutdoorLight.Set(Sky, new Color(0.36f, 0.39f, 0.46f), 35f, 130f,
            Quaternion.Euler(48f, -35f, 0f), new Color(1f, 0.95f, 0.86f));
        var orbit = cam.gameObject.AddComponent<SandboxOrbitCamera>();
        // Start runs later than AddComponent, so a focus assigned here is in place before the
        // camera is first posed.
        orbit.focus = new Vector3(0f, 1.5f, 2f);

        BuildYard();
        var crates = BuildCrates();
        BuildBall(crates);
        BuildChimney();

        SandboxWidgets.Build();
    }

    // ---- static yard: merged per material ----------------------------------------------

    static void BuildYard()
    {
        var yard = new GameObject("Yard");

        var grass = new Material(Shader.standard)
        {
            name = "Grass",
            mainTexture = TextureGenerator.Checker(128, 8, new Color(0.42f, 0.62f, 0.30f), new Color(0.36f, 0.56f, 0.26f)),
            mainTextureScale = new Vector2(10f, 10f),
        };
        // The plane gets no collider of its own because a box is fitted below. A plane mesh is 10
        // units wide, so the scale of 16 makes the yard 160 units across.
        var ground = Primitives.CreateObject(PrimitiveType.Plane, grass, withCollider: false, name: "Ground");
        ground.transform.SetParent(yard.transform, false);
        ground.transform.localScale = new Vector3(16f, 1f, 16f);
        var floor = ground.AddComponent<BoxCollider>();
        // Centre and size are in the ground's local scale: 10 x 16 gives 160 units each way and 1
        // unit of thickness. The centre at -0.5 puts the top face at y = 0, level with the drawn
        // plane.
        floor.center = new Vector3(0f, -0.5f, 0f);
        floor.size = new Vector3(10f, 1f, 10f);

        // One vertex-coloured material for all the blocks: colour lives in the vertices, so they merge.
        var painted = Material.Lit(Color.white, "Painted");
        var concrete = Material.Lit(new Color(0.72f, 0.72f, 0.70f), "Concrete");

        // A fence of posts and rails round the yard.
        var fenceColor = new Color(0.55f, 0.38f, 0.22f);
        // Lays one side out along z = 30 and turns it by 0, 90, 180 and 270 degrees. Posts run
        // from x = -30 to 30 in steps of 3 and the rails are 60 long to match, so change the
        // count, the spacing and the rail length together.
        for (int side = 0; side < 4; side++)
        {
            var rot = Quaternion.Euler(0f, side * 90f, 0f);
            for (int i = -10; i <= 10; i++)
                Block(yard, painted, rot * new Vector3(i * 3f, 0.75f, 30f), new Vector3(0.3f, 1.5f, 0.3f), rot, fenceColor);
            Block(yard, painted, rot * new Vector3(0f, 1.1f, 30f), new Vector3(60f, 0.15f, 0.12f), rot, fenceColor * 1.1f);
            Block(yard, painted, rot * new Vector3(0f, 0.5f, 30f), new Vector3(60f, 0.15f, 0.12f), rot, fenceColor * 1.1f);
        }

        // Sheds: coloured walls with a roof.
        Shed(yard, painted, new Vector3(-16f, 0f, 14f), 20f, new Color(0.85f, 0.30f, 0.25f));
        Shed(yard, painted, new Vector3(15f, 0f, 16f), -15f, new Color(0.25f, 0.50f, 0.85f));
        Shed(yard, painted, new Vector3(18f, 0f, -14f), 70f, new Color(0.95f, 0.75f, 0.20f));

        // Ramps and pillars.
        for (int i = 0; i < 3; i++)
        {
            // The ramps stand at x = -9, 0 and 9 with yaws of 20, 0 and -20 degrees, so only the
            // middle one lies straight along the ball's line. Their y of 0.6 is half the 1.2
            // height, which rests them on the ground.
            var ramp = Primitives.CreateObject(PrimitiveType.Wedge, concrete, name: $"Ramp{i}");
            ramp.transform.SetParent(yard.transform, false);
            // The middle ramp sends the ball flying into the crates.
            ramp.transform.localPosition = new Vector3(-9f + i * 9f, 0.6f, -9f);
            ramp.transform.localRotation = Quaternion.Euler(0f, (i - 1) * -20f, 0f);
            ramp.transform.localScale = new Vector3(4f, 1.2f, 6f);
        }
        var pillarMat = Material.Lit(new Color(0.80f, 0.80f, 0.86f), "Pillar");
        for (int i = 0; i < 8; i++)
        {
            // Dividing by 8f keeps the fraction; integer division would give 0 for all eight
            // pillars. The steps are 45 degrees, and the added 22.5 gives 22.5, 67.5 and so on,
            // round a circle of radius 26 that stays inside the fence at 30.
            float a = i / 8f * 360f;
            var p = Primitives.CreateObject(PrimitiveType.Cylinder, pillarMat, name: $"Pillar{i}");
            p.transform.SetParent(yard.transform, false);
            p.transform.localPosition = Quaternion.Euler(0f, a + 22.5f, 0f) * new Vector3(0f, 1.5f, 26f);
            // A cylinder mesh is 2 units high, so a y scale of 1.5 makes a 3-unit pillar whose
            // centre belongs at y = 1.5. The barrels follow the same rule with 0.6 for both.
            p.transform.localScale = new Vector3(1.2f, 1.5f, 1.2f);
        }
        // Barrels in a row: orange cylinders.
        var barrel = Material.Lit(new Color(0.95f, 0.45f, 0.10f), "Barrel");
        for (int i = 0; i < 6; i++)
        {
            var b = Primitives.CreateObject(PrimitiveType.Cylinder, barrel, name: $"Barrel{i}");
            b.transform.SetParent(yard.transform, false);
            b.transform.localPosition = new Vector3(-22f + i * 1.3f, 0.6f, -4f);
            b.transform.localScale = new Vector3(0.9f, 0.6f, 0.9f);
        }

        // Must stay the last step: it merges the children that exist now, so a piece added to the
        // yard later would not be in the batch, and a merged piece can no longer be moved by its
        // own transform.
        StaticBatchingUtility.Combine(yard);
    }

    /// <summary>
    /// Adds one box to the yard, drawn and solid. The mesh is a unit cube and the size goes into
    /// the transform's scale, so blocks of different sizes can share a mesh as long as their colour
    /// is the same.
    /// </summary>
    static void Block(GameObject parent, Material material, Vector3 position, Vector3 size, Quaternion rotation, Color color)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.zero, Vector3.one, color);
        var go = new GameObject("Block");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = SharedBlock(color);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Block meshes by exact colour. The fence needs just two entries, one for the posts and one
    /// for the lighter rails.
    /// </summary>
    static readonly Dictionary<Color, Mesh> Blocks = new();

    static Mesh SharedBlock(Color color)
    {
        // The dictionary is static and can outlive the meshes in it, so an entry whose mesh has
        // been destroyed is rebuilt and overwritten here.
        if (Blocks.TryGetValue(color, out var m) && m.IsAlive) return m;
        var b = new MeshBuilder();
        b.AddBox(Vector3.zero, Vector3.one, color);
        return Blocks[color] = b.ToMesh("Block");
    }

    /// <summary>
    /// Builds a whole shed as one vertex-coloured mesh with its origin at floor level, so the given
    /// position is the spot on the ground and the yaw turns door, window and roof together.
    /// </summary>
    static void Shed(GameObject parent, Material material, Vector3 at, float yaw, Color wall)
    {
        var b = new MeshBuilder();
        var roof = new Color(0.35f, 0.32f, 0.30f);
        b.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 4f), wall);
        // Door and window are centred at z = -2.02, just beyond the wall face at -2, so they show
        // in front of the wall instead of flickering in the same plane.
        b.AddBox(new Vector3(0f, 1.0f, -2.02f), new Vector3(1.2f, 2f, 0.05f), new Color(0.30f, 0.20f, 0.12f)); // door
        b.AddBox(new Vector3(-1.8f, 1.8f, -2.02f), new Vector3(1.0f, 0.8f, 0.05f), new Color(0.75f, 0.88f, 0.95f)); // window
        // The matrix applies to shapes added after it is set, so the walls above are unaffected.
        // The second wedge is turned by 180 degrees to mirror the first, and the two 2.2-deep
        // halves cover 4.4 units over walls 4 deep.
        b.matrix = Matrix4x4.TRS(new Vector3(0f, 3.6f, 0f), Quaternion.identity, Vector3.one);
        b.AddWedge(new Vector3(0f, 0f, -1.1f), new Vector3(6.4f, 1.2f, 2.2f), roof);
        b.matrix = Matrix4x4.TRS(new Vector3(0f, 3.6f, 1.1f), Quaternion.Euler(0f, 180f, 0f), Vector3.one);
        b.AddWedge(Vector3.zero, new Vector3(6.4f, 1.2f, 2.2f), roof);
        var go = new GameObject("Shed");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Shed");
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        var c = go.AddComponent<BoxCollider>();
        // The collider matches the wall box only, 3 units high from the floor; the roof is not
        // part of it.
        c.center = new Vector3(0f, 1.5f, 0f);
        c.size = new Vector3(6f, 3f, 4f);
    }

    // ---- physics props -----------------------------------------------------------------

    static List<Rigidbody> BuildCrates()
    {
        var crates = new List<Rigidbody>();
        var colours = new[]
        {
            Material.Lit(new Color(0.90f, 0.25f, 0.22f), "Crate Red"),
            Material.Lit(new Color(0.22f, 0.55f, 0.90f), "Crate Blue"),
            Material.Lit(new Color(0.98f, 0.80f, 0.20f), "Crate Yellow"),
            Material.Lit(new Color(0.30f, 0.80f, 0.40f), "Crate Green"),
        };
        var root = new GameObject("Crates");
        int n = 0;
        // Two pyramids and a wall, in the ball's path.
        foreach (var (origin, rows) in new[] { (new Vector3(0f, 0f, 3f), 4), (new Vector3(4.5f, 0f, 6f), 3) })
        {
            // Each row is one crate shorter than the one below, so 4 rows hold 4 + 3 + 2 + 1 = 10
            // crates and 3 rows hold 6.
            for (int row = 0; row < rows; row++)
            for (int i = 0; i < rows - row; i++)
            {
                // Subtracting half the row's span centres it on the origin: the bottom row of four
                // gets x offsets -1.575, -0.525, 0.525 and 1.575. The next row of three gets
                // -1.05, 0 and 1.05, so each crate rests over a gap.
                var pos = origin + new Vector3((i - (rows - row - 1) * 0.5f) * 1.05f, 0.5f + row * 1.0f, 0f);
                crates.Add(Crate(root, colours[n++ % colours.Length], pos));
            }
        }
        for (int row = 0; row < 3; row++)
        for (int i = 0; i < 6; i++)
            crates.Add(Crate(root, colours[(row + i) % colours.Length], new Vector3(-4.5f + i * 1.05f, 0.5f + row, 10f)));
        return crates;
    }

    static Rigidbody Crate(GameObject parent, Material material, Vector3 position)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, material, name: "Crate");
        go.transform.SetParent(parent.transform, false);
        go.transform.position = position;
        // Slightly under a unit, so crates whose centres are 1 apart start with a 0.02 gap instead
        // of overlapping, which would make the physics push the stacks apart.
        go.transform.localScale = Vector3.one * 0.98f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        return rb;
    }

    /// <summary>
    /// Makes the ball 30 times as heavy as a crate, 60 against 2, so it ploughs through the stacks.
    /// The launcher reads its fields in Start and Update, after they are assigned here, and keeps a
    /// reference to the same crate list.
    /// </summary>
    static void BuildBall(List<Rigidbody> crates)
    {
        var mat = Material.Lit(new Color(0.20f, 0.20f, 0.24f), "Ball");
        var ball = Primitives.CreateObject(PrimitiveType.Sphere, mat, name: "Ball");
        ball.transform.localScale = Vector3.one * 1.6f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 60f;
        var launcher = ball.AddComponent<SandboxBallLauncher>();
        launcher.start = new Vector3(0f, 1.2f, -18f);
        launcher.target = new Vector3(0f, 1f, 6f);
        launcher.crates = crates;
        // The first launch comes about a second later, so the ball is put at its starting point
        // now.
        ball.transform.position = launcher.start;
    }

    static void BuildChimney()
    {
        var smokeGo = new GameObject("Chimney Smoke");
        smokeGo.transform.position = new Vector3(-16.5f, 5.2f, 14.5f);
        smokeGo.transform.rotation = Quaternion.Euler(-90f, 0f, 0f); // forward = up
        var smoke = smokeGo.AddComponent<ParticleEmitter>();
        smoke.rate = 14f;
        smoke.lifetime = 4f;
        smoke.speed = 1.6f;
        smoke.spread = 14f;
        smoke.startSize = 0.6f;
        smoke.endSize = 2.4f;
        smoke.startColor = new Color(0.55f, 0.55f, 0.58f, 0.8f);
        smoke.endColor = new Color(0.85f, 0.85f, 0.88f, 0f);
        // The pull points up and sideways, so the smoke keeps rising and drifts towards +x.
        smoke.gravity = new Vector3(0.5f, 0.25f, 0f);

        var fountainGo = new GameObject("Sparks");
        fountainGo.transform.position = new Vector3(15.5f, 0.2f, -3f);
        fountainGo.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var sparks = fountainGo.AddComponent<ParticleEmitter>();
        sparks.rate = 40f;
        sparks.lifetime = 1.4f;
        sparks.speed = 6f;
        sparks.spread = 12f;
        sparks.startSize = 0.25f;
        sparks.endSize = 0.05f;
        sparks.startColor = new Color(1f, 0.85f, 0.35f, 1f);
        sparks.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        // At speed 6 against 9.8 a spark fired straight up climbs about 36 / 19.6 = 1.8 units and
        // is back at its starting height after 1.2 seconds, within its 1.4-second life.
        sparks.gravity = new Vector3(0f, -9.8f, 0f);
        sparks.material = new Material(Shader.Find("Particles/Additive")) { mainTexture = ParticleEmitter.defaultMaterial.mainTexture };
    }
}

/// <summary>Circles the yard slowly, looking at its middle; the horizontal axis turns it faster either way.</summary>
public sealed class SandboxOrbitCamera : Component
{
    public Vector3 focus;
    public float radius = 24f;
    public float height = 10f;
    public float degreesPerSecond = 6f;
    public float angle = 200f;

    protected override void LateUpdate()
    {
        // With the axis at 0 a lap takes 360 / 6 = 60 seconds. Full deflection gives 51 degrees
        // per second one way and -39 the other, since the slow drift is always added.
        angle += (degreesPerSecond + Input.GetAxis("Horizontal") * 45f) * Time.deltaTime;
        // At angle 0 the camera is on the -z side of the focus. The starting angle of 200 puts it
        // at about x = 8.2, z = 22.6 from the focus, looking back across the yard.
        var offset = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, 0f, -radius);
        transform.position = focus + offset + Vector3.up * height;
        transform.LookAt(focus);
    }

    /// <summary>
    /// Takes one step at once, so the camera is already on its orbit before the first Update.
    /// </summary>
    protected override void Start() => LateUpdate();
}

/// <summary>Rolls the heavy ball into the crates every few seconds (Space: at once); the crates go back after each run.</summary>
public sealed class SandboxBallLauncher : Component
{
    public Vector3 start;
    public Vector3 target;
    public float speed = 20f;
    public float interval = 8f;
    public List<Rigidbody> crates = new();

    /// <summary>
    /// Poses of the crates as they stood at Start, index for index with the crate list; reordering
    /// that list later would send crates to the wrong places.
    /// </summary>
    readonly List<(Vector3 pos, Quaternion rot)> _home = new();
    Rigidbody? _body;
    /// <summary>
    /// Seconds until the next launch. It starts at 1 so that the first run comes early, and is set
    /// to the interval after each launch.
    /// </summary>
    float _next = 1f;
    int _launches;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        foreach (var c in crates) _home.Add((c.transform.position, c.transform.rotation));
    }

    protected override void Update()
    {
        // Zeroing the countdown lets the lines below launch in this same frame and restart the
        // full interval.
        if (Input.GetKeyDown(KeyCode.Space)) _next = 0f;
        _next -= Time.deltaTime;
        if (_next > 0f || _body is null) return;
        _next = interval;
        // The first launch skips the reset because the crates have not been hit yet.
        if (_launches++ > 0) ResetCrates();
        // Body and transform are both moved, so physics and drawing agree at once. The spin is
        // cleared as well, or the roll of the last run would carry over into the new one.
        _body.position = start;
        transform.position = start;
        _body.angularVelocity = Vector3.zero;
        _body.velocity = (target - start).normalized * speed;
    }

    void ResetCrates()
    {
        // The second bound covers crates added to the list after Start, which have no stored pose
        // and are left where they are.
        for (int i = 0; i < crates.Count && i < _home.Count; i++)
        {
            var c = crates[i];
            // A destroyed crate is skipped but keeps its index, so the later ones still match
            // their poses.
            if (!c) continue;
            c.velocity = Vector3.zero;
            c.angularVelocity = Vector3.zero;
            c.position = _home[i].pos;
            c.rotation = _home[i].rot;
            c.transform.SetPositionAndRotation(_home[i].pos, _home[i].rot);
        }
    }
}
