/*
 * Describes each shop picture as a list of coloured layers, where a layer is a function giving the
 * signed distance from a point to a shape's edge, negative inside. Bike builds the lists for the
 * bikes from a few measures, while the helmet and the bottle are written out directly. Install
 * registers a factory per name, and that factory calls Draw, which samples the layers at each
 * pixel centre and blends them in list order. Points run from -1 to 1 on both axes, and later
 * layers cover earlier ones.
 */
namespace Ironyard.Content.Computer;

/// <summary>
/// Pictures of the bike shop's goods, drawn by code from signed distances like the catalogue's:
/// bikes by their build (knobbly dirt bike, long chopper, low racer), a helmet, a nitrous bottle.
/// </summary>
public static class ShopPictures
{
    const int Size = 128;
    /// <summary>
    /// The colours must stay above Drawings: static fields are initialised in text order, and Bike
    /// copies these into its layers while Drawings is being built.
    /// </summary>
    static readonly Color Ink = new(0.10f, 0.11f, 0.14f);
    static readonly Color Tyre = new(0.16f, 0.17f, 0.20f);
    static readonly Color Steel = new(0.72f, 0.75f, 0.80f);

    delegate float Shape(Vector2 p);

    /// <summary>
    /// A dark shape under a slightly smaller coloured one leaves an outline. In the helmet, the Max
    /// with -p.y - 0.28f cuts the yellow disc off below y = -0.28.
    /// </summary>
    static readonly Dictionary<string, List<(Shape Shape, Color Colour)>> Drawings = new()
    {
        ["Motocross"] = Bike(new Color(0.95f, 0.45f, 0.10f), wheel: 0.34f, gap: 1.12f, seatHigh: 0.34f, forkRake: 0.12f),
        ["Chopper"] = Bike(new Color(0.20f, 0.25f, 0.30f), wheel: 0.30f, gap: 1.36f, seatHigh: 0.05f, forkRake: 0.42f, chrome: true),
        ["Street Racer"] = Bike(new Color(0.85f, 0.12f, 0.18f), wheel: 0.30f, gap: 1.14f, seatHigh: 0.18f, forkRake: 0.16f, fairing: true),
        ["Bike Shop"] = Bike(new Color(0.20f, 0.50f, 0.90f), wheel: 0.32f, gap: 1.14f, seatHigh: 0.22f, forkRake: 0.16f),
        ["Helmet"] = new()
        {
            (p => Circle(p, 0f, 0.02f, 0.66f) , Ink),
            (p => MathF.Max(Circle(p, 0f, 0.02f, 0.60f), -p.y - 0.28f), new Color(0.95f, 0.80f, 0.15f)),
            (p => Box(p, 0.18f, 0.06f, 0.40f, 0.16f), Ink),
            (p => Box(p, 0.18f, 0.06f, 0.35f, 0.11f), new Color(0.35f, 0.70f, 0.95f)),
            (p => Box(p, -0.05f, -0.36f, 0.58f, 0.07f), Ink),
        },
        ["Nitro Kit"] = new()
        {
            (p => Box(p, 0f, -0.1f, 0.30f, 0.66f) - 0.06f, Ink),
            (p => Box(p, 0f, -0.1f, 0.24f, 0.60f) - 0.06f, new Color(0.20f, 0.45f, 0.90f)),
            (p => Box(p, 0f, 0.66f, 0.12f, 0.12f), Ink),
            (p => Box(p, 0f, -0.05f, 0.26f, 0.10f), Color.white),
            (p => Circle(p, 0f, -0.05f, 0.08f), new Color(0.95f, 0.30f, 0.15f)),
        },
    };

    /// <summary>Registers "ItemsImage/" + name for every drawing not registered yet.</summary>
    public static void Install()
    {
        foreach (var name in Drawings.Keys)
        {
            string path = ItemPictures.Prefix + name;
            if (Resources.Exists(path)) continue;
            string n = name;
            // No pixels are computed here; Draw runs when the factory is called.
            Resources.RegisterFactory(path, () => Draw(n));
        }
    }

    public static bool Has(string name) => Drawings.ContainsKey(name);

