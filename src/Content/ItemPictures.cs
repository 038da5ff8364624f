/*
 * Paints small item pictures from distance functions and registers them as resources that are
 * drawn on demand. Install walks the catalogue for picture paths and registers a factory for each
 * distinct one; the factory calls Draw, which picks a recipe from Drawings or falls back to Tag. A
 * recipe does not touch pixels: it adds layers, pairs of a distance and a colour function, to a
 * Picture. Picture.Render runs those functions later, once per pixel, when the deferred texture
 * needs its data. Layer order is therefore paint order, and whatever a layer's lambda captures
 * must still hold its value at render time.
 */
using Ironyard.Game.Store;

namespace Ironyard.Content;

/// <summary>
/// Pictures for the catalogue, drawn by code: every item, tab and stat is painted as the thing
/// itself (a coil of rope, a flashlight with its beam, a hoodie…) on a clear background, from
/// signed distances with smooth edges, registered under its "ItemsImage/…" path and made on
/// first use. Clothes are painted in light greys, since their tiles tint them with the item's
/// colour; everything else carries its own colours. A path with no drawing of its own gets a
/// labelled tag, so a new catalogue entry still shows something readable.
/// </summary>
public static class ItemPictures
{
    /// <summary>
    /// Recipes are written in −1 to 1 units, so this can change without touching them. At 128 a
    /// pixel is 2 / 128 = 0.0156 units wide, and details thinner than that fade.
    /// </summary>
    public const int Size = 128;
    public const string Prefix = "ItemsImage/";

