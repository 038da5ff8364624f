namespace Ironyard.Content.Profile;

/// <summary>
/// The countries of the profile screen and their flags, painted by code in a simple
/// stylised way (plain bands, a disc, a cross) at 3:2, once at first use.
/// </summary>
public static class Flags
{
    public const int Width = 96, Height = 64;

    public static readonly string[] Countries = { "France", "Germany", "Italy", "Japan", "Sweden", "Ukraine", "Nigeria", "India" };

    static readonly Dictionary<int, Sprite> Cache = new();

    /// <summary>The flag of a country id; an id outside the list gets a plain grey flag.</summary>
    public static Sprite Get(int id)
    {
        if (Cache.TryGetValue(id, out var s)) return s;
        var t = new Texture2D(Width, Height) { name = "flag-" + id, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(Paint(id));
        t.Apply();
        return Cache[id] = Sprite.Create(t);
    }

    static Color32 C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    /// <summary>Pixels bottom row first; u, v run 0..1 from the bottom-left corner.</summary>
    static Color32[] Paint(int id)
    {
        var px = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
            px[y * Width + x] = At(id, u, v);
        }
        return px;
    }

    static Color32 Vertical(float u, Color32 a, Color32 b, Color32 c) => u < 1f / 3f ? a : u < 2f / 3f ? b : c;
    static Color32 Horizontal(float v, Color32 top, Color32 mid, Color32 bottom) => v > 2f / 3f ? top : v > 1f / 3f ? mid : bottom;

    static Color32 At(int id, float u, float v)
    {
        // Distances on the flag measured in its height, so discs stay round.
        float dx = (u - 0.5f) * Width / Height, dy = v - 0.5f;
        switch (id)
        {
            case 0: return Vertical(u, C(0, 85, 164), C(255, 255, 255), C(239, 65, 53));
            case 1: return Horizontal(v, C(20, 20, 20), C(221, 0, 0), C(255, 206, 0));
            case 2: return Vertical(u, C(0, 146, 70), C(255, 255, 255), C(206, 43, 55));
            case 3: return dx * dx + dy * dy < 0.3f * 0.3f ? C(188, 0, 45) : C(250, 250, 250);
            case 4:
            {
                bool cross = Mathf.Abs(u - 0.36f) < 0.08f || Mathf.Abs(v - 0.5f) < 0.1f;
                return cross ? C(254, 204, 2) : C(0, 106, 167);
            }
            case 5: return v > 0.5f ? C(0, 87, 183) : C(255, 215, 0);
            case 6: return Vertical(u, C(0, 135, 81), C(255, 255, 255), C(0, 135, 81));
            case 7:
            {
                var band = Horizontal(v, C(255, 153, 51), C(255, 255, 255), C(19, 136, 8));
                float d = Mathf.Sqrt(dx * dx + dy * dy);
                return d < 0.13f && d > 0.09f ? C(0, 0, 128) : d < 0.03f ? C(0, 0, 128) : band;
            }
            default: return C(120, 126, 138);
        }
    }
}
