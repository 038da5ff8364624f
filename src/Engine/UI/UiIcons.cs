/*
 * Paints the interface icons from signed distances and shares them as sprites. Get looks a name up
 * in Cache under its lock and calls Make on a miss; Make picks a shade function, and Paint wraps
 * it in a deferred texture whose colours Pixels computes later. A shade maps a point in a -1 to 1
 * square and the width of a pixel to a colour, either as one filled shape or as layers put down
 * from back to front with Over. Shapes combine by arithmetic: the smaller distance joins two, the
 * larger intersects them, and subtracting a number grows one.
 */
using System.Runtime.CompilerServices;

namespace Ironyard.Engine;

/// <summary>
/// Interface pictures drawn by code (the game ships no image files): coin, gem, lock, ad,
/// star, arrow, pause, gear, check, close, a disc and a rounded panel for sliced images.
/// Each is painted from signed distances with smooth edges when first drawn (or its pixels
/// read) and then shared, so an icon only a hidden screen uses costs nothing at start-up;
/// they are also registered as resources under "UI/Icons/&lt;name&gt;".
/// </summary>
public static class UiIcons
{
    public const int Size = 128;

    /// <summary>
    /// Holds one sprite for each name asked for, painted or not; read and written under its own
    /// lock.
    /// </summary>
    static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// Each name needs a case in Make: one without it would throw when its resource is loaded.
    /// </summary>
    public static readonly string[] Names = { "white", "circle", "panel", "coin", "gem", "lock", "ad", "star", "wantedstar", "arrow", "pause", "gear", "check", "close" };

    public static Sprite White => Get("white");
    public static Sprite Circle => Get("circle");
    /// <summary>A white rounded rectangle with a 32-pixel border: use it with <see cref="Image.Type.Sliced"/> at any size.</summary>
    public static Sprite RoundedPanel => Get("panel");
    public static Sprite Coin => Get("coin");
    public static Sprite Gem => Get("gem");
    public static Sprite Lock => Get("lock");
    public static Sprite Ad => Get("ad");
    public static Sprite Star => Get("star");
    /// <summary>A white star with a grey rim, to be tinted: the wanted level's lit and unlit stars.</summary>
    public static Sprite WantedStar => Get("wantedstar");
    /// <summary>Points right; rotate the element for other directions.</summary>
    public static Sprite Arrow => Get("arrow");
    public static Sprite Pause => Get("pause");
    public static Sprite Gear => Get("gear");
    public static Sprite Check => Get("check");
    public static Sprite Close => Get("close");

    /// <summary>
    /// Makes the sprite inside the lock, so two threads asking at once share one. An unknown name
    /// throws out of Make and leaves nothing in Cache.
    /// </summary>
    public static Sprite Get(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = Make(name);
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>Whether the icon has been painted yet: only once it is drawn or its pixels are read.</summary>
    public static bool IsPainted(string name)
    {
        lock (Cache) return Cache.TryGetValue(name, out var s) && s.texture.isPainted;
    }

    /// <summary>Registers every icon as a resource so content can load it by path; each is painted on its first load.</summary>
    public static void RegisterResources()
    {
        foreach (var n in Names)
        {
            string name = n;
            Resources.RegisterFactory("UI/Icons/" + name, () => Get(name));
        }
    }

    static Sprite Make(string name)
    {
        switch (name)
        {
            case "white":
            {
                var t = new Texture2D(4, 4) { name = "white", wrapMode = TextureWrapMode.Clamp };
                t.Apply();
                return Sprite.Create(t);
            }
            case "panel":
            {
                // 96 pixels span 2 units, so 48 pixels are 1 and the radius 32 / 48 is 32 pixels,
                // the same as the slice border. Change them together, or the curved corners may
                // reach into the stretched parts.
                const int n = 96;
                var t = Paint(n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Fill(RoundBox(p, Vector2.zero, new Vector2(1f, 1f), 32f / 48f), Color.white, 2f / n));
                t.name = "panel";
                return Sprite.Create(t, new Rect(0f, 0f, n, n), new Vector2(0.5f, 0.5f), 100f, 0, new Vector4(32f, 32f, 32f, 32f));
            }
        }
        // Each shade is made once per icon, so its colours and outlines are not rebuilt for every pixel.
        Func<Vector2, float, Color> shade = name switch
        {
            "circle" => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) => Fill(Disc(p, 0.98f), Color.white, px),
            "coin" => CoinShade(),
            "gem" => GemShade(),
            "lock" => LockShade(),
            "ad" => AdShade(),
            "star" => StarShade(),
            "wantedstar" => WantedStarShade(),
            "arrow" => ArrowShade(),
            "pause" => PauseShade,
            "gear" => GearShade(),
            "check" => CheckShade,
            "close" => CloseShade,
            _ => throw new ArgumentException($"There is no icon named '{name}'."),
        };
        // One pixel is 2 / 128 = 0.015625 units wide, the px over which the shades soften their
        // edges.
        var tex = Paint(Size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => shade(p, 2f / Size));
        tex.name = name;
        return Sprite.Create(tex);
    }

