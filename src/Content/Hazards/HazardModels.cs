/*
 * Builds the geometry and materials for the street props, the café, the bar and the fire act from
 * simple solids. A mesh property or method hands Cached a key and a build step; on a miss the step
 * fills a fresh MeshBuilder and the result is kept in Meshes for the next caller. Materials follow
 * the same pattern through static fields. Both are checked for being alive before reuse, so no
 * setup call is needed and a destroyed one is made again. CityProps repeats several of these sizes
 * in its colliders and bottle positions, so the two must change together.
 */
using Ironyard.Content.City;

namespace Ironyard.Content.Hazards;

/// <summary>
/// The low-poly meshes of the street props and hazards: vertex-coloured, feet at the origin,
/// darker at the base, all on one shared lit material so repeats draw instanced. Built once
/// per run and shared by every copy.
/// </summary>
public static class HazardModels
{
    public static readonly Color ConeOrange = new(0.98f, 0.45f, 0.10f);
    public static readonly Color BarrelBlue = new(0.16f, 0.38f, 0.66f);
    public static readonly Color BarrelRed = new(0.78f, 0.20f, 0.14f);
    public static readonly Color Wood = new(0.66f, 0.48f, 0.28f);
    public static readonly Color WoodDark = new(0.48f, 0.33f, 0.18f);
    /// <summary>
    /// Also colours the café table's leg and foot and the parasol's pole, so a change here reaches
    /// beyond the chair.
    /// </summary>
    public static readonly Color ChairMetal = new(0.30f, 0.32f, 0.36f);
    public static readonly Color Glass = new(0.30f, 0.62f, 0.36f);
    public static readonly Color GlassBrown = new(0.52f, 0.30f, 0.12f);

    /// <summary>The four trash colours, in the order blue, green, red, yellow.</summary>
    public static readonly (string Tag, Color Colour)[] Trash =
    {
        ("TrashBlue", new Color(0.18f, 0.42f, 0.85f)),
        ("TrashGreen", new Color(0.22f, 0.62f, 0.28f)),
        ("TrashRed", new Color(0.82f, 0.20f, 0.16f)),
        ("TrashYellow", new Color(0.95f, 0.80f, 0.18f)),
    };

    static Material? _lit, _fire, _spirit, _flash, _sparks;
    /// <summary>
    /// Static, so entries can outlive the meshes they point to; Cached tests IsAlive for that
    /// reason.
    /// </summary>
    static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>
    /// The null test covers the first use and IsAlive a material destroyed since. The assignment in
    /// the last branch both stores and returns the new one.
    /// </summary>
    public static Material Lit => _lit is not null && _lit.IsAlive ? _lit : _lit = Material.Lit(Color.white, "HazardProps");
    public static Material FireGlow => _fire is not null && _fire.IsAlive ? _fire : _fire = Material.Unlit(new Color(1f, 0.62f, 0.18f), "FireBall");
    public static Material SpiritGlow => _spirit is not null && _spirit.IsAlive ? _spirit : _spirit = Material.Unlit(new Color(0.55f, 0.85f, 1f), "SpiritBomb");
    /// <summary>
    /// Additive blending brightens what lies behind, and the soft disc fades the edge so the flash
    /// shows no hard outline.
    /// </summary>
    public static Material Flash => _flash is not null && _flash.IsAlive ? _flash : _flash = new Material(Shader.Find("Particles/Additive")) { name = "ExplosionFlash", color = new Color(1f, 0.55f, 0.15f, 0.85f), mainTexture = TextureGenerator.SoftDisc(64, 0.35f) };
    public static Material Sparks => _sparks is not null && _sparks.IsAlive ? _sparks : _sparks = new Material(Shader.Find("Particles/Additive")) { name = "FireSparks", mainTexture = TextureGenerator.SoftDisc(32) };