    static Sprite Draw(string name)
    {
        var layers = Drawings[name];
        var pixels = new Color[Size * Size];
        // The width of one pixel in drawing units: 2 / 128 = 0.015625.
        float px = 2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            var c = Color.clear;
            foreach (var (shape, colour) in layers)
            {
                // Coverage fades over one pixel centred on the edge, which smooths it: a distance
                // of -px / 2 gives 1, 0 gives 0.5 and px / 2 gives 0.
                float cover = Mathf.Clamp01(0.5f - shape(p) / px);
                if (cover <= 0f) continue;
                float a = colour.a * cover;
                float outA = a + c.a * (1f - a);
                // Colours are kept unmultiplied by alpha, hence the division: a half-covered pixel
                // over nothing gets the full layer colour with alpha 0.5, not a darkened one.
                c = outA <= 0f ? Color.clear : new Color(
                    (colour.r * a + c.r * c.a * (1f - a)) / outA,
                    (colour.g * a + c.g * c.a * (1f - a)) / outA,
                    (colour.b * a + c.b * c.a * (1f - a)) / outA, outA);
            }
            pixels[y * Size + x] = c;
        }
        var t = new Texture2D(Size, Size) { name = "shop-" + name, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels(pixels);
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A side view: two wheels, a frame in the bike's colour, tank, seat, fork and bars.</summary>
    static List<(Shape, Color)> Bike(Color body, float wheel, float gap, float seatHigh, float forkRake, bool chrome = false, bool fairing = false)
    {
        float rx = -gap / 2f, fx = gap / 2f, wy = -0.35f;
        // The tank height follows the wheel size: a wheel of 0.34 gives -0.35 + 0.34 + 0.25 =
        // 0.24.
        float tankY = wy + wheel + 0.25f;
        var frame = chrome ? Steel : body;
        var list = new List<(Shape, Color)>();
        foreach (float cx in new[] { rx, fx })
        {
            float x0 = cx;
            list.Add((p => Circle(p, x0, wy, wheel + 0.05f), Ink));
            // Abs turns the disc into a ring 0.06 to either side of radius wheel - 0.04, so a
            // wheel of 0.30 has its tyre from 0.20 to 0.32, inside the dark disc of 0.35.
            list.Add((p => MathF.Abs(Circle(p, x0, wy, wheel - 0.04f)) - 0.06f, Tyre));
            list.Add((p => Circle(p, x0, wy, 0.07f), Steel));
        }
        // The tubes are joined into one shape so that they share one outline, with no dark lines
        // where they meet.
        Shape frameLines = p => Min(
            Seg(p, rx, wy, 0f, wy + 0.05f, 0.045f),
            Seg(p, 0f, wy + 0.05f, -0.12f, tankY, 0.045f),
            Seg(p, rx, wy, -0.12f, tankY, 0.045f),
            Seg(p, -0.12f, tankY, fx - forkRake - 0.05f, tankY + 0.05f, 0.045f));
        // Subtracting 0.03 grows a shape by that much all round; added first, the grown copy shows
        // only as a dark rim.
        list.Add((p => frameLines(p) - 0.03f, Ink));
        list.Add((frameLines, frame));
        Shape fork = p => Seg(p, fx, wy, fx - forkRake, tankY + 0.22f, 0.04f);
        list.Add((p => fork(p) - 0.03f, Ink));
        list.Add((fork, Steel));
        Shape bars = p => Seg(p, fx - forkRake - 0.12f, tankY + 0.26f, fx - forkRake + 0.06f, tankY + 0.22f, 0.04f);
        list.Add((p => bars(p) - 0.03f, Ink));
        list.Add((bars, Tyre));
        Shape tank = p => Box(p, 0.10f, tankY + 0.04f, 0.22f, 0.09f) - 0.04f;
        list.Add((p => tank(p) - 0.03f, Ink));
        list.Add((tank, body));
        Shape seat = p => Box(p, -0.30f, tankY + seatHigh * 0.3f, 0.20f, 0.05f) - 0.03f;
        list.Add((p => seat(p) - 0.03f, Ink));
        list.Add((seat, Tyre));
        if (fairing)
        {
            // The Max keeps only the part of the disc in front of x = fx - 0.22, giving a flat
            // back edge.
            Shape shell = p => MathF.Max(Circle(p, fx - 0.18f, tankY + 0.02f, 0.30f), -(p.x - (fx - 0.22f)));
            list.Add((p => shell(p) - 0.03f, Ink));
            list.Add((shell, body));
        }
        if (chrome) list.Add((p => Seg(p, rx - 0.05f, wy + 0.12f, 0.05f, wy + 0.08f, 0.035f), Steel));
        return list;
    }

    static float Circle(Vector2 p, float x, float y, float r) => new Vector2(p.x - x, p.y - y).magnitude - r;

    static float Box(Vector2 p, float x, float y, float hx, float hy)
    {
        var d = new Vector2(MathF.Abs(p.x - x) - hx, MathF.Abs(p.y - y) - hy);
        var outside = new Vector2(MathF.Max(d.x, 0f), MathF.Max(d.y, 0f)).magnitude;
        // Outside, this is the straight distance to the box; inside, the negative distance to the
        // nearest side. With half sizes 0.3 and 0.1, an offset of (0.6, 0.5) gives 0.5 and the
        // centre gives -0.1.
        return outside + MathF.Min(MathF.Max(d.x, d.y), 0f);
    }

    static float Seg(Vector2 p, float ax, float ay, float bx, float by, float r)
    {
        var pa = new Vector2(p.x - ax, p.y - ay);
        var ba = new Vector2(bx - ax, by - ay);
        // Clamping h keeps the nearest point between the two ends, which makes the ends round. The
        // ends must differ, or this divides zero by zero.
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).magnitude - r;
    }

    static float Min(params float[] v) => v.Min();
}
