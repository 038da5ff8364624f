/*
 * Generates the whole yard from code: coloured boxes, painted quads and fences go into shared mesh
 * builders, while box colliders become scene objects at once. Build creates the root and one Parts
 * object, passes that object through the section methods from Grounds to Beyond, and then flushes
 * the collected geometry into meshes. The sections draw through helpers such as Box, Placed, Paint
 * and Fence, which pick a builder by material. Flush has to come after the last section and before
 * static batching, since geometry added later would reach no mesh. Coordinates are metres in the
 * root's frame, with y up and the ground at 0.
 */
using Ironyard.Content.City;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The jail story's yard: the inside of the city's prison compound, drawn in the city's
/// low-poly look. The same grey perimeter wall with its coping and razor wire, watch towers
/// with dark cabins and orange roofs in the corners and either side of the closed steel gate
/// on the east wall, a cell block with barred windows facing the yard, a fenced sally port
/// inside the gate, a caged basketball court, benches, floodlight masts and the yellow line
/// the guards watch along the south wall. The player starts in the middle of the yard (the
/// origin) looking north at the cell block; the level markers stand on open ground.
/// Everything is merged into a few meshes: one lit vertex-coloured, one unlit for the lamps,
/// one blended for the chain-link.
/// </summary>
public static class PrisonInside
{
    // Inner faces of the perimeter wall.
    public const float West = -40f, East = 40f, South = -25f, North = 45f;
    /// <summary>
    /// The wall grows outward from the inner faces, so the east wall fills x 40 to 41.2. The gate
    /// opening runs from z -5 to 5, and both Perimeter and Gate build to that same half width.
    /// </summary>
    public const float WallHeight = 8f, WallThickness = 1.2f, GateHalfWidth = 5f;
    /// <summary>The front of the cell block (the yard side).</summary>
    public const float CellBlockFront = 12f;

    static readonly Color Wall = new(0.62f, 0.60f, 0.57f);      // the city's compound wall
    static readonly Color Concrete = new(0.55f, 0.52f, 0.48f);  // the city's compound ground
    static readonly Color CellWall = new(0.72f, 0.70f, 0.66f);
    static readonly Color Steel = new(0.30f, 0.33f, 0.36f);
    static readonly Color Galvanised = new(0.62f, 0.64f, 0.66f);
    static readonly Color Glass = new(0.22f, 0.26f, 0.30f);
    static readonly Color Pane = new(0.12f, 0.14f, 0.17f);
    static readonly Color Orange = new(0.95f, 0.55f, 0.15f);
    static readonly Color Wire = new(0.26f, 0.27f, 0.29f);
    static readonly Color LampLight = new(1f, 0.96f, 0.82f);

    /// <summary>
    /// The state shared by one build: materials, mesh builders still being filled and the parent of
    /// the colliders. Build makes a new one, so nothing carries over between yards.
    /// </summary>
    sealed class Parts
    {
        readonly Dictionary<Material, List<MeshBuilder>> _builders = new();
        public readonly Material Lit, Lamp, Fence;
        public readonly Transform Colliders;
        public int ColliderCount;

        public Parts(Transform root)
        {
            Lit = new Material(Shader.standard) { name = "PrisonGround", mainTexture = TextureGenerator.Noise(128, 6f, new Color(0.9f, 0.9f, 0.9f), Color.white, seed: 11) };
            Lamp = Material.Unlit(Color.white, "PrisonLamp");
            Fence = new Material(Shader.Find("Transparent/Diffuse")) { name = "PrisonFence", mainTexture = ChainLink() };
            Colliders = new GameObject("Colliders").transform;
            Colliders.SetParent(root, false);
        }

        /// <summary>A builder of that material with room left, its matrix reset.</summary>
        public MeshBuilder B(Material m)
        {
            if (!_builders.TryGetValue(m, out var list)) _builders[m] = list = new List<MeshBuilder>();
            // The limit is tested only when a builder is fetched. Whatever the caller then adds
            // goes into that builder even if it passes 50000, so code that draws a lot should
            // fetch again rather than hold on to one.
            if (list.Count == 0 || list[^1].vertexCount > 50000) list.Add(new MeshBuilder());
            var b = list[^1];
            b.matrix = Matrix4x4.identity;
            return b;
        }

        /// <summary>
        /// Adds an invisible box from two opposite corners; min must not exceed max on any axis or
        /// the size turns negative. The ground, from (-300, -1, -300) to (300, 0, 300), gets its
        /// centre at (0, -0.5, 0) and a size of (600, 1, 600).
        /// </summary>
        public void Collider(string name, Vector3 min, Vector3 max)
        {
            var go = new GameObject(name);
            go.transform.SetParent(Colliders, false);
            go.transform.localPosition = (min + max) * 0.5f;
            go.AddComponent<BoxCollider>().size = max - min;
            ColliderCount++;
        }

        /// <summary>
        /// Turns each builder into one object with its own mesh, named after the material and its
        /// index, such as "PrisonGround 0". The builder lists are left as they are, so a second
        /// call would create a second set of objects.
        /// </summary>
        public void Flush(Transform root)
        {
            foreach (var (m, list) in _builders)
                for (int i = 0; i < list.Count; i++)
                {
                    var go = new GameObject($"{m.name} {i}");
                    go.transform.SetParent(root, false);
                    go.AddComponent<MeshFilter>().sharedMesh = list[i].ToMesh($"{m.name} {i}");
                    go.AddComponent<MeshRenderer>().sharedMaterial = m;
                }
        }
    }