    public static void Install()
    {
        // Without a catalogue nothing is registered and no error is raised.
        var catalogue = Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);
        if (catalogue is null) return;
        foreach (var path in Paths(catalogue).Distinct())
        {
            // Paths yields only texts that start with Prefix, so the slice cannot run past the
            // end: "ItemsImage/Rope" becomes "Rope". The variable belongs to one pass of the loop,
            // so each factory keeps its own name.
            string name = path[Prefix.Length..];
            Resources.RegisterFactory(path, () => Draw(name));
        }
    }

    /// <summary>Whether <paramref name="name"/> (the path after "ItemsImage/") has a drawing of its own.</summary>
    public static bool HasDrawing(string name) => Drawings.ContainsKey(name);

    /// <summary>Every "ItemsImage/…" text of the catalogue: item and tab pictures and stat icons.</summary>
    public static IEnumerable<string> Paths(object record)
    {
        // Walks the object graph with its own stack instead of recursion. Objects already seen are
        // not remembered: one reached twice yields its paths twice, which is why Install calls
        // Distinct, and a cycle would never end, so the data must be a tree or at least free of
        // loops.
        var stack = new Stack<object>();
        stack.Push(record);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Has to come before the list test, because a string is itself an IEnumerable of
            // characters. It also means a path stored as a list element is not reported, only one
            // held directly in a field.
            if (o is string) continue;
            // Null elements are dropped here, since GetType below would throw on them.
            if (o is System.Collections.IEnumerable list) { foreach (var x in list) if (x is not null) stack.Push(x); continue; }
            // GetFields returns public fields only, so a picture path kept in a property or a
            // private field is not found.
            foreach (var f in o.GetType().GetFields())
            {
                var v = f.GetValue(o);
                // Matching text is yielded and other text is dropped. Primitives and enums are not
                // pushed because they can hold no path.
                if (v is string text) { if (text.StartsWith(Prefix, StringComparison.Ordinal)) yield return text; }
                else if (v is not null && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum) stack.Push(v);
            }
        }
    }

    public static Sprite Draw(string name)
    {
        // Runs the recipe at once, but that only records layers; the costly part is the Render
        // call inside the deferred texture. The lambda keeps pic alive until then. Each call to
        // Draw makes a new texture and sprite.
        var pic = new Picture();
        if (Drawings.TryGetValue(name, out var draw)) draw(pic);
        else Tag(pic, name);
        // Rendered when a tile first draws it: the store's pictures cost nothing until it opens.
        var t = Texture2D.CreateDeferred(Size, Size, () => pic.Render(Size));
        t.name = "item-" + name;
        t.wrapMode = TextureWrapMode.Clamp;
        t.Apply();
        return Sprite.Create(t);
    }

    // ---- painting ------------------------------------------------------------------------------

    /// <summary>Layers painted back to front; coordinates run from −1 to 1 with y up.</summary>
    sealed class Picture
    {
        /// <summary>
        /// The first entry is the rearmost layer. Here d gives the signed distance from a point to
        /// the shape and c its colour there.
        /// </summary>
        readonly List<(Func<Vector2, float> d, Func<Vector2, Color> c)> layers = new();

        public void Fill(Func<Vector2, float> d, Color c) => layers.Add((d, _ => c));
        public void Fill(Func<Vector2, float> d, Func<Vector2, Color> c) => layers.Add((d, c));

        /// <summary>The shape with a dark rim, so it reads on light and dark tiles alike.</summary>
        public void Inked(Func<Vector2, float> d, Color c, float rim = 0.045f)
        {
            // Subtracting rim from a distance grows the shape by that much, so a larger dark copy
            // goes down first and the shape covers its middle. The default 0.045 is about 2.9
            // pixels at size 128. Parts joined with Min in one call share a single outline; parts
            // inked in separate calls each get their own, and a later rim covers earlier layers.
            layers.Add((p => d(p) - rim, _ => Ink));
            layers.Add((d, _ => c));
        }

        public void Inked(Func<Vector2, float> d, Func<Vector2, Color> c, float rim = 0.045f)
        {
            // Same two layers as the flat-colour overload, with the colour worked out at the point
            // being painted.
            layers.Add((p => d(p) - rim, _ => Ink));
            layers.Add((d, c));
        }

        public Color32[] Render(int size)
        {
            var pixels = new Color32[size * size];
            // One pixel's width in picture units, since the picture is 2 units across.
            float px = 2f / size;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre: at size 128, x = 0 gives 0.5 / 128 * 2 − 1 = −0.996.
                // Row 0 is the bottom of the picture, which fits both the recipes' upward y and
                // the bottom-up row order of a texture.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var c = Color.clear;
                foreach (var (d, col) in layers)
                {
                    float dist = d(p);
                    // Skips layers the pixel lies clearly outside of, so their colour function is
                    // not run. Coverage is already zero at half a pixel, so this limit cuts
                    // nothing visible.
                    if (dist < px) c = Over(c, dist, col(p), px);
                }
                pixels[y * size + x] = c;
            }
            return pixels;
        }

        static Color Over(Color dst, float d, Color src, float px)
        {
            // Turns distance into edge coverage over one pixel: 1 at half a pixel inside, 0.5
            // exactly on the edge, 0 at half a pixel outside. This is what smooths the edges.
            float cover = Mathf.Clamp01(0.5f - d / px);
            if (cover <= 0f) return dst;
            float a = src.a * cover;
            // Source-over blending with straight alpha. A white highlight of alpha 0.35 over an
            // opaque colour gives outA = 0.35 + 1 * 0.65 = 1 and a colour of 0.35 white plus 0.65
            // of what was there.
            float outA = a + dst.a * (1f - a);
            // A fully transparent source over a clear pixel would otherwise divide by zero below.
            if (outA <= 0f) return Color.clear;
            // Dividing by outA undoes the alpha weighting, so a half-covered edge over nothing
            // keeps the full colour and does not darken.
            return new Color((src.r * a + dst.r * dst.a * (1f - a)) / outA, (src.g * a + dst.g * dst.a * (1f - a)) / outA,
                (src.b * a + dst.b * dst.a * (1f - a)) / outA, outA);
        }
    }

    static readonly Color Ink = new(0.09f, 0.10f, 0.13f);
    static readonly Color Steel = new(0.74f, 0.78f, 0.84f);
    /// <summary>
    /// Cloth is the body of a garment and ClothShade its seams, hems and pockets; the gap between
    /// the two greys keeps those details visible once a tile tints the picture.
    /// </summary>
    static readonly Color Cloth = new(0.93f, 0.93f, 0.93f);
    static readonly Color ClothShade = new(0.72f, 0.72f, 0.74f);
    static readonly Color Skin = new(0.92f, 0.72f, 0.56f);

    static Color Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    // Distances, negative inside.
    static float Circle(Vector2 p, float x, float y, float r) => (p - new Vector2(x, y)).magnitude - r;

    /// <summary>
    /// Scales the ellipse to a unit circle and scales back by the smaller radius. The outline and
    /// the sign are exact, but distances along the longer axis come out too small, so rims and
    /// rings grow thicker there: a half-width of 0.12 on radii 0.68 and 0.58 becomes about 0.14 at
    /// the sides. Both radii must be above zero.
    /// </summary>
    static float Ellipse(Vector2 p, float x, float y, float rx, float ry)
    {
        var q = new Vector2((p.x - x) / rx, (p.y - y) / ry);
        return (q.magnitude - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// hx and hy are half sizes measured from the centre. The corner radius r is taken off the half
    /// sizes first and given back at the end, so rounding does not enlarge the box. Keep r at or
    /// below the smaller half size.
    /// </summary>
    static float Box(Vector2 p, float x, float y, float hx, float hy, float r = 0f)
    {
        var q = new Vector2(MathF.Abs(p.x - x) - hx + r, MathF.Abs(p.y - y) - hy + r);
        // The first term is the distance outside the shrunken box, the second the negative depth
        // inside it; one of them is always zero.
        return new Vector2(MathF.Max(q.x, 0f), MathF.Max(q.y, 0f)).magnitude + MathF.Min(MathF.Max(q.x, q.y), 0f) - r;
    }

    /// <summary>
    /// A stroke from a to b with round ends, so it reaches r beyond both points. The two points
    /// must differ, or the division by the squared length gives NaN.
    /// </summary>
    static float Seg(Vector2 p, float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var pa = p - a;
        var ba = new Vector2(bx, by) - a;
        // Finds how far along the stroke the nearest point lies; the clamp holds it at an end for
        // points past that end.
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / ba.sqrMagnitude);
        return (pa - ba * h).magnitude - r;
    }

    /// <summary>
    /// Takes corners as x, y pairs in either winding and closes the outline itself. Neighbouring
    /// corners must differ, because a zero-length edge would divide by zero.
    /// </summary>
    static float Poly(Vector2 p, params float[] xy)
    {
        int n = xy.Length / 2;
        float d = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last corner, so the first pass handles the closing
        // edge.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var vi = new Vector2(xy[2 * i], xy[2 * i + 1]);
            var vj = new Vector2(xy[2 * j], xy[2 * j + 1]);
            var e = vj - vi;
            var w = p - vi;
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / e.sqrMagnitude);
            // Compares squared distances and leaves the single square root to the end.
            d = MathF.Min(d, b.sqrMagnitude);
            // Counts the edges crossed by a ray going right from p; an odd count means inside.
            // Comparing with > on both ends makes a corner level with p count once, and it skips
            // horizontal edges before the division by vj.y − vi.y.
            if ((vi.y > p.y) != (vj.y > p.y) && p.x < (vj.x - vi.x) * (p.y - vi.y) / (vj.y - vi.y) + vi.x) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>A band of half-width <paramref name="t"/> along the outline of a shape.</summary>
    static float Ring(float d, float t) => MathF.Abs(d) - t;

    /// <summary>
    /// Removes one shape from another: inside the hole −hole is positive, so the result is outside.
    /// When the result is inked, the rim also creeps into the hole by its own width, so a small
    /// hole can fill with ink.
    /// </summary>
    static float Cut(float d, float hole) => MathF.Max(d, -hole);

    /// <summary>
    /// Turns the sample point backwards, which makes the shape appear turned counter-clockwise by
    /// the given degrees about (cx, cy). Lengths do not change, so distances stay valid.
    /// </summary>
    static Vector2 Rot(Vector2 p, float degrees, float cx = 0f, float cy = 0f)
    {
        float a = -degrees * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        var q = p - new Vector2(cx, cy);
        return new Vector2(q.x * c - q.y * s, q.x * s + q.y * c) + new Vector2(cx, cy);
    }

    /// <summary>A picture for a name with no drawing: a luggage tag with the name's first letter.</summary>
    static void Tag(Picture g, string name)
    {
        // The hue comes from a hash worked out here, so a name keeps its colour from run to run,
        // which string.GetHashCode does not promise. The uint is meant to wrap on overflow.
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        // The remainder is 0 to 359, so the hue stays below 1; a remainder of 90 gives 0.25.
        var tone = Color.HSVToRGB(h % 360 / 360f, 0.5f, 0.85f);
        // The hole has radius 0.08 and the rim takes 0.045 of it, which leaves a clear eyelet of
        // 0.035.
        g.Inked(p => Cut(Poly(p, -0.7f, 0.45f, 0.35f, 0.45f, 0.75f, 0f, 0.35f, -0.45f, -0.7f, -0.45f), Circle(p, 0.42f, 0f, 0.08f)), tone);
        // These three strokes, an upright and two bars, are the same for every name; the hue is
        // what differs.
        g.Fill(p => Seg(p, -0.4f, -0.15f, -0.4f, 0.2f, 0.05f), Ink);
        g.Fill(p => Seg(p, -0.4f, 0.2f, -0.05f, 0.2f, 0.05f), Ink);
        g.Fill(p => Seg(p, -0.4f, 0.02f, -0.12f, 0.02f, 0.05f), Ink);
    }

    /// <summary>
    /// Keys are the path after Prefix and match by exact case. A new entry needs no other
    /// registration here: Draw finds it by name, and a path missing from this table gets the tag.
    /// </summary>
    static readonly Dictionary<string, Action<Picture>> Drawings = new(StringComparer.Ordinal)
    {
        // ---- tools ----
        ["Lockpick"] = g =>
        {
            // A tension wrench and a hooked pick, each with a grip.
            g.Inked(p => MathF.Min(Seg(p, -0.42f, -0.35f, -0.42f, 0.55f, 0.05f), Seg(p, -0.42f, 0.55f, -0.18f, 0.55f, 0.05f)), Steel);
            // Three strokes joined by Min count as one shape, so a single rim runs round the hook
            // without seams at the joints.
            g.Inked(p => MathF.Min(MathF.Min(Seg(p, 0.22f, -0.35f, 0.22f, 0.6f, 0.045f), Seg(p, 0.22f, 0.6f, 0.42f, 0.78f, 0.045f)),
                Seg(p, 0.42f, 0.78f, 0.5f, 0.68f, 0.045f)), Steel);
            // The grips reach up to y = −0.32 and the shafts start at −0.35, so painting the grips
            // later hides the shafts' ends.
            g.Inked(p => Box(p, -0.42f, -0.62f, 0.13f, 0.3f, 0.08f), Rgb(0.85f, 0.22f, 0.2f));
            g.Inked(p => Box(p, 0.22f, -0.62f, 0.13f, 0.3f, 0.08f), Rgb(0.2f, 0.45f, 0.85f));
            g.Fill(p => Box(p, -0.42f, -0.62f, 0.03f, 0.2f, 0.03f), Rgb(1f, 1f, 1f, 0.35f));
            g.Fill(p => Box(p, 0.22f, -0.62f, 0.03f, 0.2f, 0.03f), Rgb(1f, 1f, 1f, 0.35f));
        },
        ["Rope"] = g =>
        {
            var rope = Rgb(0.80f, 0.62f, 0.36f);
            var twist = Rgb(0.60f, 0.43f, 0.22f);
            // The tail goes first so that the coil covers the end it starts from.
            g.Inked(p => Seg(p, 0.35f, -0.45f, 0.75f, -0.85f, 0.1f), rope);
            g.Inked(p => Ring(Ellipse(p, 0f, 0.1f, 0.68f, 0.58f), 0.12f), rope);
            // Straight up from the centre the outer turn's inner edge is 0.46 away and this turn's
            // outer edge 0.43; the rims close that gap, so the turns read as touching.
            g.Inked(p => Ring(Ellipse(p, 0f, 0.1f, 0.38f, 0.32f), 0.11f), rope);
            // The strands' twist: short slanted marks round both turns and along the tail.
            for (int i = 0; i < 16; i++)
            {
                // Sixteen steps of 22.5 degrees. The angle and the points are declared inside the
                // loop, so each mark's lambda keeps its own values for rendering, which happens
                // after the loop has ended.
                float a = i / 16f * MathF.PI * 2f;
                float ox = MathF.Cos(a) * 0.68f, oy = 0.1f + MathF.Sin(a) * 0.58f;
                // Adding the angle a to the 40 degree slant turns the mark with the coil, so it
                // crosses the rope at the same slant all the way round.
                g.Fill(p => Seg(Rot(p, 40f + a * Mathf.Rad2Deg, ox, oy), ox - 0.06f, oy, ox + 0.06f, oy, 0.018f), twist);
                // The inner turn is shorter, so only every second step marks it, giving eight
                // marks to the outer turn's sixteen.
                if (i % 2 == 0)
                {
                    float ix = MathF.Cos(a) * 0.38f, iy = 0.1f + MathF.Sin(a) * 0.32f;
                    g.Fill(p => Seg(Rot(p, 40f + a * Mathf.Rad2Deg, ix, iy), ix - 0.05f, iy, ix + 0.05f, iy, 0.018f), twist);
                }
            }
            for (int i = 0; i < 3; i++)
            {
                // t walks a quarter, a half and three quarters of the way along the tail, using
                // the tail stroke's own start and its 0.4 run right and down.
                float t = 0.25f + i * 0.25f, x = 0.35f + 0.4f * t, y = -0.45f - 0.4f * t;
                g.Fill(p => Seg(p, x - 0.07f, y - 0.02f, x + 0.07f, y + 0.02f, 0.018f), twist);
            }
        },
        ["Flashlight"] = g =>
        {
            // Rot is given −turn, so the lamp, drawn lying flat and pointing right, ends up tilted
            // 28 degrees clockwise with its beam going down to the right.
            const float turn = 28f;
            // The beam's far corners lie at x = 1.3, outside the picture; the circle of 0.97 trims
            // them to a round end. It is translucent and painted first, so the lamp's head covers
            // where it begins.
            g.Fill(p => MathF.Max(Poly(Rot(p, -turn), 0.38f, 0.2f, 0.38f, -0.2f, 1.3f, -0.7f, 1.3f, 0.7f), Circle(p, 0f, 0f, 0.97f)), Rgb(1f, 0.93f, 0.45f, 0.45f));
            g.Inked(p => Box(Rot(p, -turn), -0.35f, -0.08f, 0.45f, 0.15f, 0.05f), Rgb(0.2f, 0.24f, 0.32f));
            g.Inked(p => Poly(Rot(p, -turn), 0.05f, 0.07f, 0.05f, -0.23f, 0.38f, -0.3f, 0.38f, 0.14f), Rgb(0.96f, 0.7f, 0.1f));
            g.Fill(p => Box(Rot(p, -turn), 0.4f, -0.08f, 0.035f, 0.21f, 0.02f), Rgb(1f, 0.98f, 0.8f));
            g.Fill(p => Box(Rot(p, -turn), -0.3f, 0.08f, 0.08f, 0.035f, 0.02f), Rgb(0.9f, 0.25f, 0.2f));
            for (int i = 0; i < 3; i++)
            {
                float x = -0.62f + i * 0.1f;
                g.Fill(p => Box(Rot(p, -turn), x, -0.08f, 0.018f, 0.12f), Rgb(0.12f, 0.14f, 0.2f));
            }
        },
        ["Crowbar"] = g =>
        {
            var red = Rgb(0.86f, 0.2f, 0.17f);
            // The hook is the top half of a ring: 0.58 − p.y is negative only above y = 0.58, and
            // Max keeps the part where both distances are negative. Other recipes clip arches in
            // the same way.
            g.Inked(p => MathF.Min(MathF.Min(Seg(p, -0.55f, -0.75f, 0.3f, 0.5f, 0.075f),
                MathF.Max(Ring(Circle(p, 0.1f, 0.58f, 0.22f), 0.075f), 0.58f - p.y)),
                Seg(p, -0.12f, 0.58f, -0.1f, 0.42f, 0.075f)), red);
            g.Inked(p => MathF.Min(Seg(p, -0.55f, -0.75f, -0.72f, -0.72f, 0.06f), Seg(p, -0.72f, -0.72f, -0.78f, -0.6f, 0.05f)), Steel);
            g.Fill(p => Seg(p, -0.35f, -0.5f, 0.15f, 0.22f, 0.022f), Rgb(1f, 1f, 1f, 0.4f));
        },
        // ---- gadgets ----
        ["Radio"] = g =>
        {
            // The aerial starts at y = 0.4 and the body painted next reaches 0.48, so its foot
            // stays hidden.
            g.Inked(p => Seg(p, 0.2f, 0.4f, 0.2f, 0.92f, 0.06f), Rgb(0.15f, 0.16f, 0.2f));
            g.Inked(p => Box(p, 0f, -0.16f, 0.4f, 0.64f, 0.12f), Rgb(0.95f, 0.7f, 0.12f));
            g.Fill(p => Box(p, 0f, 0.22f, 0.27f, 0.14f, 0.04f), Rgb(0.1f, 0.12f, 0.14f));
            g.Fill(p => Box(p, 0f, 0.22f, 0.22f, 0.09f, 0.02f), Rgb(0.45f, 0.85f, 0.55f));
            for (int i = 0; i < 4; i++)
            {
                float y = -0.12f - i * 0.13f;
                g.Fill(p => Seg(p, -0.24f, y, 0.24f, y, 0.03f), Rgb(0.2f, 0.16f, 0.08f));
            }
            g.Inked(p => Circle(p, -0.22f, 0.55f, 0.08f), Rgb(0.3f, 0.32f, 0.38f), 0.03f);
            g.Inked(p => Box(p, -0.44f, 0.1f, 0.05f, 0.14f, 0.03f), Rgb(0.3f, 0.32f, 0.38f), 0.03f);
        },
        ["Binoculars"] = g =>
        {
            var body = Rgb(0.22f, 0.25f, 0.3f);
            g.Inked(p => Box(p, -0.34f, -0.2f, 0.27f, 0.48f, 0.12f), body);
            g.Inked(p => Box(p, 0.34f, -0.2f, 0.27f, 0.48f, 0.12f), body);
            g.Inked(p => Box(p, 0f, 0.05f, 0.14f, 0.12f, 0.03f), Rgb(0.35f, 0.38f, 0.44f));
            g.Inked(p => Box(p, -0.3f, 0.45f, 0.17f, 0.14f, 0.05f), Rgb(0.12f, 0.13f, 0.16f));
            g.Inked(p => Box(p, 0.3f, 0.45f, 0.17f, 0.14f, 0.05f), Rgb(0.12f, 0.13f, 0.16f));
            foreach (float x in new[] { -0.34f, 0.34f })
            {
                // The lens, its glint and the barrel's highlight are placed relative to x, so both
                // sides match from one set of numbers.
                g.Fill(p => Ellipse(p, x, -0.52f, 0.2f, 0.11f), Rgb(0.3f, 0.6f, 0.9f));
                g.Fill(p => Ellipse(p, x - 0.06f, -0.49f, 0.06f, 0.035f), Rgb(1f, 1f, 1f, 0.8f));
                g.Fill(p => Box(p, x - 0.14f, -0.05f, 0.035f, 0.25f, 0.03f), Rgb(1f, 1f, 1f, 0.18f));
            }
        },
        ["Smoke Bomb"] = g =>
        {
            var puff = Rgb(0.82f, 0.84f, 0.88f);
            g.Inked(p => MathF.Min(MathF.Min(Circle(p, 0.45f, 0.55f, 0.22f), Circle(p, 0.68f, 0.35f, 0.18f)),
                MathF.Min(Circle(p, 0.62f, 0.78f, 0.16f), Circle(p, 0.25f, 0.75f, 0.13f))), puff);
            // The fuse comes before the ball and cap, so the cap painted later covers its lower
            // end.
            g.Fill(p => Seg(p, 0.12f, 0.3f, 0.3f, 0.48f, 0.035f), Rgb(0.55f, 0.4f, 0.25f));
            g.Fill(p => Circle(p, 0.32f, 0.5f, 0.06f), Rgb(1f, 0.6f, 0.1f));
            g.Inked(p => Circle(p, -0.12f, -0.22f, 0.52f), Rgb(0.25f, 0.27f, 0.32f));
            // Turned about its own centre, so the cap tilts without moving off the ball's
            // shoulder.
            g.Inked(p => Box(Rot(p, -40f, 0.14f, 0.2f), 0.14f, 0.2f, 0.13f, 0.09f, 0.03f), Rgb(0.5f, 0.53f, 0.6f));
            g.Fill(p => Circle(p, -0.3f, -0.02f, 0.12f), Rgb(1f, 1f, 1f, 0.35f));
            // The band's half-width of 0.4 stays within the ball, which is about 0.5 wide to each
            // side at that height.
            g.Fill(p => Box(p, -0.12f, -0.3f, 0.4f, 0.07f), Rgb(0.85f, 0.2f, 0.2f));
        },
        ["Keycard"] = g =>
        {
            const float turn = -12f;
            // The slot is only 0.04 high to each side of its middle, less than the rim's 0.045, so
            // ink fills it and it shows as a dark line.
            g.Inked(p => Cut(Box(Rot(p, -turn), 0f, -0.05f, 0.8f, 0.52f, 0.1f), Box(Rot(p, -turn), 0f, 0.34f, 0.14f, 0.04f, 0.03f)), Rgb(0.96f, 0.97f, 0.99f));
            // The blue band is the card's own shape clipped to y above 0.18 in the card's turned
            // frame. It needs the same Cut, or it would paint over the slot.
            g.Fill(p => Cut(MathF.Max(Box(Rot(p, -turn), 0f, -0.05f, 0.8f, 0.52f, 0.1f), 0.18f - Rot(p, -turn).y), Box(Rot(p, -turn), 0f, 0.34f, 0.14f, 0.04f, 0.03f)), Rgb(0.2f, 0.5f, 0.9f));
            g.Inked(p => Box(Rot(p, -turn), -0.45f, -0.12f, 0.16f, 0.13f, 0.04f), Rgb(0.95f, 0.78f, 0.25f), 0.025f);
            g.Fill(p => Box(Rot(p, -turn), -0.45f, -0.12f, 0.16f, 0.015f), Rgb(0.7f, 0.5f, 0.1f));
            g.Fill(p => Box(Rot(p, -turn), 0.42f, -0.18f, 0.2f, 0.2f, 0.03f), Rgb(0.7f, 0.75f, 0.82f));
            g.Fill(p => Circle(Rot(p, -turn), 0.42f, -0.12f, 0.07f), Rgb(0.35f, 0.4f, 0.5f));
            g.Fill(p => Box(Rot(p, -turn), -0.05f, -0.42f, 0.5f, 0.03f), Rgb(0.6f, 0.64f, 0.7f));
        },
        // ---- boosts ----
        ["Energy Drink"] = g =>
        {
            g.Inked(p => Box(p, 0f, -0.06f, 0.38f, 0.76f, 0.1f), Rgb(0.15f, 0.72f, 0.32f));
            g.Fill(p => Box(p, 0f, 0.66f, 0.36f, 0.05f), Steel);
            g.Fill(p => Box(p, 0f, -0.78f, 0.36f, 0.05f), Steel);
            g.Fill(p => Box(p, -0.24f, -0.06f, 0.05f, 0.6f, 0.04f), Rgb(1f, 1f, 1f, 0.3f));
            g.Inked(p => Poly(p, 0.1f, 0.52f, -0.2f, -0.02f, 0.02f, -0.02f, -0.1f, -0.55f, 0.22f, 0.08f, 0f, 0.08f), Rgb(1f, 0.88f, 0.2f), 0.03f);
        },
        ["Sneakers"] = g =>
        {
            // A red high-top on the run.
            for (int i = 0; i < 3; i++)
            {
                float y = 0.25f - i * 0.22f;
                g.Fill(p => Seg(p, -0.95f, y, -0.78f, y, 0.035f), Rgb(1f, 1f, 1f, 0.7f));
            }
            g.Inked(p => Poly(p, -0.7f, -0.42f, -0.68f, 0.5f, -0.3f, 0.55f, -0.2f, 0.05f, 0.45f, -0.08f, 0.78f, -0.28f, 0.8f, -0.42f), Rgb(0.88f, 0.18f, 0.2f));
            g.Inked(p => Box(p, 0.04f, -0.52f, 0.82f, 0.1f, 0.06f), Rgb(0.97f, 0.97f, 0.97f));
            g.Fill(p => Poly(p, 0.45f, -0.1f, 0.78f, -0.3f, 0.8f, -0.42f, 0.4f, -0.42f), Rgb(0.97f, 0.97f, 0.97f));
            g.Inked(p => Circle(p, -0.48f, 0.22f, 0.11f), Rgb(0.97f, 0.97f, 0.97f), 0.025f);
            // Ten corners, alternately far from and near the badge's centre, make a five-pointed
            // star.
            g.Fill(p => Poly(p, -0.48f, 0.31f, -0.45f, 0.25f, -0.39f, 0.24f, -0.44f, 0.19f, -0.42f, 0.13f, -0.48f, 0.17f, -0.54f, 0.13f, -0.52f, 0.19f, -0.57f, 0.24f, -0.51f, 0.25f), Rgb(0.2f, 0.4f, 0.85f));
            for (int i = 0; i < 3; i++)
            {
                float x = -0.15f + i * 0.15f;
                g.Fill(p => Seg(p, x - 0.06f, 0.05f - i * 0.045f, x + 0.05f, 0.12f - i * 0.045f, 0.025f), Rgb(1f, 1f, 1f));
            }
        },
        ["Gloves"] = g =>
        {
            var leather = Rgb(0.62f, 0.38f, 0.2f);
            // Palm, fingers and thumb are merged inside one lambda so the glove gets one rim. The
            // fingers stand 0.16 apart and are 0.17 thick, so they overlap slightly and leave no
            // gaps.
            g.Inked(p =>
            {
                float d = Box(p, 0f, -0.2f, 0.34f, 0.34f, 0.14f);
                foreach (var (x, top) in new[] { (-0.24f, 0.42f), (-0.08f, 0.6f), (0.08f, 0.62f), (0.24f, 0.48f) })
                    d = MathF.Min(d, Seg(p, x, 0f, x, top, 0.085f));
                return MathF.Min(d, Seg(p, -0.3f, -0.2f, -0.62f, 0.12f, 0.1f));
            }, leather);
            g.Inked(p => Box(p, 0f, -0.68f, 0.38f, 0.14f, 0.05f), Rgb(0.42f, 0.25f, 0.13f), 0.035f);
            // The stitches sit at the midpoints between the fingers at −0.24, −0.08, 0.08 and
            // 0.24, marking where one ends and the next begins.
            foreach (float x in new[] { -0.16f, 0f, 0.16f })
                g.Fill(p => Seg(p, x, 0.02f, x, 0.2f, 0.012f), Rgb(0.35f, 0.2f, 0.1f));
            g.Fill(p => Seg(p, -0.15f, -0.4f, 0.15f, -0.4f, 0.02f), Rgb(0.35f, 0.2f, 0.1f));
        },
        ["Disguise"] = g =>
        {
            // Glasses, nose and moustache.
            var black = Rgb(0.12f, 0.12f, 0.14f);
            g.Inked(p => Poly(p, 0f, 0.3f, -0.16f, -0.22f, -0.12f, -0.28f, 0.12f, -0.28f, 0.16f, -0.22f), Skin, 0.03f);
            g.Fill(p => MathF.Min(Ring(Circle(p, -0.38f, 0.28f, 0.22f), 0.05f), Ring(Circle(p, 0.38f, 0.28f, 0.22f), 0.05f)), black);
            // The frames run from radius 0.17 to 0.27, so lenses of 0.17 fill exactly the opening.
            // Their alpha of 0.6 lets the nose show through.
            g.Fill(p => MathF.Min(Circle(p, -0.38f, 0.28f, 0.17f), Circle(p, 0.38f, 0.28f, 0.17f)), Rgb(0.7f, 0.85f, 0.95f, 0.6f));
            g.Fill(p => Seg(p, -0.16f, 0.34f, 0.16f, 0.34f, 0.035f), black);
            g.Fill(p => MathF.Min(Seg(p, -0.6f, 0.32f, -0.85f, 0.38f, 0.035f), Seg(p, 0.6f, 0.32f, 0.85f, 0.38f, 0.035f)), black);
            g.Fill(p => MathF.Min(Seg(p, -0.55f, 0.62f, -0.2f, 0.58f, 0.06f), Seg(p, 0.2f, 0.58f, 0.55f, 0.62f, 0.06f)), Rgb(0.3f, 0.2f, 0.12f));
            g.Inked(p => MathF.Min(Ellipse(p, -0.24f, -0.42f, 0.27f, 0.12f), Ellipse(p, 0.24f, -0.42f, 0.27f, 0.12f)), Rgb(0.3f, 0.2f, 0.12f), 0.03f);
        },
        // ---- wardrobe: hair ----
        ["Hair Short"] = g => Head(g, Rgb(0.32f, 0.22f, 0.15f), p => Box(p, 0f, 0.42f, 0.45f, 0.2f, 0.16f)),
        ["Hair Long"] = g => Head(g, Rgb(0.62f, 0.4f, 0.18f), p => Box(p, 0f, 0.42f, 0.47f, 0.22f, 0.18f),
            back: p => Box(p, 0f, -0.05f, 0.58f, 0.62f, 0.2f)),
        ["Hair Mohawk"] = g => Head(g, Rgb(0.88f, 0.16f, 0.22f),
            p => Poly(p, -0.13f, 0.3f, -0.16f, 0.62f, -0.07f, 0.95f, 0f, 0.7f, 0.07f, 0.95f, 0.16f, 0.62f, 0.13f, 0.3f)),
        ["Hair Bun"] = g => Head(g, Rgb(0.14f, 0.11f, 0.1f),
            p => MathF.Min(Box(p, 0f, 0.42f, 0.45f, 0.18f, 0.16f), Circle(p, 0f, 0.74f, 0.2f))),
        // ---- wardrobe: tops (tinted by the tile) ----
        ["Top Prison"] = g =>
        {
            g.Inked(p => Cut(Poly(p, -0.35f, 0.72f, -0.88f, 0.42f, -0.68f, 0.04f, -0.47f, 0.16f, -0.47f, -0.78f, 0.47f, -0.78f,
                0.47f, 0.16f, 0.68f, 0.04f, 0.88f, 0.42f, 0.35f, 0.72f), Circle(p, 0f, 0.78f, 0.2f)), Cloth);
            g.Fill(p => Box(p, 0.2f, 0.28f, 0.16f, 0.11f, 0.02f), Rgb(1f, 1f, 1f));
            g.Fill(p => MathF.Min(Seg(p, 0.1f, 0.28f, 0.17f, 0.28f, 0.02f), Seg(p, 0.23f, 0.28f, 0.3f, 0.28f, 0.02f)), Ink);
            g.Fill(p => Box(p, 0f, -0.6f, 0.47f, 0.05f), ClothShade);
        },
        ["Top Hoodie"] = g =>
        {
            // The hood is laid down first, so the body covers its lower part and only the collar's
            // arc stays in view.
            g.Inked(p => Ring(Circle(p, 0f, 0.68f, 0.25f), 0.08f), ClothShade);
            g.Inked(p => Cut(Poly(p, -0.33f, 0.66f, -0.72f, 0.48f, -0.92f, -0.62f, -0.64f, -0.68f, -0.5f, 0.02f, -0.47f, -0.78f,
                0.47f, -0.78f, 0.5f, 0.02f, 0.64f, -0.68f, 0.92f, -0.62f, 0.72f, 0.48f, 0.33f, 0.66f), Circle(p, 0f, 0.7f, 0.18f)), Cloth);
            g.Fill(p => Ring(Box(p, 0f, -0.42f, 0.3f, 0.15f, 0.06f), 0.018f), ClothShade);
            g.Fill(p => MathF.Min(Seg(p, -0.08f, 0.52f, -0.1f, 0.22f, 0.02f), Seg(p, 0.08f, 0.52f, 0.1f, 0.22f, 0.02f)), ClothShade);
            g.Fill(p => MathF.Min(Box(p, -0.78f, -0.6f, 0.13f, 0.05f), Box(p, 0.78f, -0.6f, 0.13f, 0.05f)), ClothShade);
        },
        ["Top Jacket"] = g =>
        {
            g.Inked(p => Poly(p, -0.3f, 0.72f, -0.78f, 0.5f, -0.92f, -0.66f, -0.65f, -0.7f, -0.52f, 0.0f, -0.5f, -0.8f,
                0.5f, -0.8f, 0.52f, 0.0f, 0.65f, -0.7f, 0.92f, -0.66f, 0.78f, 0.5f, 0.3f, 0.72f), Cloth);
            g.Fill(p => Poly(p, -0.18f, 0.72f, 0.18f, 0.72f, 0.08f, -0.8f, -0.08f, -0.8f), Rgb(1f, 1f, 1f));
            g.Inked(p => MathF.Min(Poly(p, -0.3f, 0.72f, -0.12f, 0.72f, -0.02f, 0.05f, -0.22f, 0.3f),
                Poly(p, 0.3f, 0.72f, 0.12f, 0.72f, 0.02f, 0.05f, 0.22f, 0.3f)), ClothShade, 0.025f);
            g.Fill(p => Seg(p, 0.1f, -0.05f, 0.1f, -0.75f, 0.02f), ClothShade);
            // The white shirt panel's left edge is near x = −0.12 at the upper button, so buttons
            // at −0.16 sit on the cloth beside it.
            foreach (float y in new[] { -0.2f, -0.45f })
                g.Fill(p => Circle(p, -0.16f, y, 0.04f), Ink);
            g.Fill(p => MathF.Min(Box(p, -0.3f, -0.35f, 0.12f, 0.02f), Box(p, 0.32f, -0.35f, 0.12f, 0.02f)), ClothShade);
        },
        ["Top Tank"] = g =>
        {
            g.Inked(p => Poly(p, -0.34f, 0.8f, -0.19f, 0.8f, -0.13f, 0.46f, 0.13f, 0.46f, 0.19f, 0.8f, 0.34f, 0.8f,
                0.42f, 0.22f, 0.48f, -0.8f, -0.48f, -0.8f, -0.42f, 0.22f), Cloth);
            g.Fill(p => Box(p, 0f, -0.66f, 0.48f, 0.04f), ClothShade);
            g.Fill(p => Seg(p, -0.3f, 0.1f, -0.34f, -0.5f, 0.02f), ClothShade);
        },
        // ---- wardrobe: trousers ----
        ["Trousers Prison"] = g => Trousers(g, 0.52f, 0.5f, -0.88f, _ =>
        {
            // Painted through the outer g, the same Picture that Trousers passes in, so the
            // lambda's own argument is ignored. Trousers calls this last, which puts the details
            // on top of the cloth.
            g.Fill(q => MathF.Min(Box(q, -0.3f, -0.8f, 0.2f, 0.05f), Box(q, 0.3f, -0.8f, 0.2f, 0.05f)), ClothShade);
            g.Fill(q => Box(q, 0.28f, 0.4f, 0.1f, 0.07f, 0.02f), Rgb(1f, 1f, 1f));
        }),
        ["Trousers Jeans"] = g => Trousers(g, 0.44f, 0.36f, -0.88f, _ =>
        {
            g.Fill(q => MathF.Min(Ring(Poly(q, -0.4f, 0.62f, -0.12f, 0.62f, -0.16f, 0.35f, -0.38f, 0.38f), 0.015f),
                Ring(Poly(q, 0.4f, 0.62f, 0.12f, 0.62f, 0.16f, 0.35f, 0.38f, 0.38f), 0.015f)), ClothShade);
            g.Fill(q => Seg(q, 0f, 0.62f, 0f, 0.2f, 0.015f), ClothShade);
            g.Fill(q => MathF.Min(Seg(q, -0.32f, 0.2f, -0.3f, -0.85f, 0.012f), Seg(q, 0.32f, 0.2f, 0.3f, -0.85f, 0.012f)), ClothShade);
        }),
        ["Trousers Cargo"] = g => Trousers(g, 0.5f, 0.46f, -0.88f, _ =>
        {
            // The pockets are centred close to the legs' outer edge, so about half of each stands
            // out past the outline.
            g.Inked(q => MathF.Min(Box(q, -0.54f, -0.2f, 0.1f, 0.17f, 0.03f), Box(q, 0.54f, -0.2f, 0.1f, 0.17f, 0.03f)), ClothShade, 0.03f);
            g.Fill(q => MathF.Min(Box(q, -0.54f, -0.08f, 0.1f, 0.02f), Box(q, 0.54f, -0.08f, 0.1f, 0.02f)), Cloth);
            g.Fill(q => MathF.Min(Box(q, -0.3f, -0.82f, 0.18f, 0.04f), Box(q, 0.3f, -0.82f, 0.18f, 0.04f)), ClothShade);
        }),
        ["Trousers Shorts"] = g => Trousers(g, 0.5f, 0.52f, -0.3f, _ =>
        {
            g.Fill(q => MathF.Min(Box(q, -0.3f, -0.24f, 0.24f, 0.04f), Box(q, 0.3f, -0.24f, 0.24f, 0.04f)), ClothShade);
            g.Fill(q => Seg(q, 0f, 0.62f, 0f, 0.3f, 0.015f), ClothShade);
        }),
        // ---- wardrobe: shoes ----
        ["Shoes Slippers"] = g =>
        {
            g.Inked(p => Ellipse(p, 0.05f, -0.4f, 0.85f, 0.16f), Rgb(0.86f, 0.78f, 0.66f));
            g.Inked(p => MathF.Max(Ellipse(p, 0.28f, -0.32f, 0.58f, 0.45f), -0.34f - p.y), Rgb(0.62f, 0.76f, 0.95f));
            g.Fill(p => Circle(p, 0.2f, -0.02f, 0.12f), Rgb(1f, 1f, 1f));
            g.Fill(p => MathF.Min(Circle(p, 0.08f, 0.06f, 0.09f), Circle(p, 0.32f, 0.06f, 0.09f)), Rgb(1f, 1f, 1f));
            g.Fill(p => Circle(p, 0.2f, -0.08f, 0.035f), Rgb(1f, 0.55f, 0.65f));
        },
        ["Shoes Trainers"] = g =>
        {
            g.Inked(p => Poly(p, -0.78f, -0.35f, -0.72f, 0.12f, -0.38f, 0.2f, -0.15f, -0.02f, 0.45f, -0.12f, 0.82f, -0.3f, 0.84f, -0.38f), Rgb(0.97f, 0.97f, 0.97f));
            g.Inked(p => Box(p, 0.03f, -0.45f, 0.86f, 0.08f, 0.05f), Rgb(0.55f, 0.6f, 0.7f));
            g.Fill(p => Poly(p, -0.55f, -0.28f, 0.35f, -0.05f, 0.5f, -0.16f, -0.35f, -0.34f), Rgb(0.2f, 0.45f, 0.88f));
            for (int i = 0; i < 3; i++)
            {
                float x = -0.3f + i * 0.14f;
                g.Fill(p => Seg(p, x - 0.05f, 0.02f - i * 0.04f, x + 0.04f, 0.08f - i * 0.04f, 0.022f), Ink);
            }
        },
        ["Shoes Boots"] = g =>
        {
            g.Inked(p => Poly(p, -0.52f, 0.82f, -0.02f, 0.82f, 0.02f, -0.05f, 0.62f, -0.28f, 0.72f, -0.5f, -0.58f, -0.5f), Cloth);
            g.Inked(p => Box(p, 0.05f, -0.6f, 0.7f, 0.1f, 0.03f), ClothShade);
            g.Fill(p => Box(p, -0.42f, -0.72f, 0.15f, 0.06f), ClothShade);
            g.Fill(p => Box(p, -0.27f, 0.74f, 0.26f, 0.05f), ClothShade);
            for (int i = 0; i < 5; i++)
            {
                float y = 0.55f - i * 0.16f;
                g.Fill(p => Seg(p, -0.12f, y, 0.02f, y - 0.06f, 0.025f), Ink);
            }
        },
        ["Shoes Sandals"] = g =>
        {
            var strap = Rgb(0.62f, 0.4f, 0.22f);
            g.Inked(p => Box(p, 0f, -0.42f, 0.85f, 0.07f, 0.06f), Rgb(0.82f, 0.65f, 0.42f));
            // The arch is cut off at y = −0.35, the top of the sole (−0.42 + 0.07), so the strap
            // appears to rise from it.
            g.Inked(p => MathF.Max(Ring(Ellipse(p, 0.3f, -0.35f, 0.3f, 0.32f), 0.05f), -0.35f - p.y), strap, 0.03f);
            g.Inked(p => MathF.Max(Ring(Ellipse(p, -0.32f, -0.35f, 0.24f, 0.36f), 0.05f), -0.35f - p.y), strap, 0.03f);
            g.Fill(p => Circle(p, -0.1f, -0.15f, 0.05f), Rgb(0.9f, 0.78f, 0.3f));
        },
        ["Bag Canvas"] = g =>
        {
            var canvas = Rgb(0.86f, 0.78f, 0.58f);
            // The handle is clipped at y = 0.25, and the bag painted next starts at 0.28, which
            // hides the cut ends.
            g.Inked(p => MathF.Max(Ring(Ellipse(p, 0f, 0.25f, 0.34f, 0.5f), 0.05f), 0.25f - p.y), Rgb(0.55f, 0.42f, 0.25f), 0.03f);
            g.Inked(p => Poly(p, -0.62f, 0.28f, 0.62f, 0.28f, 0.75f, -0.8f, -0.75f, -0.8f), canvas);
            g.Fill(p => Ring(Box(p, 0f, -0.32f, 0.32f, 0.22f, 0.05f), 0.018f), Rgb(0.6f, 0.5f, 0.32f));
            g.Fill(p => Box(p, 0f, 0.2f, 0.64f, 0.04f), Rgb(0.7f, 0.6f, 0.4f));
        },
        // ---- tab buttons ----
        ["TabTools"] = g =>
        {
            g.Inked(p => Cut(MathF.Min(Seg(p, -0.6f, -0.6f, 0.3f, 0.3f, 0.12f), Circle(p, 0.45f, 0.45f, 0.3f)),
                Box(Rot(p, 45f, 0.55f, 0.55f), 0.55f, 0.55f, 0.13f, 0.3f)), Steel);
            g.Inked(p => Seg(p, 0.62f, -0.62f, -0.05f, 0.05f, 0.045f), Steel);
            g.Inked(p => Seg(p, 0.72f, -0.72f, 0.42f, -0.42f, 0.12f), Rgb(0.95f, 0.55f, 0.12f));
        },
        ["TabGadgets"] = g =>
        {
            g.Fill(p =>
            {
                float d = float.MaxValue;
                // The bars sit at −0.42, −0.14, 0.14 and 0.42 and run right across in both
                // directions; the chip's body covers their middles, so only the ends show as pins.
                for (int i = 0; i < 4; i++)
                {
                    float o = -0.42f + i * 0.28f;
                    d = MathF.Min(d, MathF.Min(Box(p, o, 0f, 0.06f, 0.8f, 0.03f), Box(p, 0f, o, 0.8f, 0.06f, 0.03f)));
                }
                return d;
            }, Rgb(0.9f, 0.75f, 0.3f));
            g.Inked(p => Box(p, 0f, 0f, 0.58f, 0.58f, 0.08f), Rgb(0.18f, 0.2f, 0.26f));
            g.Fill(p => Box(p, 0f, 0f, 0.28f, 0.28f, 0.04f), Rgb(0.3f, 0.75f, 0.9f));
            g.Fill(p => Circle(p, -0.4f, 0.4f, 0.06f), Rgb(0.5f, 0.55f, 0.62f));
        },
        ["TabBoosts"] = g => g.Inked(p => Poly(p, 0.2f, 0.92f, -0.5f, -0.05f, -0.05f, -0.05f, -0.25f, -0.92f, 0.52f, 0.12f, 0.08f, 0.12f), Rgb(1f, 0.82f, 0.15f)),
        ["TabHair"] = g =>
        {
            g.Inked(p =>
            {
                float d = Box(p, 0f, 0.38f, 0.82f, 0.16f, 0.08f);
                // Ten teeth from −0.72 in steps of 0.16 end at 0.72, so the comb is symmetric.
                // Their tops run up into the spine, which merges them into one outline.
                for (int i = 0; i < 10; i++) d = MathF.Min(d, Box(p, -0.72f + i * 0.16f, -0.05f, 0.045f, 0.4f, 0.04f));
                return d;
            }, Rgb(0.95f, 0.42f, 0.55f));
            g.Fill(p => Box(p, 0f, 0.44f, 0.7f, 0.03f), Rgb(1f, 1f, 1f, 0.45f));
        },
        ["TabTop"] = g =>
        {
            // A coat hanger.
            var wood = Rgb(0.72f, 0.5f, 0.28f);
            g.Inked(p => MathF.Min(MathF.Max(Ring(Circle(p, 0f, 0.62f, 0.17f), 0.05f), 0.62f - p.y),
                MathF.Min(Seg(p, 0.17f, 0.62f, 0f, 0.42f, 0.05f), Seg(p, 0f, 0.42f, 0f, 0.28f, 0.05f))), Steel);
            g.Inked(p => MathF.Min(MathF.Min(Seg(p, 0f, 0.28f, -0.85f, -0.35f, 0.08f), Seg(p, 0f, 0.28f, 0.85f, -0.35f, 0.08f)),
                Seg(p, -0.82f, -0.38f, 0.82f, -0.38f, 0.07f)), wood);
        },
        ["TabTrousers"] = g =>
        {
            // A belt and its buckle.
            g.Inked(p => Box(p, 0.05f, 0f, 0.88f, 0.16f, 0.06f), Rgb(0.45f, 0.28f, 0.15f));
            for (int i = 0; i < 3; i++)
            {
                float x = 0.45f + i * 0.16f;
                g.Fill(p => Circle(p, x, 0f, 0.04f), Rgb(0.2f, 0.12f, 0.06f));
            }
            g.Inked(p => Ring(Box(p, -0.35f, 0f, 0.28f, 0.32f, 0.08f), 0.06f), Rgb(0.98f, 0.8f, 0.3f), 0.03f);
            g.Fill(p => Seg(p, -0.45f, 0f, -0.1f, 0f, 0.035f), Rgb(0.85f, 0.65f, 0.2f));
        },
        ["TabShoes"] = g =>
        {
            // Two footprints.
            foreach (var (x, y, turn) in new[] { (-0.35f, -0.25f, 12f), (0.35f, 0.2f, -12f) })
            {
                // Each print turns about its own point (x, y). The lower one's small ellipse
                // reaches down to about y = −0.94, so there is little room left before the
                // picture's edge.
                g.Inked(p => MathF.Min(Ellipse(Rot(p, turn, x, y), x, y - 0.05f, 0.2f, 0.42f), Ellipse(Rot(p, turn, x, y), x, y - 0.55f, 0.15f, 0.15f)),
                    Rgb(0.55f, 0.7f, 0.95f), 0.035f);
            }
        },
        ["TabBags"] = g =>
        {
            // A backpack.
            g.Inked(p => MathF.Max(Ring(Circle(p, 0f, 0.62f, 0.18f), 0.05f), 0.6f - p.y), Rgb(0.25f, 0.4f, 0.3f), 0.03f);
            g.Inked(p => Box(p, 0f, -0.1f, 0.55f, 0.72f, 0.25f), Rgb(0.3f, 0.55f, 0.4f));
            g.Inked(p => Box(p, 0f, -0.42f, 0.38f, 0.26f, 0.1f), Rgb(0.25f, 0.45f, 0.33f), 0.03f);
            g.Fill(p => Box(p, 0f, -0.26f, 0.36f, 0.02f), Rgb(0.95f, 0.8f, 0.3f));
            g.Fill(p => MathF.Min(Box(p, -0.3f, 0.15f, 0.05f, 0.3f, 0.03f), Box(p, 0.3f, 0.15f, 0.05f, 0.3f, 0.03f)), Rgb(0.2f, 0.35f, 0.25f));
        },
        // ---- stat icons ----
        ["StatPower"] = g =>
        {
            // A dumbbell.
            g.Inked(p => Seg(p, -0.65f, 0f, 0.65f, 0f, 0.08f), Steel);
            // s mirrors the weights to the two ends of the bar.
            foreach (float s in new[] { -1f, 1f })
            {
                g.Inked(p => Box(p, s * 0.5f, 0f, 0.12f, 0.42f, 0.05f), Rgb(0.85f, 0.25f, 0.22f));
                g.Inked(p => Box(p, s * 0.76f, 0f, 0.09f, 0.28f, 0.04f), Rgb(0.85f, 0.25f, 0.22f));
            }
        },
        ["StatStealth"] = g =>
        {
            // A closed eye crossed out: unseen.
            g.Inked(p => MathF.Max(Circle(p, 0f, -0.55f, 0.95f), Circle(p, 0f, 0.55f, 0.95f)), Rgb(0.95f, 0.96f, 0.98f));
            g.Fill(p => Circle(p, 0f, 0f, 0.26f), Rgb(0.35f, 0.55f, 0.85f));
            g.Fill(p => Circle(p, 0f, 0f, 0.12f), Ink);
            g.Inked(p => Seg(p, -0.7f, -0.7f, 0.7f, 0.7f, 0.07f), Rgb(0.55f, 0.4f, 0.85f), 0.035f);
        },
        ["StatDurability"] = g =>
        {
            g.Inked(p => Poly(p, 0f, 0.88f, 0.7f, 0.62f, 0.62f, -0.1f, 0f, -0.9f, -0.62f, -0.1f, -0.7f, 0.62f), Rgb(0.3f, 0.5f, 0.85f));
            g.Fill(p => Poly(p, 0f, 0.72f, 0.55f, 0.52f, 0.48f, -0.05f, 0f, -0.7f), Rgb(0.22f, 0.4f, 0.72f));
            g.Fill(p => MathF.Min(Box(p, 0f, 0.05f, 0.08f, 0.45f), Box(p, 0f, 0.2f, 0.38f, 0.08f)), Rgb(0.98f, 0.85f, 0.35f));
        },
    };

    /// <summary>A face seen from the front in a hairstyle; <paramref name="back"/> is hair that falls behind the face.</summary>
    static void Head(Picture g, Color hair, Func<Vector2, float> top, Func<Vector2, float>? back = null)
    {
        // Order matters here: hair behind the face first, then face, ears and features, and the
        // top hair last so that it lies over the forehead. The back layer is skipped for styles
        // that have none.
        if (back is not null) g.Inked(back, hair);
        g.Inked(p => Box(p, 0f, -0.05f, 0.42f, 0.55f, 0.2f), Skin);
        g.Inked(p => MathF.Min(Box(p, -0.46f, -0.08f, 0.07f, 0.12f, 0.05f), Box(p, 0.46f, -0.08f, 0.07f, 0.12f, 0.05f)), Skin, 0.03f);
        g.Fill(p => MathF.Min(Box(p, -0.17f, 0.02f, 0.06f, 0.07f, 0.02f), Box(p, 0.17f, 0.02f, 0.06f, 0.07f, 0.02f)), Ink);
        g.Fill(p => Seg(p, -0.14f, -0.34f, 0.14f, -0.34f, 0.03f), Rgb(0.7f, 0.35f, 0.32f));
        g.Fill(p => Box(p, 0f, -0.14f, 0.04f, 0.08f, 0.02f), Rgb(0.82f, 0.6f, 0.45f));
        g.Inked(top, hair);
    }

    /// <summary>A pair of trousers from the waistband down: legs of <paramref name="legWidth"/>, hems at <paramref name="hem"/>.</summary>
    static void Trousers(Picture g, float hipHalf, float legWidth, float hem, Action<Picture> details)
    {
        // Long legs, with hems below −0.5, split at y = 0.15; shorts split lower, at −0.05, which
        // still leaves 0.25 of leg above their hem at −0.3.
        float crotch = hem < -0.5f ? 0.15f : -0.05f;
        // The legs' inner edges end at hipHalf + 0.04 − legWidth from the middle: for the jeans
        // 0.44 + 0.04 − 0.36 = 0.12. Keep legWidth below hipHalf + 0.04, or the legs cross.
        g.Inked(p => Poly(p, -hipHalf, 0.64f, hipHalf, 0.64f, hipHalf + 0.04f, hem, hipHalf + 0.04f - legWidth, hem, 0f, crotch,
            -hipHalf - 0.04f + legWidth, hem, -hipHalf - 0.04f, hem), Cloth);
        // The waistband spans y 0.62 to 0.78 and so covers the cloth's top edge at 0.64; the belt
        // loops follow on top of it.
        g.Inked(p => Box(p, 0f, 0.7f, hipHalf + 0.01f, 0.08f, 0.02f), ClothShade, 0.03f);
        foreach (float x in new[] { -hipHalf * 0.6f, 0f, hipHalf * 0.6f })
            g.Fill(p => Box(p, x, 0.7f, 0.025f, 0.08f), Cloth);
        details(g);
    }
}