    /// <summary>A shade of <paramref name="c"/>, still opaque.</summary>
    public static Color Dark(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    /// <summary>
    /// Looks the mesh up by name alone and skips the build step on a hit. Whatever changes the
    /// shape or colour must therefore be part of the name, or a caller gets the mesh of an earlier
    /// one. The result is shared, so editing it alters each object that uses it.
    /// </summary>
    static Mesh Cached(string name, Action<MeshBuilder> build)
    {
        if (Meshes.TryGetValue(name, out var m) && m.IsAlive) return m;
        var b = new MeshBuilder();
        build(b);
        // Stored only once the build has finished, so a build that throws leaves no entry. The
        // indexer also replaces a dead mesh's entry, where Add would throw on the existing key.
        return Meshes[name] = b.ToMesh("Hazard " + name);
    }

    public static Mesh Cone => Cached("Cone", b =>
    {
        Geo.Box(b, new Vector3(-0.22f, 0f, -0.22f), new Vector3(0.22f, 0.05f, 0.22f), Dark(ConeOrange, 0.8f), 0.7f);
        Geo.Cone(b, new Vector3(0f, 0.05f, 0f), 0.17f, 0.62f, 8, ConeOrange, 0.03f);
        // The white reflective band.
        Geo.Cone(b, new Vector3(0f, 0.33f, 0f), 0.105f, 0.12f, 8, new Color(0.95f, 0.95f, 0.92f), 0.085f);
    });

    public static Mesh Barrel(Color c) => Cached("Barrel" + c, b =>
    {
        // Cylinders are placed by their middle: centre 0.45 with height 0.9 spans 0 to 0.9, which
        // puts the feet at the origin.
        b.AddCylinder(new Vector3(0f, 0.45f, 0f), 0.29f, 0.9f, 10, c);
        // The hoops have a radius of 0.3 against the body's 0.29, so they stand 1 cm out and are
        // not hidden inside it.
        b.AddCylinder(new Vector3(0f, 0.22f, 0f), 0.3f, 0.05f, 10, Dark(c, 0.75f));
        b.AddCylinder(new Vector3(0f, 0.66f, 0f), 0.3f, 0.05f, 10, Dark(c, 0.75f));
        b.AddCylinder(new Vector3(0f, 0.02f, 0f), 0.295f, 0.04f, 10, Dark(c, 0.6f));
    });

    public static Mesh Crate => Cached("Crate", b =>
    {
        // The side of 0.8 is also the Lift that CityProps gives a stacked crate; change one
        // without the other and the upper crate floats or sinks.
        const float s = 0.8f, h = s / 2f, t = 0.07f;
        Geo.Box(b, new Vector3(-h, 0f, -h), new Vector3(h, s, h), Wood, 0.75f);
        // Darker boards framing each side, standing proud of the faces.
        foreach (var y in new[] { t / 2f, s - t / 2f })
        {
            // Each board is 0.04 thick and centred on the face, so half of it, 0.02, shows outside
            // the crate.
            Geo.BoxAt(b, new Vector3(0f, y, -h), new Vector3(s + 0.02f, t, 0.04f), WoodDark, 0.9f);
            Geo.BoxAt(b, new Vector3(0f, y, h), new Vector3(s + 0.02f, t, 0.04f), WoodDark, 0.9f);
            Geo.BoxAt(b, new Vector3(-h, y, 0f), new Vector3(0.04f, t, s + 0.02f), WoodDark, 0.9f);
            Geo.BoxAt(b, new Vector3(h, y, 0f), new Vector3(0.04f, t, s + 0.02f), WoodDark, 0.9f);
        }
        Geo.BoxAt(b, new Vector3(0f, h, -h), new Vector3(0.08f, s, 0.04f), WoodDark, 0.8f);
        Geo.BoxAt(b, new Vector3(0f, h, h), new Vector3(0.08f, s, 0.04f), WoodDark, 0.8f);
    });

    public static Mesh Chair => Cached("Chair", b =>
    {
        // The legs reach 0.44 while the seat's underside is at 0.435, a small overlap that leaves
        // no gap.
        foreach (var (x, z) in new[] { (-0.18f, -0.18f), (0.18f, -0.18f), (-0.18f, 0.18f), (0.18f, 0.18f) })
            Geo.BoxAt(b, new Vector3(x, 0.22f, z), new Vector3(0.04f, 0.44f, 0.04f), ChairMetal, 0.8f);
        Geo.BoxAt(b, new Vector3(0f, 0.46f, 0f), new Vector3(0.44f, 0.05f, 0.44f), new Color(0.80f, 0.30f, 0.22f), 0.9f);
        // The back sits at negative z, so an unturned chair faces +z. CityProps relies on this
        // when it turns chairs toward a table or the counter.
        Geo.BoxAt(b, new Vector3(0f, 0.72f, -0.2f), new Vector3(0.42f, 0.32f, 0.04f), new Color(0.80f, 0.30f, 0.22f), 0.9f);
        // These struts run from 0.47 to 0.77 and bridge the gap between the seat's top at 0.485
        // and the back's lower edge at 0.56.
        Geo.BoxAt(b, new Vector3(-0.18f, 0.62f, -0.2f), new Vector3(0.04f, 0.3f, 0.04f), ChairMetal, 1f);
        Geo.BoxAt(b, new Vector3(0.18f, 0.62f, -0.2f), new Vector3(0.04f, 0.3f, 0.04f), ChairMetal, 1f);
    });

    /// <summary>A wheelie bin in a recycling colour, its lid darker, wheels at the back.</summary>
    public static Mesh Bin(Color c) => Cached("Bin" + c, b =>
    {
        Geo.Box(b, new Vector3(-0.28f, 0.04f, -0.32f), new Vector3(0.28f, 0.95f, 0.32f), c, 0.7f);
        Geo.Box(b, new Vector3(-0.3f, 0.95f, -0.36f), new Vector3(0.3f, 1.02f, 0.34f), Dark(c, 0.7f), 0.9f);
        Geo.BoxAt(b, new Vector3(0f, 0.98f, -0.38f), new Vector3(0.5f, 0.05f, 0.05f), new Color(0.15f, 0.15f, 0.16f), 1f);
        // Centred at 0.09 and 0.18 high, the wheels touch the ground, while the body starts 0.04
        // above it.
        foreach (var x in new[] { -0.22f, 0.22f })
            Geo.BoxAt(b, new Vector3(x, 0.09f, -0.3f), new Vector3(0.07f, 0.18f, 0.18f), new Color(0.12f, 0.12f, 0.13f), 1f);
    });

    /// <summary>A newspaper stand: a green box with a glass front showing the day's papers.</summary>
    public static Mesh NewsStand => Cached("NewsStand", b =>
    {
        var green = new Color(0.16f, 0.42f, 0.30f);
        Geo.Box(b, new Vector3(-0.45f, 0f, -0.25f), new Vector3(0.45f, 1.15f, 0.25f), green, 0.7f);
        Geo.BoxAt(b, new Vector3(0f, 1.22f, 0f), new Vector3(0.96f, 0.14f, 0.56f), Dark(green, 0.75f), 1f);
        Geo.BoxAt(b, new Vector3(0f, 0.78f, 0.255f), new Vector3(0.76f, 0.5f, 0.02f), new Color(0.75f, 0.85f, 0.9f), 1f);
        // The papers lie just in front of the pane, whose face is at 0.265, because the pane is
        // opaque and would hide anything behind it.
        Geo.BoxAt(b, new Vector3(-0.18f, 0.76f, 0.27f), new Vector3(0.3f, 0.4f, 0.01f), new Color(0.95f, 0.94f, 0.88f), 1f);
        Geo.BoxAt(b, new Vector3(0.2f, 0.76f, 0.27f), new Vector3(0.3f, 0.4f, 0.01f), new Color(0.95f, 0.85f, 0.30f), 1f);
        Geo.BoxAt(b, new Vector3(0f, 1.22f, 0.285f), new Vector3(0.8f, 0.08f, 0.01f), new Color(0.92f, 0.2f, 0.15f), 1f);
    });

    /// <summary>A tied bin bag in a trash colour.</summary>
    public static Mesh TrashBag(Color c) => Cached("TrashBag" + c, b =>
    {
        Geo.Box(b, new Vector3(-0.2f, 0f, -0.18f), new Vector3(0.2f, 0.36f, 0.18f), c, 0.7f);
        Geo.BoxAt(b, new Vector3(0f, 0.41f, 0f), new Vector3(0.12f, 0.1f, 0.12f), Dark(c, 0.8f), 1f);
    });

    public static Mesh Bottle(Color glass) => Cached("Bottle" + glass, b =>
    {
        b.AddCylinder(new Vector3(0f, 0.1f, 0f), 0.035f, 0.2f, 6, glass);
        b.AddCylinder(new Vector3(0f, 0.24f, 0f), 0.014f, 0.08f, 6, glass);
        // The label is 1 mm wider than the body, enough to keep the two surfaces from flickering
        // through each other.
        b.AddCylinder(new Vector3(0f, 0.14f, 0f), 0.036f, 0.06f, 6, new Color(0.95f, 0.92f, 0.80f));
    });

    public static Mesh Shard(Color glass) => Cached("Shard" + glass, b =>
    {
        b.AddWedge(Vector3.zero, new Vector3(0.07f, 0.09f, 0.045f), glass);
    });

    public static Mesh Table => Cached("Table", b =>
    {
        // The top surface is at 0.73 + 0.02 = 0.75, the height at which CityProps stands the
        // bottles.
        b.AddCylinder(new Vector3(0f, 0.73f, 0f), 0.38f, 0.04f, 10, new Color(0.94f, 0.93f, 0.90f));
        Geo.BoxAt(b, new Vector3(0f, 0.37f, 0f), new Vector3(0.06f, 0.7f, 0.06f), ChairMetal, 0.8f);
        Geo.BoxAt(b, new Vector3(0f, 0.02f, 0f), new Vector3(0.45f, 0.04f, 0.45f), ChairMetal, 0.8f);
    });

    /// <summary>A parasol over a table: a pole and an eight-sided striped canopy.</summary>
    public static Mesh Parasol(Color c) => Cached("Parasol" + c, b =>
    {
        Geo.BoxAt(b, new Vector3(0f, 1.2f, 0f), new Vector3(0.04f, 2.4f, 0.04f), ChairMetal, 1f);
        Geo.Cone(b, new Vector3(0f, 2.0f, 0f), 1.3f, 0.45f, 8, c, 0.05f);
    });

    /// <summary>A bar counter along x, <paramref name="length"/> long, with a foot rail and a dark top.</summary>
    public static Mesh Counter(float length) => Cached("Counter" + length, b =>
    {
        float h = length / 2f;
        Geo.Box(b, new Vector3(-h, 0f, -0.35f), new Vector3(h, 1.05f, 0.35f), new Color(0.55f, 0.30f, 0.20f), 0.7f);
        // The top ends at 1.11 and reaches 0.05 past each end, matching the bar's collider and the
        // height of its counter bottles.
        Geo.Box(b, new Vector3(-h - 0.05f, 1.05f, -0.42f), new Vector3(h + 0.05f, 1.11f, 0.42f), new Color(0.25f, 0.18f, 0.14f), 1f);
        Geo.BoxAt(b, new Vector3(0f, 0.22f, 0.42f), new Vector3(length - 0.2f, 0.04f, 0.04f), new Color(0.78f, 0.72f, 0.45f), 1f);
        // The back shelf and its awning.
        Geo.Box(b, new Vector3(-h, 0f, -1.6f), new Vector3(h, 1.8f, -1.3f), new Color(0.40f, 0.24f, 0.16f), 0.7f);
        foreach (var x in new[] { -h + 0.1f, h - 0.1f })
            Geo.BoxAt(b, new Vector3(x, 1.3f, -1.45f), new Vector3(0.1f, 2.6f, 0.1f), new Color(0.40f, 0.24f, 0.16f), 0.8f);
        // One awning strip per half metre, in alternating colours: a length of 5 gives 10 strips
        // with centres from -2.25 to 2.25, covering the whole bar. The cast rounds down, so a
        // length that is no multiple of 0.5 leaves the remainder at the +x end uncovered.
        for (int i = 0; i < (int)(length / 0.5f); i++)
            Geo.BoxAt(b, new Vector3(-h + 0.25f + i * 0.5f, 2.62f, -0.55f), new Vector3(0.5f, 0.06f, 2.2f), i % 2 == 0 ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.20f, 0.55f, 0.85f), 1f);
    });

