namespace Ironyard.Engine;

/// <summary>
/// Procedural textures: the game ships no image files, so surfaces (asphalt, grass,
/// stripes, tiles, particle sprites) are made here at start-up. Every generator is
/// deterministic for its arguments.
/// </summary>
public static class TextureGenerator
{
    /// <summary>A checker board of <paramref name="cells"/> × <paramref name="cells"/> squares; cell (0, 0) at the bottom left is <paramref name="a"/>.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Checker" };
        cells = Math.Max(1, cells);
        Color32 ca = a, cb = b;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int cx = x * cells / size, cy = y * cells / size;
            t.SetPixel(x, y, ((cx + cy) & 1) == 0 ? ca : cb);
        }
        t.Apply();
        return t;
    }

    /// <summary>Smooth value noise between two colours; <paramref name="scale"/> is features per texture width. Tiles seamlessly.</summary>
    public static Texture2D Noise(int size, float scale, Color a, Color b, int seed = 1, int octaves = 3)
    {
        var t = new Texture2D(size, size) { name = "Noise" };
        int period = Math.Max(1, (int)MathF.Round(scale));
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = x / (float)size, v = y / (float)size;
            float sum = 0f, amp = 1f, norm = 0f;
            int p = period;
            for (int o = 0; o < octaves; o++)
            {
                sum += amp * TileableValueNoise(u * p, v * p, p, seed + o * 101);
                norm += amp;
                amp *= 0.5f;
                p *= 2;
            }
            t.SetPixel(x, y, Color.Lerp(a, b, sum / norm));
        }
        t.Apply();
        return t;
    }

    /// <summary>Parallel stripes along x (lane markings, awnings): <paramref name="count"/> pairs of a/b bands.</summary>
    public static Texture2D Stripes(int size, int count, Color a, Color b, bool vertical = false)
    {
        var t = new Texture2D(size, size) { name = "Stripes" };
        count = Math.Max(1, count);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int coord = vertical ? x : y;
            t.SetPixel(x, y, (coord * count * 2 / size & 1) == 0 ? a : b);
        }
        t.Apply();
        return t;
    }

    /// <summary>Square tiles with a grout line (pavements, walls, windows).</summary>
    public static Texture2D Tiles(int size, int tiles, float groutWidth, Color tile, Color grout)
    {
        var t = new Texture2D(size, size) { name = "Tiles" };
        tiles = Math.Max(1, tiles);
        float cell = size / (float)tiles;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x % cell, fy = y % cell;
            bool line = fx < groutWidth || fy < groutWidth;
            t.SetPixel(x, y, line ? grout : tile);
        }
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient, bottom colour to top colour.</summary>
    public static Texture2D Gradient(int width, int height, Color bottom, Color top)
    {
        var t = new Texture2D(width, height) { name = "Gradient", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : y / (float)(height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A white disc whose alpha falls off to the rim (particles, glows).</summary>
    public static Texture2D SoftDisc(int size, float hardness = 0.3f)
    {
        var t = new Texture2D(size, size) { name = "SoftDisc", wrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - Mathf.SmoothStep(0f, 1f, (d - hardness) / (1f - hardness));
            t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        t.Apply();
        return t;
    }

    // Value noise on an integer lattice that wraps every `period` cells, so the texture tiles.
    static float TileableValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float Lattice(int ix, int iy)
        {
            ix = ((ix % period) + period) % period;
            iy = ((iy % period) + period) % period;
            uint h = (uint)(ix * 374761393 + iy * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
        float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0), c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), ty);
    }
}