    /// <summary>Builds the compound under a new root object "JailYard" and returns it.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("JailYard");
        var p = new Parts(root.transform);
        Grounds(p);
        Perimeter(p);
        Gate(p);
        // Two towers flank the gate at z -14 and 14, the other four stand on the corners of the
        // inner wall faces. A tower is centred on the point given, so its shaft straddles the wall
        // line.
        foreach (var (x, z) in new[] { (West, South), (East, South), (West, North), (East, North), (East, -14f), (East, 14f) })
            Tower(p, x, z);
        CellBlock(p);
        Court(p);
        Furniture(p);
        Masts(p);
        Beyond(p);
        p.Flush(root.transform);
        // Combine works on renderers already under the root, so it has to follow Flush; run
        // earlier it would find no meshes.
        StaticBatchingUtility.Combine(root);
        Debug.Log($"Prison yard built: {p.ColliderCount} colliders.");
        return root;
    }

    // ---- shapes -------------------------------------------------------------------------

    static void Box(Parts p, Vector3 min, Vector3 max, Color c, string? collider = null, float ao = 0.75f)
    {
        // The corners are in yard coordinates and the same pair serves the drawing and the
        // collider, so the two cannot drift apart. Without a collider name the box is scenery that
        // things pass through.
        Geo.Box(p.B(p.Lit), min, max, c, ao);
        if (collider != null) p.Collider(collider, min, max);
    }

    /// <summary>A box in a placed frame (rotated parts: wire brackets, lamp heads, hatching).</summary>
    static void Placed(Parts p, Material m, Matrix4x4 frame, Vector3 min, Vector3 max, Color c, float ao = 1f)
    {
        // The corners are in the frame's own axes, so a rotated part is still written as a plain
        // box. There is no collider option: Parts.Collider builds boxes aligned with the yard's
        // axes, which would not follow the rotation.
        var b = p.B(m);
        b.matrix = frame;
        Geo.Box(b, min, max, c, ao);
        b.matrix = Matrix4x4.identity;
    }

    /// <summary>
    /// Paint layers are told apart by tiny steps in y, since two surfaces at one height would
    /// flicker against each other. In the yard the concrete lies at 0.01, joints at 0.013, gravel
    /// at 0.015 and markings at 0.02, so new paint needs a height that fits its place in that
    /// order.
    /// </summary>
    static void Paint(Parts p, float minX, float minZ, float maxX, float maxZ, float y, Color c) =>
        Geo.Flat(p.B(p.Lit), minX, minZ, maxX, maxZ, y, c, 4f);

    /// <summary>An upward-facing quad of any four corners (arcs, slanted stripes).</summary>
    static void PaintQuad(Parts p, Vector2 a, Vector2 b2, Vector2 c2, Vector2 d, float y, Color c)
    {
        var b = p.B(p.Lit);
        Vector3 A = new(a.x, y, a.y), B = new(b2.x, y, b2.y), C = new(c2.x, y, c2.y), D = new(d.x, y, d.y);
        // A quad is visible from the side its winding faces, so the corners are put in the order
        // that looks up. For A (0, 0), B (1, 0), C (1, 1) and D (0, 1) in x and z the cross
        // product's y is -1, and B and D change places. Callers may go round either way, but the
        // corners must follow the outline.
        if (Vector3.Cross(B - A, C - A).y < 0f) (B, D) = (D, B);
        int i = b.AddVertex(A, Vector3.up, new Vector2(A.x, A.z) / 4f, c);
        b.AddVertex(B, Vector3.up, new Vector2(B.x, B.z) / 4f, c);
        b.AddVertex(C, Vector3.up, new Vector2(C.x, C.z) / 4f, c);
        b.AddVertex(D, Vector3.up, new Vector2(D.x, D.z) / 4f, c);
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A painted ring segment from angle a0 to a1 (radians, from +x toward +z).</summary>
    static void PaintArc(Parts p, Vector2 centre, float r, float a0, float a1, float width, float y, Color c)
    {
        // Pieces are about half a metre long, with at least two for a small arc. A half circle of
        // radius 1.8 is 5.65 m long and gets 11, the one of radius 6 is 18.85 m long and gets 37.
        int n = Math.Max(2, (int)(MathF.Abs(a1 - a0) * r / 0.5f));
        for (int i = 0; i < n; i++)
        {
            float t0 = a0 + (a1 - a0) * i / n, t1 = a0 + (a1 - a0) * (i + 1) / n;
            Vector2 d0 = new(MathF.Cos(t0), MathF.Sin(t0)), d1 = new(MathF.Cos(t1), MathF.Sin(t1));
            PaintQuad(p, centre + d0 * (r - width / 2f), centre + d0 * (r + width / 2f), centre + d1 * (r + width / 2f), centre + d1 * (r - width / 2f), y, c);
        }
    }

    static void Outline(Parts p, float minX, float minZ, float maxX, float maxZ, float w, float y, Color c)
    {
        Paint(p, minX, minZ, maxX, minZ + w, y, c);
        Paint(p, minX, maxZ - w, maxX, maxZ, y, c);
        Paint(p, minX, minZ, minX + w, maxZ, y, c);
        Paint(p, maxX - w, minZ, maxX, maxZ, y, c);
    }

    /// <summary>A lamp head aimed at <paramref name="target"/>: a dark housing with a lit face.</summary>
    static void LampHead(Parts p, Vector3 at, Vector3 target, float size = 0.6f)
    {
        // The frame's z axis points at the target, so the lit face at 0.1 to 0.13 sits in front of
        // the housing. The target must differ from the lamp's position, or there is no direction
        // to face. At size 0.6 the housing is 0.6 wide and 0.42 high.
        var frame = Matrix4x4.TRS(at, Quaternion.LookRotation(target - at), Vector3.one);
        float h = size * 0.5f;
        Placed(p, p.Lit, frame, new Vector3(-h, -h * 0.7f, -0.3f), new Vector3(h, h * 0.7f, 0.1f), Steel);
        Placed(p, p.Lamp, frame, new Vector3(-h * 0.85f, -h * 0.55f, 0.1f), new Vector3(h * 0.85f, h * 0.55f, 0.13f), LampLight);
    }

    /// <summary>A straight fence on posts between two points on the ground: rails, chain-link both ways, wire coil on top.</summary>
    static void Fence(Parts p, Vector3 a, Vector3 b, float height, bool coil = false)
    {
        var along = b - a;
        // The two ends must differ, because the direction is found by dividing by this length.
        // Both are expected at ground height: posts, rails and mesh rise from there.
        float len = along.magnitude;
        var dir = along / len;
        var side = new Vector3(dir.z, 0f, -dir.x) * 0.04f;
        // Counts the spans, each 3 m at most, and the loop adds one more post to close the row.
        // The 3.2 m gate leaf of the pen gets two spans and posts at 0, 1.6 and 3.2.
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 3f));
        for (int i = 0; i <= posts; i++)
        {
            var at = a + along * (i / (float)posts);
            Box(p, at + new Vector3(-0.05f, 0f, -0.05f), at + new Vector3(0.05f, height + 0.1f, 0.05f), Galvanised, ao: 0.85f);
        }
        var frame = Matrix4x4.TRS(a, Quaternion.LookRotation(dir), Vector3.one);
        foreach (float y in new[] { 0.1f, height * 0.5f, height })
            Placed(p, p.Lit, frame, new Vector3(-0.025f, y - 0.025f, 0f), new Vector3(0.025f, y + 0.025f, len), Galvanised, 0.9f);
        // The coil is a square bar 0.4 thick turned 45 degrees about the fence's length, which
        // gives it a diamond outline. Half its diagonal is 0.28, so centred 0.3 up its lowest edge
        // sits about 0.02 above the fence's height.
        if (coil)
            Placed(p, p.Lit, frame * Matrix4x4.TRS(new Vector3(0f, height + 0.3f, 0f), Quaternion.Euler(0f, 0f, 45f), Vector3.one),
                new Vector3(-0.2f, -0.2f, 0f), new Vector3(0.2f, 0.2f, len), Wire, 1f);
        // The mesh both ways round: one-sided quads, UVs in 0.5 m so the texture's diamonds stay wire-sized.
        var fb = p.B(p.Fence);
        var up = new Vector3(0f, height, 0f);
        // Swapping the ends reverses both the winding and the normal, so each quad faces outward
        // on its own side, 4 cm off the centre line. For a fence running toward +z the first faces
        // +x and the second -x.
        foreach (var (s, l, r) in new[] { (side, a, b), (-side, b, a) })
        {
            var n = Vector3.Cross(up, r - l).normalized;
            int i = fb.AddVertex(l + s, n, Vector2.zero, Color.white);
            fb.AddVertex(l + s + up, n, new Vector2(0f, height / 0.5f), Color.white);
            fb.AddVertex(r + s + up, n, new Vector2(len / 0.5f, height / 0.5f), Color.white);
            fb.AddVertex(r + s, n, new Vector2(len / 0.5f, 0f), Color.white);
            fb.AddTriangle(i, i + 1, i + 2);
            fb.AddTriangle(i, i + 2, i + 3);
        }
        // The collider is the bounding box of the two ends widened by 6 cm, so it fits fences that
        // run along x or z, as the ones here do. A diagonal fence would block the whole rectangle
        // between its ends. The coil lies above it.
        var lo = Vector3.Min(a, b) - new Vector3(0.06f, 0f, 0.06f);
        var hi = Vector3.Max(a, b) + new Vector3(0.06f, height, 0.06f);
        p.Collider("Fence", lo, hi);
    }

    /// <summary>Diamond chain-link: galvanised wire on clear, tiling; mipmaps fade it to a grey veil far off.</summary>
    static Texture2D ChainLink()
    {
        const int size = 32;
        var t = new Texture2D(size, size, TextureFormat.RGBA32, true) { name = "ChainLink", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Two families of diagonals, two pixels wide and repeating after 16, cross into
            // diamonds; 16 divides 32, so the edges of the tile match up. Adding the size keeps
            // the remainder from going negative: x 0 and y 31 give 1 instead of -15.
            int d1 = (x + y) % (size / 2), d2 = (x - y + size) % (size / 2);
            bool wire = d1 < 2 || d2 < 2;
            // Clear pixels carry mid grey with zero alpha, so when filtering mixes them with the
            // wire the colour goes toward grey and not black.
            t.SetPixel(x, y, wire ? new Color(0.70f, 0.72f, 0.74f, 1f) : new Color(0.5f, 0.5f, 0.5f, 0f));
        }
        t.Apply();
        return t;
    }

    // ---- the compound -------------------------------------------------------------------

    static void Grounds(Parts p)
    {
        // One ground collider under everything; outside the walls olive outskirts, inside concrete slabs.
        p.Collider("Ground", new Vector3(-300f, -1f, -300f), new Vector3(300f, 0f, 300f));
        var olive = new Color(0.46f, 0.50f, 0.32f);
        // Lays 100 m tiles from -500 to 500 in a chequer of two near shades; the collider above
        // covers only the inner 300 each way. The tile at x -500, z -400 gives -9, whose lowest
        // bit is 1, so it takes the darker shade.
        for (float x = -500f; x < 500f; x += 100f)
        for (float z = -500f; z < 500f; z += 100f)
            Geo.Flat(p.B(p.Lit), x, z, x + 100f, z + 100f, 0f, (((int)(x + z) / 100) & 1) == 0 ? olive : olive * 0.96f, 6f);
        float w = West - WallThickness, e = East + WallThickness, s = South - WallThickness, n = North + WallThickness;
        Paint(p, w, s, e, n, 0.01f, Concrete);
        // A gravel strip along the inside of the wall, where nobody walks.
        var gravel = new Color(0.50f, 0.47f, 0.42f);
        Paint(p, West, South, East, South + 2f, 0.015f, gravel);
        Paint(p, West, North - 2f, East, North, 0.015f, gravel);
        Paint(p, West, South + 2f, West + 2f, North - 2f, 0.015f, gravel);
        Paint(p, East - 2f, South + 2f, East, -GateHalfWidth - 1f, 0.015f, gravel);
        Paint(p, East - 2f, GateHalfWidth + 1f, East, North - 2f, 0.015f, gravel);
        // Slab joints every 6 m across the open yard.
        var joint = Concrete * 0.88f;
        for (float x = West + 2f + 6f; x < East - 2f; x += 6f) Paint(p, x - 0.04f, South + 2f, x + 0.04f, CellBlockFront, 0.013f, joint);
        for (float z = South + 2f + 6f; z < CellBlockFront; z += 6f) Paint(p, West + 2f, z - 0.04f, East - 2f, z + 0.04f, 0.013f, joint);

        // The guards' line: past it, along the south wall, you are seen.
        var yellow = CityLook.MarkingYellow;
        Paint(p, West + 2f, -19.65f, East - 2f, -19.35f, 0.02f, yellow);
        // Each stripe slants 3 m toward +x on its way to the line. The last starts at x 35.5 and
        // ends at 38.9, so the limit of East - 4 keeps it clear of the wall at 40.
        for (float x = West + 3f; x < East - 4f; x += 2.5f)
            PaintQuad(p, new Vector2(x, South + 2.1f), new Vector2(x + 0.4f, South + 2.1f), new Vector2(x + 3.4f, -19.8f), new Vector2(x + 3f, -19.8f), 0.02f, yellow * 0.95f);
        // Line-up spots in front of the cell block.
        for (float x = -16f; x <= 16f; x += 2f)
            if (MathF.Abs(x) > 3f) Paint(p, x - 0.25f, 9.6f, x + 0.25f, 10.1f, 0.02f, yellow);
    }

    /// <summary>
    /// Builds five straight runs from one table: walls along x reach past the corners by the wall's
    /// thickness and those along z stop at the inner faces, so corners are filled once. The east
    /// side has two runs, which leaves the gap that Gate fills.
    /// </summary>
    static void Perimeter(Parts p)
    {
        float t = WallThickness, h = WallHeight;
        // (along x?, inner face, outward sign, from, to)
        var walls = new (bool AlongX, float Face, float Out, float From, float To)[]
        {
            (true, South, -1f, West - t, East + t),
            (true, North, 1f, West - t, East + t),
            (false, West, -1f, South, North),
            (false, East, 1f, South, -GateHalfWidth),
            (false, East, 1f, GateHalfWidth, North),
        };
        foreach (var (alongX, face, o, from, to) in walls)
        {
            // The outward sign decides on which side of the inner face the thickness lies: the
            // south wall fills z -26.2 to -25, the north one 45 to 46.2.
            float lo = o > 0f ? face : face - t, hi = o > 0f ? face + t : face;
            // Maps wall coordinates to the yard: u along the run, y up, v across it. Most of the
            // loop is written in these, so one set of numbers serves both directions.
            Vector3 Pt(float u, float y, float v) => alongX ? new Vector3(u, y, v) : new Vector3(v, y, u);
            Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
            Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);
            void WallBox(float u0, float u1, float y0, float y1, float v0, float v1, Color c, string? col = null, float ao = 0.75f)
            {
                var a = Pt(u0, y0, v0); var b = Pt(u1, y1, v1);
                Box(p, Min(a, b), Max(a, b), c, col, ao);
            }
            WallBox(from, to, 0f, h, lo, hi, Wall, "PrisonWall", 0.65f);
            // Coping along the top and panel joints on the yard side.
            WallBox(from, to, h, h + 0.3f, lo - 0.15f, hi + 0.15f, Wall * 0.82f, ao: 1f);
            float inner = face - o * 0.04f;
            for (float u = from + 5f; u < to - 1f; u += 5f)
                WallBox(u - 0.06f, u + 0.06f, 0f, h, MathF.Min(face, inner), MathF.Max(face, inner), Wall * 0.86f, ao: 0.8f);
            // Razor wire: brackets leaning into the yard, three strands and a coil.
            var lean = alongX ? Quaternion.Euler(-o * 35f, 0f, 0f) : Quaternion.Euler(0f, 0f, o * 35f);
            // The lean tips the upright 35 degrees toward the yard on whichever side the wall is,
            // so a step of 1 along this direction rises 0.82 and goes 0.57 inward.
            var tip = lean * Vector3.up;
            var baseV = face + o * t * 0.5f;
            for (float u = from + 1.5f; u < to; u += 3f)
                Placed(p, p.Lit, Matrix4x4.TRS(Pt(u, h + 0.3f, baseV), lean, Vector3.one), new Vector3(-0.03f, 0f, -0.03f), new Vector3(0.03f, 1.1f, 0.03f), Wire);
            // The strands are placed by distance along the 1.1 m bracket. The outermost, at 1.08,
            // ends up 0.88 higher and 0.62 further in than the foot, about 2 cm past the inner
            // face.
            foreach (float s in new[] { 0.45f, 0.8f, 1.08f })
            {
                var c = Pt(0f, h + 0.3f, baseV) + tip * s;
                float cu = alongX ? c.x : c.z, cv = alongX ? c.z : c.x;
                WallBox(from, to, c.y - 0.015f, c.y + 0.015f, cv - 0.015f, cv + 0.015f, Wire, ao: 1f);
            }
            var coilAt = Pt((from + to) / 2f, h + 0.3f, baseV) + tip * 0.55f;
            var rot = alongX ? Quaternion.Euler(45f, 0f, 0f) : Quaternion.Euler(0f, 0f, 45f);
            float half = (to - from) / 2f;
            var size = alongX ? new Vector3(half, 0.2f, 0.2f) : new Vector3(0.2f, 0.2f, half);
            Placed(p, p.Lit, Matrix4x4.TRS(coilAt, rot, Vector3.one), -size, size, Wire * 0.9f);
        }
    }

    /// <summary>
    /// Closes the gap in the east wall and builds the pen and booth before it. Details are stacked
    /// toward the yard, from the leaf at 0.5 past the wall face through ribs at 0.42 and the top
    /// rail at 0.38 to the hazard band at 0.36, so they stay visible.
    /// </summary>
    static void Gate(Parts p)
    {
        float x0 = East, x1 = East + WallThickness, g = GateHalfWidth;
        // A closed sliding gate of steel with upright ribs toward the yard, between two tall posts.
        Box(p, new Vector3(x0 + 0.5f, 0f, -g), new Vector3(x0 + 0.9f, 6.5f, g), Steel, "PrisonGate", 0.8f);
        for (float z = -g + 0.4f; z < g; z += 0.6f)
            Box(p, new Vector3(x0 + 0.42f, 0.2f, z - 0.06f), new Vector3(x0 + 0.5f, 6.3f, z + 0.06f), Steel * 0.85f, ao: 0.9f);
        Box(p, new Vector3(x0 + 0.38f, 5.9f, -g), new Vector3(x0 + 0.5f, 6.5f, g), Steel * 0.8f, ao: 1f);
        // Hazard band at its foot.
        for (float z = -g; z < g; z += 0.8f)
            Box(p, new Vector3(x0 + 0.36f, 0f, z), new Vector3(x0 + 0.42f, 0.6f, MathF.Min(z + 0.4f, g)), CityLook.MarkingYellow, ao: 1f);
        // Mirroring by the sign swaps which edge is the smaller one: at -1 the post spans z -6.5
        // to -5, so the edges are sorted before they reach Box.
        foreach (float s in new[] { -1f, 1f })
        {
            float za = s * g, zb = s * (g + 1.5f);
            Box(p, new Vector3(x0 - 0.4f, 0f, MathF.Min(za, zb)), new Vector3(x1 + 0.4f, WallHeight + 2f, MathF.Max(za, zb)), Wall * 0.85f, "GatePost", 0.7f);
        }
        // A gantry over the gate with two lamps on the yard.
        Box(p, new Vector3(x0 - 0.3f, WallHeight + 0.8f, -g), new Vector3(x0 + 0.5f, WallHeight + 1.4f, g), Wall * 0.8f, ao: 1f);
        LampHead(p, new Vector3(x0 - 0.6f, WallHeight + 0.6f, -2.5f), new Vector3(28f, 0f, -1f));
        LampHead(p, new Vector3(x0 - 0.6f, WallHeight + 0.6f, 2.5f), new Vector3(28f, 0f, 1f));

        // The sally port: a fenced pen inside the gate, closed toward the yard.
        float pen = 28f, pz = 6.5f;
        // The side fences end 0.4 m short of the wall face, where the gate posts begin. Together
        // with the three runs at x 28 and the steel gate, their colliders form a closed ring at
        // ground level.
        Fence(p, new Vector3(pen, 0f, -pz), new Vector3(East - 0.4f, 0f, -pz), 4f, coil: true);
        Fence(p, new Vector3(pen, 0f, pz), new Vector3(East - 0.4f, 0f, pz), 4f, coil: true);
        Fence(p, new Vector3(pen, 0f, -pz), new Vector3(pen, 0f, -1.6f), 4f, coil: true);
        Fence(p, new Vector3(pen, 0f, 1.6f), new Vector3(pen, 0f, pz), 4f, coil: true);
        // Its own gate, closed: a framed leaf.
        Fence(p, new Vector3(pen, 0f, -1.6f), new Vector3(pen, 0f, 1.6f), 3.6f);
        Box(p, new Vector3(pen - 0.08f, 0f, -1.7f), new Vector3(pen + 0.08f, 4.2f, -1.5f), Steel, ao: 0.9f);
        Box(p, new Vector3(pen - 0.08f, 0f, 1.5f), new Vector3(pen + 0.08f, 4.2f, 1.7f), Steel, ao: 0.9f);
        Box(p, new Vector3(pen - 0.08f, 4.0f, -1.7f), new Vector3(pen + 0.08f, 4.2f, 1.7f), Steel, ao: 1f);
        // Keep-clear hatching on the pen's floor and a stop line before its gate.
        var yellow = CityLook.MarkingYellow;
        Outline(p, pen + 1f, -pz + 0.8f, East - 1f, pz - 0.8f, 0.2f, 0.02f, yellow);
        for (float x = pen + 1.5f; x < East - 3.5f; x += 1.6f)
            PaintQuad(p, new Vector2(x, -pz + 1f), new Vector2(x + 0.35f, -pz + 1f), new Vector2(x + 2.35f, pz - 1f), new Vector2(x + 2f, pz - 1f), 0.02f, yellow * 0.95f);
        Paint(p, pen - 1.6f, -2.2f, pen - 1.2f, 2.2f, 0.02f, CityLook.Marking);

        // The guard booth beside the pen.
        float bx0 = 31.5f, bx1 = 36.5f, bz0 = 8.5f, bz1 = 12f;
        Box(p, new Vector3(bx0, 0f, bz0), new Vector3(bx1, 1.1f, bz1), CellWall, "GuardBooth", 0.7f);
        Box(p, new Vector3(bx0 + 0.05f, 1.1f, bz0 + 0.05f), new Vector3(bx1 - 0.05f, 2.4f, bz1 - 0.05f), Glass, ao: 1f);
        foreach (var (x, z) in new[] { (bx0, bz0), (bx1, bz0), (bx0, bz1), (bx1, bz1) })
            Box(p, new Vector3(x - 0.1f, 1.1f, z - 0.1f), new Vector3(x + 0.1f, 2.4f, z + 0.1f), CellWall, ao: 1f);
        Box(p, new Vector3(bx0 - 0.4f, 2.4f, bz0 - 0.4f), new Vector3(bx1 + 0.4f, 2.7f, bz1 + 0.4f), Wall * 0.75f, ao: 1f);
        Box(p, new Vector3(bx0 + 1f, 0f, bz0 - 0.04f), new Vector3(bx0 + 1.9f, 2.1f, bz0), Steel, ao: 0.9f);
        // The lower wall brought its own collider up to 1.1; this second box stands in for the
        // glass, posts and roof, which are drawn without one. The roof's 0.4 m overhang is not
        // covered.
        p.Collider("GuardBooth", new Vector3(bx0, 1.1f, bz0), new Vector3(bx1, 2.7f, bz1));
    }

    /// <summary>
    /// Only the shaft, 4 m square and 14 m high, has a collider. Heights are absolute, so raising
    /// the shaft means moving the gallery, cabin and roof with it.
    /// </summary>
    static void Tower(Parts p, float x, float z)
    {
        var shaft = Wall * 0.9f;
        Box(p, new Vector3(x - 2f, 0f, z - 2f), new Vector3(x + 2f, 14f, z + 2f), shaft, "WatchTower", 0.65f);
        // A steel door at the foot toward the yard.
        float dx = x < 0f ? 2f : -2f;
        // The door goes on the side facing the middle of the yard, at x -38 for a western tower
        // and 38 for an eastern one, and stands 5 cm proud of the shaft.
        Box(p, new Vector3(x + dx - 0.05f, 0f, z - 0.5f), new Vector3(x + dx + 0.05f, 2.2f, z + 0.5f), Steel, ao: 0.9f);
        // The gallery: a slab, a railing, the cabin's sill, dark glass with posts, the orange roof.
        Box(p, new Vector3(x - 3.3f, 13.8f, z - 3.3f), new Vector3(x + 3.3f, 14.1f, z + 3.3f), Wall * 0.8f, ao: 1f);
        foreach (var (a, b) in new[] { ((-3.2f, -3.2f), (3.2f, -3.1f)), ((-3.2f, 3.1f), (3.2f, 3.2f)), ((-3.2f, -3.2f), (-3.1f, 3.2f)), ((3.1f, -3.2f), (3.2f, 3.2f)) })
            Box(p, new Vector3(x + a.Item1, 15.05f, z + a.Item2), new Vector3(x + b.Item1, 15.12f, z + b.Item2), Galvanised, ao: 1f);
        // One box sets posts along the two z sides, and the second, with the offsets swapped, sets
        // them along the two x sides, so the railing has posts at its corners and at the middle of
        // each side.
        foreach (float cx in new[] { -3.15f, 0f, 3.15f })
        foreach (float cz in new[] { -3.15f, 3.15f })
        {
            Box(p, new Vector3(x + cx - 0.04f, 14.1f, z + cz - 0.04f), new Vector3(x + cx + 0.04f, 15.1f, z + cz + 0.04f), Galvanised, ao: 1f);
            Box(p, new Vector3(x + cz - 0.04f, 14.1f, z + cx - 0.04f), new Vector3(x + cz + 0.04f, 15.1f, z + cx + 0.04f), Galvanised, ao: 1f);
        }
        Box(p, new Vector3(x - 2.6f, 14.1f, z - 2.6f), new Vector3(x + 2.6f, 14.9f, z + 2.6f), shaft, ao: 0.9f);
        Box(p, new Vector3(x - 2.5f, 14.9f, z - 2.5f), new Vector3(x + 2.5f, 16.5f, z + 2.5f), Glass, ao: 1f);
        foreach (float cx in new[] { -2.55f, 2.55f })
        foreach (float cz in new[] { -2.55f, 2.55f })
            Box(p, new Vector3(x + cx - 0.1f, 14.9f, z + cz - 0.1f), new Vector3(x + cx + 0.1f, 16.5f, z + cz + 0.1f), shaft, ao: 1f);
        Box(p, new Vector3(x - 3.4f, 16.5f, z - 3.4f), new Vector3(x + 3.4f, 17.2f, z + 3.4f), Orange, ao: 1f);
        Box(p, new Vector3(x - 2.8f, 17.2f, z - 2.8f), new Vector3(x + 2.8f, 17.5f, z + 2.8f), Wall * 0.7f, ao: 1f);
        // A searchlight on the roof aimed into the yard.
        var at = new Vector3(x + (x < 0f ? 1.8f : -1.8f), 17.9f, z + (z < 5f ? 1.8f : -1.8f));
        Box(p, new Vector3(at.x - 0.1f, 17.5f, at.z - 0.1f), new Vector3(at.x + 0.1f, 17.8f, at.z + 0.1f), Steel, ao: 1f);
        LampHead(p, at, new Vector3(0f, 0f, -4f), 0.8f);
    }

    static void CellBlock(Parts p)
    {
        // Two-storey wings either side of a three-storey middle that holds the door and steps
        // forward a little: low enough for the wall and the towers behind to show over it.
        float x0 = -18f, x1 = 18f, z0 = CellBlockFront, z1 = 26f, floor = 3.4f, top = floor * 2f;
        float m = 4.5f, mz0 = z0 - 0.4f, mTop = floor * 3f;
        Box(p, new Vector3(x0, 0f, z0), new Vector3(x1, top, z1), CellWall, "CellBlock", 0.7f);
        // It ends 0.1 m short of the wings at the back, so the two rear walls do not lie in one
        // plane and flicker. Its collider overlaps that of the wings.
        Box(p, new Vector3(-m, 0f, mz0), new Vector3(m, mTop, z1 - 0.1f), CellWall * 0.96f, "CellBlock", 0.7f);
        // Plinth, floor bands, parapets with their caps.
        Box(p, new Vector3(x0 - 0.06f, 0f, z0 - 0.06f), new Vector3(x1 + 0.06f, 0.9f, z1 + 0.06f), CellWall * 0.78f, ao: 0.8f);
        Box(p, new Vector3(-m - 0.06f, 0f, mz0 - 0.06f), new Vector3(m + 0.06f, 0.9f, z0), CellWall * 0.78f, ao: 0.8f);
        Box(p, new Vector3(x0 - 0.06f, floor - 0.08f, z0 - 0.06f), new Vector3(x1 + 0.06f, floor + 0.08f, z1 + 0.06f), CellWall * 1.08f, ao: 1f);
        foreach (float y in new[] { floor, floor * 2f })
            Box(p, new Vector3(-m - 0.06f, y - 0.08f, mz0 - 0.06f), new Vector3(m + 0.06f, y + 0.08f, z1 - 0.04f), CellWall * 1.08f, ao: 1f);
        void Parapet(float ax, float az, float bx, float bz, float y)
        {
            foreach (var (a, b) in new[] { ((ax, az), (bx, az + 0.3f)), ((ax, bz - 0.3f), (bx, bz)), ((ax, az), (ax + 0.3f, bz)), ((bx - 0.3f, az), (bx, bz)) })
                Box(p, new Vector3(a.Item1, y, a.Item2), new Vector3(b.Item1, y + 0.6f, b.Item2), CellWall * 0.92f, ao: 1f);
            Box(p, new Vector3(ax - 0.1f, y + 0.6f, az - 0.1f), new Vector3(bx + 0.1f, y + 0.75f, az + 0.3f), CellWall * 0.8f, ao: 1f);
        }
        Parapet(x0, z0, x1, z1, top);
        Parapet(-m, mz0, m, z1 - 0.1f, mTop);

        // Barred cell windows on every face; the door in the middle of the yard side.
        var faces = new (Vector3 Origin, Quaternion Facing, float From, float To, int Floors, float Step)[]
        {
            (new Vector3(0f, 0f, z0), Quaternion.LookRotation(Vector3.back), -x1, -m, 2, 3f),
            (new Vector3(0f, 0f, z0), Quaternion.LookRotation(Vector3.back), m, x1, 2, 3f),
            (new Vector3(0f, 0f, mz0), Quaternion.LookRotation(Vector3.back), -m, m, 3, 3f),
            (new Vector3(0f, 0f, z1), Quaternion.LookRotation(Vector3.forward), x0, x1, 2, 3f),
            (new Vector3(x0, 0f, (z0 + z1) / 2f), Quaternion.LookRotation(Vector3.left), -7f, 7f, 2, 3.2f),
            (new Vector3(x1, 0f, (z0 + z1) / 2f), Quaternion.LookRotation(Vector3.right), -7f, 7f, 2, 3.2f),
        };
        // A frame here has z pointing out of the wall and x running along it. On the yard side
        // that x runs toward the yard's -x, so the entry from -18 to -4.5 fills the wing at
        // positive x.
        foreach (var (origin, facing, from, to, floors, step) in faces)
        {
            var frame = Matrix4x4.TRS(origin, facing, Vector3.one);
            bool middle = floors == 3;
            // As many windows as fit with 1 m to spare, centred on the face. A wing is 13.5 m
            // long, so (13.5 - 1) / 3 gives 4, the first at -15.75. A face of three floors is
            // taken to be the middle block, which gets two fixed columns at -3.2 and 3.2 that
            // leave the door free.
            int count = middle ? 2 : (int)((to - from - 1f) / step);
            float first = middle ? -3.2f : (from + to) / 2f - (count - 1) * step / 2f;
            float spacing = middle ? 6.4f : step;
            for (int k = 0; k < floors; k++)
            for (int i = 0; i < count; i++)
                CellWindow(p, frame, first + i * spacing, k * floor + 1.4f);
        }
        Door(p, Matrix4x4.TRS(new Vector3(0f, 0f, mz0), Quaternion.LookRotation(Vector3.back), Vector3.one));

        // A step before the door, a camera at each front corner, lamps under the parapet.
        Box(p, new Vector3(-2.2f, 0f, mz0 - 1.2f), new Vector3(2.2f, 0.14f, mz0), CellWall * 0.9f, ao: 0.9f);
        foreach (float x in new[] { x0 + 0.3f, x1 - 0.3f })
        {
            Box(p, new Vector3(x - 0.05f, top - 0.6f, z0 - 0.4f), new Vector3(x + 0.05f, top - 0.5f, z0), Steel, ao: 1f);
            var cam = Matrix4x4.TRS(new Vector3(x, top - 0.7f, z0 - 0.45f), Quaternion.LookRotation(new Vector3(-x, -6f, -20f)), Vector3.one);
            Placed(p, p.Lit, cam, new Vector3(-0.12f, -0.1f, -0.25f), new Vector3(0.12f, 0.1f, 0.2f), new Color(0.88f, 0.88f, 0.86f));
            Placed(p, p.Lit, cam, new Vector3(-0.07f, -0.06f, 0.2f), new Vector3(0.07f, 0.06f, 0.24f), Pane);
        }
        // These shine on the ground at z 0, straight in front of where they hang.
        foreach (float x in new[] { -13.5f, -7.5f, 7.5f, 13.5f })
            LampHead(p, new Vector3(x, top - 0.4f, z0 - 0.35f), new Vector3(x, 0f, z0 - 12f), 0.5f);
        // Roof boxes: vents and a water tank on legs.
        Box(p, new Vector3(-14f, top, 17f), new Vector3(-10f, top + 1.4f, 20f), Galvanised * 0.9f, ao: 0.8f);
        Box(p, new Vector3(-1.5f, mTop, 19f), new Vector3(1.5f, mTop + 1f, 22f), Galvanised * 0.9f, ao: 0.8f);
        var rb = p.B(p.Lit);
        foreach (var (lx, lz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Geo.Box(rb, new Vector3(12f + lx - 0.08f, top, 20f + lz - 0.08f), new Vector3(12f + lx + 0.08f, top + 2f, 20f + lz + 0.08f), Steel, 1f);
        // The cylinder is placed by its middle: 2.4 high and centred 3.2 above the roof, it starts
        // at 2.0, exactly where the legs end.
        p.B(p.Lit).AddCylinder(new Vector3(12f, top + 3.2f, 20f), 1.6f, 2.4f, 12, new Color(0.58f, 0.60f, 0.62f));
    }

    /// <summary>A narrow cell window at (u, v) on a façade frame: recess, sill, lintel and bars.</summary>
    static void CellWindow(Parts p, Matrix4x4 frame, float u, float v)
    {
        // The width is a half width, so a window is 0.76 across. Nothing is cut into the wall; the
        // parts are stacked outward from z 0 instead: pane to 0.03, bars to 0.07, lintel to 0.08
        // and sill to 0.12.
        const float w = 0.38f, h = 1.1f;
        Placed(p, p.Lit, frame, new Vector3(u - w, v, 0f), new Vector3(u + w, v + h, 0.03f), Pane);
        Placed(p, p.Lit, frame, new Vector3(u - w - 0.14f, v - 0.14f, 0f), new Vector3(u + w + 0.14f, v, 0.12f), CellWall * 1.1f);
        Placed(p, p.Lit, frame, new Vector3(u - w - 0.1f, v + h, 0f), new Vector3(u + w + 0.1f, v + h + 0.12f, 0.08f), CellWall * 0.85f);
        foreach (float s in new[] { -0.24f, -0.08f, 0.08f, 0.24f })
            Placed(p, p.Lit, frame, new Vector3(u + s - 0.025f, v, 0.03f), new Vector3(u + s + 0.025f, v + h, 0.07f), Galvanised);
        Placed(p, p.Lit, frame, new Vector3(u - w, v + h * 0.5f - 0.025f, 0.03f), new Vector3(u + w, v + h * 0.5f + 0.025f, 0.07f), Galvanised);
    }

    /// <summary>
    /// Draws a closed double door outward from z 0 of the frame, with x 0 on the seam. It adds no
    /// collider, since the cell block's own box already blocks the way.
    /// </summary>
    static void Door(Parts p, Matrix4x4 frame)
    {
        var surround = CellWall * 1.12f;
        Placed(p, p.Lit, frame, new Vector3(-1.5f, 0f, 0f), new Vector3(-1.05f, 2.5f, 0.3f), surround, 0.8f);
        Placed(p, p.Lit, frame, new Vector3(1.05f, 0f, 0f), new Vector3(1.5f, 2.5f, 0.3f), surround, 0.8f);
        Placed(p, p.Lit, frame, new Vector3(-1.5f, 2.5f, 0f), new Vector3(1.5f, 3.0f, 0.3f), surround);
        Placed(p, p.Lit, frame, new Vector3(-1.05f, 0f, 0f), new Vector3(1.05f, 2.5f, 0.06f), new Color(0.26f, 0.36f, 0.46f), 0.85f);
        Placed(p, p.Lit, frame, new Vector3(-0.02f, 0.05f, 0.06f), new Vector3(0.02f, 2.45f, 0.08f), new Color(0.18f, 0.24f, 0.30f));
        foreach (float s in new[] { -0.52f, 0.52f })
        {
            Placed(p, p.Lit, frame, new Vector3(s - 0.22f, 1.45f, 0.06f), new Vector3(s + 0.22f, 2.05f, 0.07f), Pane);
            foreach (float b in new[] { -0.1f, 0.1f })
                Placed(p, p.Lit, frame, new Vector3(s + b - 0.02f, 1.45f, 0.07f), new Vector3(s + b + 0.02f, 2.05f, 0.1f), Galvanised);
            Placed(p, p.Lit, frame, new Vector3(s * 0.3f - 0.03f, 1.0f, 0.06f), new Vector3(s * 0.3f + 0.03f, 1.2f, 0.14f), Galvanised);
        }
        // The canopy with its lamp, a sign board above it.
        Placed(p, p.Lit, frame, new Vector3(-2.1f, 3.05f, 0f), new Vector3(2.1f, 3.3f, 1.5f), CellWall * 0.7f);
        Placed(p, p.Lamp, frame, new Vector3(-0.35f, 2.98f, 0.55f), new Vector3(0.35f, 3.05f, 0.95f), LampLight);
        Placed(p, p.Lit, frame, new Vector3(-1.6f, 3.55f, 0f), new Vector3(1.6f, 4.35f, 0.06f), new Color(0.95f, 0.95f, 0.92f));
        Placed(p, p.Lit, frame, new Vector3(-1.5f, 3.62f, 0.06f), new Vector3(1.5f, 4.28f, 0.08f), new Color(0.16f, 0.30f, 0.55f));
        Placed(p, p.Lit, frame, new Vector3(-1.2f, 3.9f, 0.08f), new Vector3(1.2f, 4.0f, 0.09f), CityLook.MarkingYellow);
    }

    static void Court(Parts p)
    {
        float x0 = -37f, x1 = -21f, z0 = -17f, z1 = -3f, zc = (z0 + z1) / 2f;
        var white = CityLook.Marking;
        var surface = new Color(0.27f, 0.44f, 0.55f);
        var paint = new Color(0.62f, 0.32f, 0.24f);
        // The court stacks its own paint heights, from 0.02 for the surround through 0.022 for the
        // surface and 0.024 for the key to 0.027 for the lines, so the lines stay on top.
        Paint(p, x0 - 1f, z0 - 1f, x1 + 1f, z1 + 1f, 0.02f, paint * 0.9f);
        Paint(p, x0, z0, x1, z1, 0.022f, surface);
        // The key, the free-throw circle, the three-point arc and half of the centre circle.
        Paint(p, x0, zc - 2.45f, x0 + 5.8f, zc + 2.45f, 0.024f, paint);
        const float y = 0.027f, w = 0.07f;
        Outline(p, x0, z0, x1, z1, w, y, white);
        Outline(p, x0, zc - 2.45f, x0 + 5.8f, zc + 2.45f, w, y, white);
        PaintArc(p, new Vector2(x0 + 5.8f, zc), 1.8f, -MathF.PI / 2f, MathF.PI / 2f, w, y, white);
        var basket = new Vector2(x0 + 1.6f, zc);
        PaintArc(p, basket, 6.0f, -MathF.PI / 2f, MathF.PI / 2f, w, y, white);
        // Straight lines carry the arc to the baseline: it ends level with the basket at z -16 and
        // -4, and these run from x -37 to -35.4 to meet it.
        Paint(p, x0, zc - 6.0f - w / 2f, basket.x, zc - 6.0f + w / 2f, y, white);
        Paint(p, x0, zc + 6.0f - w / 2f, basket.x, zc + 6.0f + w / 2f, y, white);
        PaintArc(p, new Vector2(x1, zc), 1.8f, MathF.PI / 2f, MathF.PI * 1.5f, w, y, white);

        // The hoop: a padded pole, an arm, the backboard with its square and the ring.
        float px = x0 - 1.2f;
        Box(p, new Vector3(px - 0.1f, 0f, zc - 0.1f), new Vector3(px + 0.1f, 3.45f, zc + 0.1f), Steel, "HoopPole", 0.8f);
        Box(p, new Vector3(px - 0.14f, 0f, zc - 0.14f), new Vector3(px + 0.14f, 1.6f, zc + 0.14f), new Color(0.20f, 0.30f, 0.55f), ao: 0.8f);
        Box(p, new Vector3(px, 3.25f, zc - 0.06f), new Vector3(x0 + 0.3f, 3.37f, zc + 0.06f), Steel, ao: 1f);
        Box(p, new Vector3(x0 + 0.3f, 2.9f, zc - 0.9f), new Vector3(x0 + 0.36f, 3.95f, zc + 0.9f), new Color(0.95f, 0.95f, 0.93f), ao: 1f);
        Box(p, new Vector3(x0 + 0.36f, 3.05f, zc - 0.3f), new Vector3(x0 + 0.37f, 3.5f, zc + 0.3f), new Color(0.85f, 0.2f, 0.15f), ao: 1f);
        Box(p, new Vector3(x0 + 0.37f, 3.1f, zc - 0.25f), new Vector3(x0 + 0.38f, 3.45f, zc + 0.25f), new Color(0.95f, 0.95f, 0.93f), ao: 1f);
        var ring = new Vector3(x0 + 0.6f, 3.05f, zc);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2f / 10f;
            var at = ring + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.23f;
            // The yaw is negative because the angle runs from +x to +z while a positive turn about
            // y goes the other way. Each piece then lies along the circle, and at 0.15 long it
            // slightly overlaps its neighbours, which are 0.142 apart.
            Placed(p, p.Lit, Matrix4x4.TRS(at, Quaternion.Euler(0f, -a * 180f / MathF.PI, 0f), Vector3.one), new Vector3(-0.015f, -0.015f, -0.075f), new Vector3(0.015f, 0.015f, 0.075f), Orange);
        }
        // A chain-link cage round it, open to the yard in the middle of its east side.
        float fx0 = x0 - 1.6f, fx1 = x1 + 1.5f, fz0 = z0 - 1.5f, fz1 = z1 + 1.5f;
        Fence(p, new Vector3(fx0, 0f, fz0), new Vector3(fx1, 0f, fz0), 3.6f);
        Fence(p, new Vector3(fx0, 0f, fz1), new Vector3(fx1, 0f, fz1), 3.6f);
        Fence(p, new Vector3(fx0, 0f, fz0), new Vector3(fx0, 0f, fz1), 3.6f);
        // The east side is two runs that stop 2 m either side of the centre, leaving a way in from
        // z -12 to -8.
        Fence(p, new Vector3(fx1, 0f, fz0), new Vector3(fx1, 0f, zc - 2f), 3.6f);
        Fence(p, new Vector3(fx1, 0f, zc + 2f), new Vector3(fx1, 0f, fz1), 3.6f);
        // A ball left by the fence.
        p.B(p.Lit).AddCylinder(new Vector3(x1 - 1.2f, 0.12f, z0 + 1.1f), 0.12f, 0.24f, 8, Orange);
    }

    static void Bench(Parts p, Vector3 centre, bool alongX, float length = 2.4f)
    {
        var half = alongX ? new Vector3(length / 2f, 0f, 0.22f) : new Vector3(0.22f, 0f, length / 2f);
        var seat = new Color(0.66f, 0.64f, 0.60f);
        // The collider covers the seat slab alone, from 0.38 to 0.48 above the ground.
        Box(p, centre - half + new Vector3(0f, 0.38f, 0f), centre + half + new Vector3(0f, 0.48f, 0f), seat, "Bench", 0.9f);
        var legAt = alongX ? new Vector3(length / 2f - 0.3f, 0f, 0f) : new Vector3(0f, 0f, length / 2f - 0.3f);
        var leg = alongX ? new Vector3(0.12f, 0f, 0.18f) : new Vector3(0.18f, 0f, 0.12f);
        foreach (float s in new[] { -1f, 1f })
        {
            var c = centre + legAt * s;
            Box(p, c - leg, c + leg + new Vector3(0f, 0.38f, 0f), seat * 0.85f, ao: 0.7f);
        }
    }

    static void Furniture(Parts p)
    {
        // Benches against the cell block, and one by the yard's east marker.
        foreach (float x in new[] { -12f, -7.5f, 7.5f, 12f }) Bench(p, new Vector3(x, 0f, CellBlockFront - 0.5f), true);
        Bench(p, new Vector3(8f, 0f, 1.7f), true);
        Bench(p, new Vector3(-14f, 0f, -8f), false);
        // Picnic tables near the guard booth.
        foreach (float x in new[] { 18f, 24f })
        {
            var c = new Vector3(x, 0f, 6.5f);
            var metal = new Color(0.36f, 0.50f, 0.42f);
            Box(p, c + new Vector3(-1f, 0.72f, -0.4f), c + new Vector3(1f, 0.78f, 0.4f), metal, "Table", 1f);
            Box(p, c + new Vector3(-0.06f, 0f, -0.06f), c + new Vector3(0.06f, 0.72f, 0.06f), Steel, ao: 0.8f);
            foreach (float s in new[] { -0.75f, 0.75f })
                Box(p, c + new Vector3(-1f, 0.42f, s - 0.15f), c + new Vector3(1f, 0.46f, s + 0.15f), metal, ao: 1f);
            Box(p, c + new Vector3(-0.05f, 0.3f, -0.8f), c + new Vector3(0.05f, 0.42f, 0.8f), Steel, ao: 1f);
        }
        // The weights corner on a rubber mat: two benches with bars, a rack and a pull-up frame.
        var mat = new Color(0.20f, 0.20f, 0.22f);
        Paint(p, 18f, -17f, 32f, -8f, 0.025f, mat);
        foreach (float x in new[] { 21f, 26f })
        {
            var c = new Vector3(x, 0f, -13f);
            Box(p, c + new Vector3(-0.2f, 0.3f, -0.7f), c + new Vector3(0.2f, 0.45f, 0.7f), new Color(0.55f, 0.15f, 0.12f), "WeightBench", 0.9f);
            Box(p, c + new Vector3(-0.1f, 0f, -0.5f), c + new Vector3(0.1f, 0.3f, 0.5f), Steel, ao: 0.8f);
            foreach (float s in new[] { -0.6f, 0.6f })
                Box(p, c + new Vector3(s - 0.03f, 0f, -0.75f), c + new Vector3(s + 0.03f, 1.1f, -0.69f), Steel, ao: 1f);
            Box(p, c + new Vector3(-1.0f, 1.08f, -0.74f), c + new Vector3(1.0f, 1.12f, -0.7f), Galvanised, ao: 1f);
            foreach (float s in new[] { -0.85f, 0.85f })
                Box(p, c + new Vector3(s - 0.05f, 0.88f, -0.94f), c + new Vector3(s + 0.05f, 1.32f, -0.5f), new Color(0.12f, 0.12f, 0.13f), ao: 1f);
        }
        Box(p, new Vector3(29.5f, 0f, -16.5f), new Vector3(31.5f, 0.8f, -15.9f), Steel, "Rack", 0.8f);
        for (int i = 0; i < 5; i++)
            Box(p, new Vector3(29.7f + i * 0.38f, 0.8f, -16.35f), new Vector3(29.95f + i * 0.38f, 0.98f, -16.05f), new Color(0.12f, 0.12f, 0.13f), ao: 1f);
        foreach (float z in new[] { -11f, -9f })
            Box(p, new Vector3(30.4f, 0f, z - 0.06f), new Vector3(30.52f, 2.5f, z + 0.06f), Galvanised, "PullUp", 0.9f);
        Box(p, new Vector3(30.43f, 2.4f, -11f), new Vector3(30.49f, 2.46f, -9f), Galvanised, ao: 1f);
        // Bins by the benches.
        foreach (var at in new[] { new Vector3(-15f, 0f, 11f), new Vector3(15f, 0f, 11f), new Vector3(16f, 0f, 7f) })
        {
            p.B(p.Lit).AddCylinder(at + new Vector3(0f, 0.45f, 0f), 0.3f, 0.9f, 10, new Color(0.25f, 0.40f, 0.30f));
            // The cylinder only draws, so the bin gets a square box of its own, 0.6 m wide.
            p.Collider("Bin", at - new Vector3(0.3f, 0f, 0.3f), at + new Vector3(0.3f, 0.9f, 0.3f));
        }
    }

    static void Masts(Parts p)
    {
        // Floodlight masts, three heads each aimed at the middle of the yard.
        var aim = new Vector3(0f, 0f, -4f);
        foreach (var (x, z) in new[] { (-30f, -22.5f), (30f, -22.5f), (-30f, 8.5f), (30f, 3f) })
        {
            Box(p, new Vector3(x - 0.14f, 0f, z - 0.14f), new Vector3(x + 0.14f, 12f, z + 0.14f), Galvanised, "LightMast", 0.8f);
            Box(p, new Vector3(x - 0.3f, 0f, z - 0.3f), new Vector3(x + 0.3f, 0.4f, z + 0.3f), Concrete * 0.9f, ao: 0.8f);
            // Taken level, with no y, so the cross arm stays horizontal however high the mast is.
            // The mast must not stand on the aim point itself, which would leave no direction.
            var toward = new Vector3(aim.x - x, 0f, aim.z - z).normalized;
            var across = new Vector3(toward.z, 0f, -toward.x);
            var top = new Vector3(x, 12f, z);
            var arm = Matrix4x4.TRS(top, Quaternion.LookRotation(across), Vector3.one);
            Placed(p, p.Lit, arm, new Vector3(-0.06f, -0.06f, -1.4f), new Vector3(0.06f, 0.06f, 1.4f), Galvanised);
            // Heads stand 1.1 m apart on the arm but their targets are 6.6 m apart, so the beams
            // fan out over the yard.
            foreach (float s in new[] { -1.1f, 0f, 1.1f })
                LampHead(p, top + across * s + toward * 0.3f + new Vector3(0f, 0.1f, 0f), aim + across * s * 6f);
        }
    }

    /// <summary>What shows over the wall: trees close outside it, the city's towers to the east in the haze.</summary>
    static void Beyond(Parts p)
    {
        // The fixed seed makes the scenery the same at each build. Trees and towers draw from one
        // sequence, so an added or removed draw changes everything placed after it.
        var rnd = new System.Random(7);
        var b = p.B(p.Lit);
        void Tree(float x, float z)
        {
            float s = 0.8f + (float)rnd.NextDouble() * 0.5f;
            var at = new Vector3(x, 0f, z);
            Geo.Box(b, at + new Vector3(-0.25f, 0f, -0.25f) * s, at + new Vector3(0.25f, 4f * s, 0.25f), CityLook.Trunk, 0.7f);
            Geo.Cone(b, at + new Vector3(0f, 3f * s, 0f), 3.2f * s, 6f * s, 7, CityLook.Leaf);
            Geo.Cone(b, at + new Vector3(0f, 6.5f * s, 0f), 2.3f * s, 5f * s, 7, CityLook.LeafLight);
        }
        // Tree rows stand to the north, west and south, at least 16 m from the inner wall faces
        // and with uneven steps of 9 to 16 m. The east has none, which leaves the view to the
        // towers open.
        for (float x = West - 14f; x < East + 20f; x += 9f + (float)rnd.NextDouble() * 6f) Tree(x, North + 16f + (float)rnd.NextDouble() * 10f);
        for (float z = South - 10f; z < North + 10f; z += 9f + (float)rnd.NextDouble() * 6f) Tree(West - 16f - (float)rnd.NextDouble() * 10f, z);
        for (float x = West - 10f; x < East + 10f; x += 10f + (float)rnd.NextDouble() * 6f) Tree(x, South - 18f - (float)rnd.NextDouble() * 10f);
        // Downtown, far east: plain towers the fog turns to silhouettes.
        var walls = CityLook.Walls[Ironyard.Kits.City.District.Downtown];
        // Towers start at x 180 to 290 and are 25 to 95 high, with colours taken in turn from the
        // palette. The random point is the box's lower corner, and they have no colliders.
        for (int i = 0; i < 22; i++)
        {
            float x = 180f + (float)rnd.NextDouble() * 110f, z = -120f + (float)rnd.NextDouble() * 240f;
            float w = 14f + (float)rnd.NextDouble() * 16f, h = 25f + (float)rnd.NextDouble() * 70f;
            Geo.Box(p.B(p.Lit), new Vector3(x, 0f, z), new Vector3(x + w, h, z + w * 0.8f), walls[i % walls.Length], 0.8f);
        }
    }
}