    /// <summary>The fire performer's low round stage with a brazier, and the performer, arms raised.</summary>
    public static Mesh Stage => Cached("Stage", b =>
    {
        b.AddCylinder(new Vector3(0f, 0.15f, 0f), 1.6f, 0.3f, 12, new Color(0.45f, 0.32f, 0.22f));
        b.AddCylinder(new Vector3(0.9f, 0.55f, 0.3f), 0.22f, 0.5f, 8, new Color(0.22f, 0.22f, 0.24f));
        b.AddCylinder(new Vector3(0.9f, 0.84f, 0.3f), 0.16f, 0.08f, 8, new Color(1f, 0.55f, 0.12f));
        var skin = new Color(0.72f, 0.52f, 0.38f);
        var suit = new Color(0.15f, 0.14f, 0.18f);
        var sash = new Color(0.90f, 0.25f, 0.15f);
        // The legs span 0.3 to 1.14, so the performer stands on the stage's top. The figure is
        // part of the stage's mesh and cannot move separately from it.
        Geo.BoxAt(b, new Vector3(-0.1f, 0.72f, 0f), new Vector3(0.14f, 0.84f, 0.16f), suit, 0.8f);
        Geo.BoxAt(b, new Vector3(0.1f, 0.72f, 0f), new Vector3(0.14f, 0.84f, 0.16f), suit, 0.8f);
        Geo.BoxAt(b, new Vector3(0f, 1.44f, 0f), new Vector3(0.42f, 0.6f, 0.24f), sash, 1f);
        Geo.BoxAt(b, new Vector3(0f, 1.86f, 0f), new Vector3(0.22f, 0.26f, 0.23f), skin, 1f);
        Geo.BoxAt(b, new Vector3(0f, 2.0f, -0.02f), new Vector3(0.24f, 0.08f, 0.25f), new Color(0.1f, 0.08f, 0.06f), 1f);
        Geo.BoxAt(b, new Vector3(-0.28f, 1.85f, 0.06f), new Vector3(0.09f, 0.5f, 0.09f), sash, 1f);
        Geo.BoxAt(b, new Vector3(0.28f, 1.85f, 0.06f), new Vector3(0.09f, 0.5f, 0.09f), sash, 1f);
        // The sticks end at about 2.29, just below the 2.35 at which CityProps puts the point the
        // fireballs leave from.
        Geo.BoxAt(b, new Vector3(-0.28f, 2.16f, 0.08f), new Vector3(0.03f, 0.25f, 0.03f), WoodDark, 1f);
        Geo.BoxAt(b, new Vector3(0.28f, 2.16f, 0.08f), new Vector3(0.03f, 0.25f, 0.03f), WoodDark, 1f);
    });

    /// <summary>A rope barrier post with its share of the red rope.</summary>
    public static Mesh RopePost(float ropeLength) => Cached("RopePost" + ropeLength, b =>
    {
        Geo.BoxAt(b, new Vector3(0f, 0.45f, 0f), new Vector3(0.08f, 0.9f, 0.08f), new Color(0.78f, 0.70f, 0.35f), 0.8f);
        Geo.BoxAt(b, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.3f), new Color(0.78f, 0.70f, 0.35f), 0.8f);
        // The rope starts at the post and runs its full length along +z, so the post must be
        // turned to aim +z at its neighbour. For 16 posts on a 7 m ring the length is 2 × 7 ×
        // sin(180° / 16), about 2.73.
        Geo.BoxAt(b, new Vector3(0f, 0.8f, ropeLength / 2f), new Vector3(0.04f, 0.04f, ropeLength), new Color(0.75f, 0.12f, 0.12f), 1f);
    });

    /// <summary>
    /// Only the name is the key: a later call with the same name gets the first ball, whatever
    /// colour or radius it passes.
    /// </summary>
    public static Mesh Ball(string name, Color c, float radius) => Cached(name, b => b.AddMesh(Primitives.Sphere(radius, 10, 7), Matrix4x4.identity, c));
}
