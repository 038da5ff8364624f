namespace Ironyard.Kits.Minimap;

/// <summary>The map's own pictures, painted once: the player's arrowhead.</summary>
public static class MinimapSprites
{
    static Sprite? _arrow;

    /// <summary>A white arrowhead pointing up with a dark rim, notched at the back.</summary>
    public static Sprite Arrow => _arrow is { IsAlive: true } ? _arrow : _arrow = MakeArrow();

    static Sprite MakeArrow()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "MapArrow", wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[n * n];
        Vector2 apex = new(32f, 61f), left = new(7f, 5f), right = new(57f, 5f), notch = new(32f, 19f);
        var centre = new Vector2(32f, 30f);
        var rim = new Color32(20, 24, 34, 255);
        var fill = new Color32(255, 255, 255, 255);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // The rim is the same shape a little larger; the fill sits inside it.
            var q = centre + (p - centre) * 1.22f;
            if (Inside(p, apex, left, notch, right)) px[y * n + x] = Inside(q, apex, left, notch, right) ? fill : rim;
            else px[y * n + x] = new Color32(0, 0, 0, 0);
        }
        t.SetPixels32(px);
        t.Apply();
        var s = Sprite.Create(t);
        s.name = "MapArrow";
        return s;
    }

    static bool Inside(Vector2 p, Vector2 apex, Vector2 left, Vector2 notch, Vector2 right) =>
        InTriangle(p, apex, left, notch) || InTriangle(p, apex, notch, right);

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.x - b.x) * (a.y - b.y) - (a.x - b.x) * (p.y - b.y);
}