    /// <summary>A texture painted when first drawn or read: the shade at each pixel centre, in coordinates from -1 to 1 with y up.</summary>
    static Texture2D Paint(int size, Func<Vector2, Color> shade)
    {
        // The closure runs when the pixels are wanted, so the shade and the arrays it captured
        // must stay unchanged until then.
        var tex = Texture2D.CreateDeferred(size, size, () => Pixels(size, shade));
        // Clamping keeps bilinear filtering from mixing in the opposite edge.
        tex.wrapMode = TextureWrapMode.Clamp;
        tex.filterMode = FilterMode.Bilinear;
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// An icon of 128 runs the shade 16,384 times; AggressiveOptimization has the JIT optimise the
    /// method at its first compilation rather than after many calls. Row 0 is the bottom, and
    /// sampling at pixel centres keeps the grid symmetric: x runs from -0.996 to 0.996.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color32[] Pixels(int size, Func<Vector2, Color> shade)
    {
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
            pixels[y * size + x] = shade(p);
        }
        return pixels;
    }

    // ---- distance helpers (negative inside) ------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Disc(Vector2 p, float r) => p.magnitude - r;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Disc(Vector2 p, Vector2 c, float r) => (p - c).magnitude - r;

    /// <summary>
    /// The half-size includes the corners: the box is shrunk by r and the distance then reduced by
    /// r, so r should not pass the smaller half. With half 1 and r 0.667, the point (1, 0) gives
    /// distance 0, on the edge, while the corner (1, 1) gives 0.943 - 0.667 = 0.276, outside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.x - c.x) - half.x + r, MathF.Abs(p.y - c.y) - half.y + r);
        return new Vector2(MathF.Max(q.x, 0f), MathF.Max(q.y, 0f)).magnitude + MathF.Min(MathF.Max(q.x, q.y), 0f) - r;
    }

    /// <summary>
    /// Distance to a line with round ends, r being half its thickness. The fraction h says how far
    /// from a to b the nearest point lies, held to 0..1 so that the stroke stops at its ends; a and
    /// b must differ, or the division has no result.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / ba.sqrMagnitude);
        return (pa - ba * h).magnitude - r;
    }

    /// <summary>
    /// Keeps the smallest squared distance to an edge and takes one root at the end; the sign comes
    /// from counting edge crossings, so either winding works. The last point joins the first by
    /// itself, and repeating a point in a row would divide by zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = (p - v[0]).sqrMagnitude;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / e.sqrMagnitude);
            d = MathF.Min(d, b.sqrMagnitude);
            // Counts the edges crossed by a ray to the right. Comparing both ends with the same >
            // counts a corner the outline passes through once, and skips level edges, whose height
            // of 0 would be the divisor.
            if ((v[i].y > p.y) != (v[j].y > p.y) && p.x < (v[j].x - v[i].x) * (p.y - v[i].y) / (v[j].y - v[i].y) + v[i].x)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>
    /// Spreads the edge over one pixel: a d of -px / 2 gives 1, 0 gives 0.5 and px / 2 gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Coverage(float d, float px) => Mathf.Clamp01(0.5f - d / px);

    /// <summary>
    /// Lowers alpha alone and keeps the colour, even where the shape covers nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Fill(float d, Color c, float px)
    {
        c.a *= Coverage(d, px);
        return c;
    }

    /// <summary>Paints <paramref name="src"/> over <paramref name="dst"/> where the shape covers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Over(Color dst, float d, Color src, float px)
    {
        // Straight alpha: the mix is divided by outA, so a half-covered edge over nothing keeps
        // its full colour (a 0.5, outA 0.5) and just its alpha drops. Over an opaque layer the
        // same edge gives an even mix at alpha 1. With both layers empty there is nothing to
        // divide by, hence the early return.
        float a = src.a * Coverage(d, px);
        float outA = a + dst.a * (1f - a);
        if (outA <= 0f) return Color.clear;
        return new Color((src.r * a + dst.r * dst.a * (1f - a)) / outA, (src.g * a + dst.g * dst.a * (1f - a)) / outA,
                         (src.b * a + dst.b * dst.a * (1f - a)) / outA, outA);
    }

    /// <summary>
    /// Ten corners 36 degrees apart, on the outer radius at even indices and the inner at odd ones.
    /// Starting at 90 degrees puts the first tip straight up, the next notch at 126 and the next
    /// tip at 162.
    /// </summary>
    static Vector2[] StarPoints(float outer, float inner, Vector2 c, float rotationDeg = 90f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDeg + i * 36f) * Mathf.Deg2Rad;
            pts[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    static Color Hex(string hex) => Color.FromHex(hex);

    // ---- the icons ---------------------------------------------------------------------------

    static Func<Vector2, float, Color> CoinShade()
    {
        Color rim = Hex("#B87800"), face = Hex("#FFC928"), ring = Hex("#E09A00"), starColour = Hex("#FFE9A0");
        var star = StarPoints(0.46f, 0.2f, new Vector2(0f, -0.02f));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) =>
        {
            var c = Color.clear;
            c = Over(c, Disc(p, 0.96f), rim, px);
            c = Over(c, Disc(p, 0.84f), face, px);
            // The absolute value turns the disc's edge into a band of half-width 0.035, from
            // radius 0.645 to 0.715.
            c = Over(c, MathF.Abs(Disc(p, 0.68f)) - 0.035f, ring, px);
            c = Over(c, Polygon(p, star), starColour, px);
            c = Over(c, Disc(p, new Vector2(-0.38f, 0.42f), 0.12f), new Color(1f, 1f, 1f, 0.55f), px);
            return c;
        };
    }

    static Func<Vector2, float, Color> GemShade()
    {
        var outline = new[] { new Vector2(-0.9f, 0.3f), new Vector2(-0.5f, 0.78f), new Vector2(0.5f, 0.78f), new Vector2(0.9f, 0.3f), new Vector2(0f, -0.9f) };
        // The facets reuse the outline's corners so that their edges coincide; the middle between
        // left and right keeps the body colour.
        var top = new[] { new Vector2(-0.9f, 0.3f), new Vector2(-0.5f, 0.78f), new Vector2(0.5f, 0.78f), new Vector2(0.9f, 0.3f) };
        var left = new[] { new Vector2(-0.9f, 0.3f), new Vector2(-0.25f, 0.3f), new Vector2(0f, -0.9f) };
        var right = new[] { new Vector2(0.25f, 0.3f), new Vector2(0.9f, 0.3f), new Vector2(0f, -0.9f) };
        var glint = new[] { new Vector2(-0.42f, 0.66f), new Vector2(-0.2f, 0.66f), new Vector2(-0.5f, 0.38f), new Vector2(-0.7f, 0.38f) };
        Color edge = Hex("#0B5E8E"), body = Hex("#22B8F0"), topColour = Hex("#8FE3FF"), leftColour = Hex("#48CBF7"), rightColour = Hex("#1596D0");
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) =>
        {
            var c = Color.clear;
            // Grown by 0.05, the outline shows as a rim around the body and reaches 0.95, still
            // inside the square.
            c = Over(c, Polygon(p, outline) - 0.05f, edge, px);
            c = Over(c, Polygon(p, outline), body, px);
            c = Over(c, Polygon(p, top), topColour, px);
            c = Over(c, Polygon(p, left), leftColour, px);
            c = Over(c, Polygon(p, right), rightColour, px);
            c = Over(c, Polygon(p, glint), new Color(1f, 1f, 1f, 0.7f), px);
            return c;
        };
    }

    static Func<Vector2, float, Color> LockShade()
    {
        Color steel = Hex("#8C96A0"), body = Hex("#F2B705"), rim = Hex("#B07F00"), keyhole = Hex("#4A3300");
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) => LockShade(p, px, steel, body, rim, keyhole);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color LockShade(Vector2 p, float px, Color steel, Color body, Color rim, Color keyhole)
    {
        var c = Color.clear;
        // A band from radius 0.31 to 0.53, cut by the max to the half above y = 0.3.
        float ring = MathF.Max(MathF.Abs(Disc(p, new Vector2(0f, 0.3f), 0.42f)) - 0.11f, 0.3f - p.y);
        // The legs are as wide as the band and end at y = 0.31, so they overlap the arch by 0.01
        // and leave no gap; their lower ends go under the body, whose top is at 0.14.
        float legs = MathF.Min(RoundBox(p, new Vector2(-0.42f, 0.1f), new Vector2(0.11f, 0.21f), 0.02f),
                               RoundBox(p, new Vector2(0.42f, 0.1f), new Vector2(0.11f, 0.21f), 0.02f));
        float shackle = ring;
        c = Over(c, MathF.Min(shackle, legs), steel, px);
        c = Over(c, RoundBox(p, new Vector2(0f, -0.38f), new Vector2(0.72f, 0.52f), 0.16f), body, px);
        c = Over(c, MathF.Abs(RoundBox(p, new Vector2(0f, -0.38f), new Vector2(0.72f, 0.52f), 0.16f)) - 0.03f, rim, px);
        float hole = MathF.Min(Disc(p, new Vector2(0f, -0.28f), 0.14f), RoundBox(p, new Vector2(0f, -0.52f), new Vector2(0.06f, 0.2f), 0.03f));
        c = Over(c, hole, keyhole, px);
        return c;
    }

    static Func<Vector2, float, Color> AdShade()
    {
        Color face = Hex("#E8452C"), rim = Hex("#9E2412");
        var play = new[] { new Vector2(-0.28f, 0.4f), new Vector2(-0.28f, -0.4f), new Vector2(0.42f, 0f) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) =>
        {
            var c = Color.clear;
            c = Over(c, RoundBox(p, Vector2.zero, new Vector2(0.94f, 0.7f), 0.22f), face, px);
            c = Over(c, MathF.Abs(RoundBox(p, Vector2.zero, new Vector2(0.94f, 0.7f), 0.22f)) - 0.035f, rim, px);
            c = Over(c, Polygon(p, play) - 0.04f, Color.white, px);
            return c;
        };
    }

    static Func<Vector2, float, Color> StarShade()
    {
        // A star reaches less far down than up, so lowering its centre by 0.06 evens it out: the
        // tips lie at 0.92 above and about -0.85 below.
        var star = StarPoints(0.98f, 0.42f, new Vector2(0f, -0.06f));
        var inner = StarPoints(0.82f, 0.34f, new Vector2(0f, -0.04f));
        Color rim = Hex("#E08A00"), face = Hex("#FFD23F");
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) =>
        {
            var c = Color.clear;
            c = Over(c, Polygon(p, star), rim, px);
            c = Over(c, Polygon(p, inner), face, px);
            c = Over(c, Disc(p, new Vector2(-0.16f, 0.18f), 0.1f), new Color(1f, 1f, 1f, 0.6f), px);
            return c;
        };
    }

    static Func<Vector2, float, Color> WantedStarShade()
    {
        var star = StarPoints(0.98f, 0.42f, new Vector2(0f, -0.06f));
        var inner = StarPoints(0.80f, 0.34f, new Vector2(0f, -0.04f));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) =>
        {
            var c = Color.clear;
            c = Over(c, Polygon(p, star), new Color(0.62f, 0.62f, 0.62f), px);
            c = Over(c, Polygon(p, inner), Color.white, px);
            return c;
        };
    }

    static Func<Vector2, float, Color> ArrowShade()
    {
        var tip = new[] { new Vector2(0.1f, 0.62f), new Vector2(0.92f, 0f), new Vector2(0.1f, -0.62f) };
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) =>
        {
            // The shaft ends at x = 0.36, well past the back of the head near 0.1, so the two join
            // without a gap.
            float shaft = RoundBox(p, new Vector2(-0.22f, 0f), new Vector2(0.58f, 0.2f), 0.08f);
            float head = Polygon(p, tip) - 0.04f;
            return Fill(MathF.Min(shaft, head), Color.white, px);
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color PauseShade(Vector2 p, float px)
    {
        float bars = MathF.Min(RoundBox(p, new Vector2(-0.36f, 0f), new Vector2(0.2f, 0.78f), 0.08f),
                               RoundBox(p, new Vector2(0.36f, 0f), new Vector2(0.2f, 0.78f), 0.08f));
        return Fill(bars, Color.white, px);
    }

    static Func<Vector2, float, Color> GearShade()
    {
        var metal = Hex("#D8DEE6");
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, px) => GearShade(p, px, metal);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color GearShade(Vector2 p, float px, Color metal)
    {
        float r = p.magnitude;
        float a = MathF.Atan2(p.y, p.x);
        // Eight teeth: the outline swings between the root and the tip radius with flat tops.
        float tooth = MathF.Cos(a * 8f);
        // The cosine stays above -0.1 for about 53% of its cycle, so in each 45 degrees the tooth
        // takes some 24 and the gap 21; the first tooth is centred on the right, at angle 0.
        float outer = tooth > -0.1f ? 0.95f : 0.74f;
        float body = r - outer;
        float hole = 0.3f - r;
        // The value of hole is negative beyond radius 0.3, so the larger distance keeps what lies
        // inside the body and outside the hole.
        return Fill(MathF.Max(body, hole), metal, px);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color CheckShade(Vector2 p, float px)
    {
        // The strokes share the point (-0.18, -0.46), where their round ends form the elbow.
        float d = MathF.Min(Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.18f, -0.46f), 0.15f),
                            Segment(p, new Vector2(-0.18f, -0.46f), new Vector2(0.68f, 0.56f), 0.15f));
        return Fill(d, Color.white, px);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color CloseShade(Vector2 p, float px)
    {
        // Both diagonals become one shape before filling, so alpha is worked out once where they
        // cross.
        float d = MathF.Min(Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.16f),
                            Segment(p, new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.16f));
        return Fill(d, Color.white, px);
    }
}
