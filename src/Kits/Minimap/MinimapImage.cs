using Ironyard.Kits.City;

namespace Ironyard.Kits.Minimap;

/// <summary>
/// The city drawn once into one texture from its layout: ground, pavements, blocks coloured
/// by district, water, roads (bridges over the water) and landmark footprints. Texture pixel
/// (0, 0) is the south-west corner: +x is east, +y is north (world +z).
/// </summary>
public sealed class MinimapImage
{
    /// <summary>Ground kept around everything the layout holds, in metres.</summary>
    public const float Margin = 60f;
    public const int MaxSize = 1024;

    public readonly CityLayout Layout;
    public readonly Texture2D Texture;
    public readonly Sprite Sprite;
    public readonly float MinX, MinZ, MaxX, MaxZ;
    public readonly float MetresPerPixel;

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;

    MinimapImage(CityLayout layout, float minX, float minZ, float maxX, float maxZ, float mpp)
    {
        Layout = layout;
        MinX = minX; MinZ = minZ; MaxX = maxX; MaxZ = maxZ;
        MetresPerPixel = mpp;
        int w = Math.Max(1, (int)MathF.Ceiling(Width / mpp)), h = Math.Max(1, (int)MathF.Ceiling(Depth / mpp));
        Texture = new Texture2D(w, h) { name = "CityMap", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        Sprite = Sprite.Create(Texture);
        Sprite.name = "CityMap";
    }

    /// <summary>World ground point to texture coordinates (0..1 over the map).</summary>
    public Vector2 WorldToUv(Vector3 world) => new((world.x - MinX) / Width, (world.z - MinZ) / Depth);

    /// <summary>The pixel under a world ground point (may lie outside the texture).</summary>
    public Vector2Int WorldToPixel(float x, float z) =>
        new((int)MathF.Floor((x - MinX) / MetresPerPixel), (int)MathF.Floor((z - MinZ) / MetresPerPixel));

    public Color32 PixelAt(float x, float z)
    {
        var p = WorldToPixel(x, z);
        return Texture.GetPixel(p.x, p.y);
    }

    /// <summary>Draws the layout. The scale is the finest that keeps the longer side within <see cref="MaxSize"/> pixels, at least one metre a pixel.</summary>
    public static MinimapImage Build(CityLayout layout)
    {
        var (minX, minZ, maxX, maxZ) = Extent(layout);
        float mpp = MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ) / MaxSize);
        var img = new MinimapImage(layout, minX, minZ, maxX, maxZ, mpp);
        img.Draw();
        return img;
    }

    static (float, float, float, float) Extent(CityLayout l)
    {
        var (minX, minZ, maxX, maxZ) = l.Bounds;
        foreach (var w in l.Water)
        {
            minX = MathF.Min(minX, w.MinX); minZ = MathF.Min(minZ, w.MinZ);
            maxX = MathF.Max(maxX, w.MaxX); maxZ = MathF.Max(maxZ, w.MaxZ);
        }
        foreach (var m in l.Landmarks)
        {
            float r = 0.5f * MathF.Sqrt(m.SizeX * m.SizeX + m.SizeZ * m.SizeZ);
            minX = MathF.Min(minX, m.X - r); minZ = MathF.Min(minZ, m.Z - r);
            maxX = MathF.Max(maxX, m.X + r); maxZ = MathF.Max(maxZ, m.Z + r);
        }
        return (minX - Margin, minZ - Margin, maxX + Margin, maxZ + Margin);
    }

    Color32[] _px = Array.Empty<Color32>();

    void Draw()
    {
        var l = Layout;
        _px = new Color32[Texture.width * Texture.height];
        Array.Fill(_px, MinimapPalette.Ground);

        // Streets at full width (pavements), then the blocks inside them.
        ForEachSegment((axis, i, j, street) => FillSegment(axis, i, j, l.StreetWidth(street) / 2f, MinimapPalette.Pavement));
        for (int c = 0; c < l.Columns; c++)
        for (int r = 0; r < l.Rows; r++)
        {
            var b = l.BlockInner(c, r);
            FillRect(b.MinX, b.MinZ, b.MaxX, b.MaxZ, MinimapPalette.DistrictColour(l.Block(c, r).District));
        }
        FillGaps();

        foreach (var w in l.Water)
        {
            float s = 2f * MetresPerPixel;
            FillRect(w.MinX - s, w.MinZ - s, w.MaxX + s, w.MaxZ + s, MinimapPalette.Shore);
            FillRect(w.MinX, w.MinZ, w.MaxX, w.MaxZ, MinimapPalette.Water);
        }

        // Roads last of the ground, so a street across the water reads as a bridge.
        ForEachSegment((axis, i, j, street) =>
        {
            FillSegment(axis, i, j, l.RoadWidth(street) / 2f, street.Avenue ? MinimapPalette.Avenue : MinimapPalette.Road);
            if (street.LanesPerDirection > 1) CentreLine(axis, i, j);
        });

        foreach (var m in l.Landmarks)
            if (m.SizeX > 0f && m.SizeZ > 0f) FillRotated(m.X, m.Z, m.SizeX, m.SizeZ, m.RotationY, MinimapPalette.Landmark);

        Texture.SetPixels32(_px);
        Texture.Apply();
        _px = Array.Empty<Color32>();
    }

    void ForEachSegment(Action<StreetAxis, int, int, CityStreet> draw)
    {
        var l = Layout;
        for (int i = 0; i <= l.Columns; i++)
        {
            var street = l.Street(StreetAxis.NorthSouth, i);
            for (int j = 0; j < l.Rows; j++)
                if (l.HasSegment(StreetAxis.NorthSouth, i, j)) draw(StreetAxis.NorthSouth, i, j, street);
        }
        for (int j = 0; j <= l.Rows; j++)
        {
            var street = l.Street(StreetAxis.EastWest, j);
            for (int i = 0; i < l.Columns; i++)
                if (l.HasSegment(StreetAxis.EastWest, i, j)) draw(StreetAxis.EastWest, i, j, street);
        }
    }

    /// <summary>A street piece from junction (i, j) to the next one, <paramref name="half"/> to each side, junction squares included.</summary>
    void FillSegment(StreetAxis axis, int i, int j, float half, Color32 c)
    {
        var l = Layout;
        if (axis == StreetAxis.NorthSouth)
            FillRect(l.LineX(i) - half, l.LineZ(j) - half, l.LineX(i) + half, l.LineZ(j + 1) + half, c);
        else
            FillRect(l.LineX(i) - half, l.LineZ(j) - half, l.LineX(i + 1) + half, l.LineZ(j) + half, c);
    }

    void CentreLine(StreetAxis axis, int i, int j)
    {
        var l = Layout;
        float w = 0.5f * MetresPerPixel;
        if (axis == StreetAxis.NorthSouth)
            FillRect(l.LineX(i) - w, l.LineZ(j), l.LineX(i) + w, l.LineZ(j + 1), MinimapPalette.CentreLine);
        else
            FillRect(l.LineX(i), l.LineZ(j) - w, l.LineX(i + 1), l.LineZ(j) + w, MinimapPalette.CentreLine);
    }

    /// <summary>A street piece left out joins its two neighbouring blocks: it takes their ground (a park's green across the old road).</summary>
    void FillGaps()
    {
        var l = Layout;
        foreach (var g in l.Gaps)
        {
            if (!InGrid(g)) continue;
            bool ns = g.Axis == StreetAxis.NorthSouth;
            // The blocks on either side of the piece.
            var (a, b) = ns ? ((g.I - 1, g.J), (g.I, g.J)) : ((g.I, g.J - 1), (g.I, g.J));
            var colour = GapColour(a, b);
            var inA = InBlocks(a) ? l.BlockInner(a.Item1, a.Item2) : default;
            var inB = InBlocks(b) ? l.BlockInner(b.Item1, b.Item2) : default;
            if (ns)
            {
                float z0 = l.LineZ(g.J), z1 = l.LineZ(g.J + 1);
                if (InBlocks(a) && InBlocks(b)) { z0 = MathF.Max(inA.MinZ, inB.MinZ); z1 = MathF.Min(inA.MaxZ, inB.MaxZ); }
                float x0 = InBlocks(a) ? inA.MaxX : l.LineX(g.I) - l.StreetWidth(l.Street(g.Axis, g.I)) / 2f;
                float x1 = InBlocks(b) ? inB.MinX : l.LineX(g.I) + l.StreetWidth(l.Street(g.Axis, g.I)) / 2f;
                FillRect(x0, z0, x1, z1, colour);
            }
            else
            {
                float x0 = l.LineX(g.I), x1 = l.LineX(g.I + 1);
                if (InBlocks(a) && InBlocks(b)) { x0 = MathF.Max(inA.MinX, inB.MinX); x1 = MathF.Min(inA.MaxX, inB.MaxX); }
                float z0 = InBlocks(a) ? inA.MaxZ : l.LineZ(g.J) - l.StreetWidth(l.Street(g.Axis, g.J)) / 2f;
                float z1 = InBlocks(b) ? inB.MinZ : l.LineZ(g.J) + l.StreetWidth(l.Street(g.Axis, g.J)) / 2f;
                FillRect(x0, z0, x1, z1, colour);
            }
        }
    }

    bool InGrid(CityGap g) => g.Axis == StreetAxis.NorthSouth
        ? g.I >= 0 && g.I <= Layout.Columns && g.J >= 0 && g.J < Layout.Rows
        : g.J >= 0 && g.J <= Layout.Rows && g.I >= 0 && g.I < Layout.Columns;

    bool InBlocks((int c, int r) b) => b.c >= 0 && b.c < Layout.Columns && b.r >= 0 && b.r < Layout.Rows;

    Color32 GapColour((int c, int r) a, (int c, int r) b)
    {
        District? da = InBlocks(a) ? Layout.Block(a.c, a.r).District : null;
        District? db = InBlocks(b) ? Layout.Block(b.c, b.r).District : null;
        if (da == District.Park || db == District.Park) return MinimapPalette.DistrictColour(District.Park);
        if (da is { } d) return MinimapPalette.DistrictColour(d);
        if (db is { } e) return MinimapPalette.DistrictColour(e);
        return MinimapPalette.Ground;
    }

    void FillRect(float minX, float minZ, float maxX, float maxZ, Color32 c)
    {
        int w = Texture.width, h = Texture.height;
        int x0 = Math.Max(0, (int)MathF.Floor((minX - MinX) / MetresPerPixel));
        int y0 = Math.Max(0, (int)MathF.Floor((minZ - MinZ) / MetresPerPixel));
        int x1 = Math.Min(w, (int)MathF.Ceiling((maxX - MinX) / MetresPerPixel));
        int y1 = Math.Min(h, (int)MathF.Ceiling((maxZ - MinZ) / MetresPerPixel));
        for (int y = y0; y < y1; y++)
            Array.Fill(_px, c, y * w + x0, Math.Max(0, x1 - x0));
    }

    /// <summary>A footprint turned <paramref name="degrees"/> about y (clockwise seen from above), filled pixel by pixel.</summary>
    void FillRotated(float cx, float cz, float sx, float sz, float degrees, Color32 c)
    {
        float r = 0.5f * MathF.Sqrt(sx * sx + sz * sz);
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        int w = Texture.width, h = Texture.height;
        int x0 = Math.Max(0, (int)MathF.Floor((cx - r - MinX) / MetresPerPixel)), x1 = Math.Min(w, (int)MathF.Ceiling((cx + r - MinX) / MetresPerPixel));
        int y0 = Math.Max(0, (int)MathF.Floor((cz - r - MinZ) / MetresPerPixel)), y1 = Math.Min(h, (int)MathF.Ceiling((cz + r - MinZ) / MetresPerPixel));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            float dx = MinX + (x + 0.5f) * MetresPerPixel - cx, dz = MinZ + (y + 0.5f) * MetresPerPixel - cz;
            // Into the footprint's own axes: undo the turn.
            float lx = dx * cos - dz * sin, lz = dx * sin + dz * cos;
            if (MathF.Abs(lx) <= sx / 2f && MathF.Abs(lz) <= sz / 2f) _px[y * w + x] = c;
        }
    }
}
