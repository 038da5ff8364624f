/*
 * Holds the city's palette and builds the materials its meshes are drawn with. The surface colours
 * go into mesh vertices, so the ground and wall textures have a light base that those colours
 * tint, while water and shadow carry their own colour. Materials calls Windows once for each wall
 * style, and Windows paints its texture pixel by pixel, asking Pane for the glass. Each call to
 * Materials builds new textures and materials, so a caller should keep the dictionary it gets.
 */
using Ironyard.Kits.City;

namespace Ironyard.Content.City;

/// <summary>The city's colours, its few materials and the small tiled textures they use.</summary>
public static class CityLook
{
    public static readonly Color SkyTop = new(0.24f, 0.45f, 0.78f);
    public static readonly Color Horizon = new(0.74f, 0.82f, 0.90f);
    public static readonly Color AmbientSky = new(0.50f, 0.54f, 0.62f);
    public static readonly Color AmbientGround = new(0.38f, 0.35f, 0.31f);
    public static readonly Color Sun = new(1f, 0.94f, 0.84f);

    public static readonly Color Asphalt = new(0.25f, 0.27f, 0.31f);
    /// <summary>
    /// Lighter than Asphalt by 0.04 in each channel, which is enough for the wheel tracks to show
    /// without a texture of their own.
    /// </summary>
    public static readonly Color AsphaltWorn = new(0.29f, 0.31f, 0.35f);
    public static readonly Color Pavement = new(0.68f, 0.65f, 0.60f);
    public static readonly Color Kerb = new(0.55f, 0.53f, 0.50f);
    public static readonly Color Marking = new(0.93f, 0.93f, 0.88f);
    public static readonly Color MarkingYellow = new(0.95f, 0.78f, 0.22f);
    public static readonly Color Grass = new(0.36f, 0.58f, 0.26f);
    public static readonly Color GrassDark = new(0.30f, 0.50f, 0.22f);
    public static readonly Color Plaza = new(0.60f, 0.58f, 0.56f);
    public static readonly Color Yard = new(0.50f, 0.49f, 0.46f);
    public static readonly Color Quay = new(0.60f, 0.58f, 0.54f);
    public static readonly Color Soil = new(0.55f, 0.47f, 0.36f);
    public static readonly Color Trunk = new(0.42f, 0.30f, 0.20f);
    public static readonly Color Leaf = new(0.22f, 0.50f, 0.22f);
    public static readonly Color LeafLight = new(0.35f, 0.60f, 0.25f);
    public static readonly Color Metal = new(0.35f, 0.37f, 0.40f);

    /// <summary>Wall colours per district: glass blues and concrete, brick and plaster, rust and faded green.</summary>
    public static readonly Dictionary<District, Color[]> Walls = new()
    {
        [District.Downtown] = new[] { new Color(0.55f, 0.66f, 0.78f), new Color(0.70f, 0.72f, 0.74f), new Color(0.42f, 0.55f, 0.70f), new Color(0.80f, 0.78f, 0.72f), new Color(0.60f, 0.62f, 0.66f) },
        [District.Residential] = new[] { new Color(0.72f, 0.38f, 0.30f), new Color(0.90f, 0.84f, 0.68f), new Color(0.86f, 0.70f, 0.62f), new Color(0.70f, 0.80f, 0.76f), new Color(0.92f, 0.88f, 0.80f), new Color(0.62f, 0.44f, 0.36f) },
        [District.Industrial] = new[] { new Color(0.62f, 0.40f, 0.28f), new Color(0.58f, 0.60f, 0.62f), new Color(0.44f, 0.56f, 0.46f), new Color(0.70f, 0.66f, 0.55f) },
        [District.Harbour] = new[] { new Color(0.55f, 0.58f, 0.62f), new Color(0.64f, 0.42f, 0.30f), new Color(0.40f, 0.52f, 0.60f) },
    };

    /// <summary>
    /// readonly fixes the array, not its elements: writing to one changes the colour for all later
    /// readers.
    /// </summary>
    public static readonly Color[] Roofs = { new(0.55f, 0.25f, 0.20f), new(0.32f, 0.32f, 0.36f), new(0.45f, 0.30f, 0.24f), new(0.30f, 0.38f, 0.44f) };
    public static readonly Color[] CarPaint =
    {
        new(0.80f, 0.15f, 0.12f), new(0.15f, 0.35f, 0.75f), new(0.92f, 0.92f, 0.90f), new(0.12f, 0.12f, 0.14f),
        new(0.95f, 0.75f, 0.15f), new(0.25f, 0.55f, 0.35f), new(0.60f, 0.62f, 0.66f), new(0.55f, 0.20f, 0.45f),
    };
    public static readonly Color[] ContainerPaint =
    {
        new(0.75f, 0.22f, 0.16f), new(0.18f, 0.38f, 0.62f), new(0.85f, 0.60f, 0.15f), new(0.25f, 0.52f, 0.35f), new(0.55f, 0.55f, 0.58f),
    };

    /// <summary>
    /// Covers each CityMat value, because CityMeshes looks materials up by key and a missing one
    /// would throw. Plain has its own entry although CityMeshes.At files plain shapes under Ground,
    /// so MaterialOf(CityMat.Plain) still finds one.
    /// </summary>
    public static Dictionary<CityMat, Material> Materials()
    {
        // The noise runs only from 0.9 to white, so it darkens a vertex colour by a tenth at most.
        // Plain shapes are drawn with this material too, and a stronger pattern would show on
        // them.
        var ground = new Material(Shader.standard) { name = "CityGround", mainTexture = TextureGenerator.Noise(128, 6f, new Color(0.9f, 0.9f, 0.9f), Color.white, seed: 11) };
        var water = new Material(Shader.standard) { name = "CityWater", mainTexture = TextureGenerator.Noise(128, 4f, new Color(0.20f, 0.42f, 0.60f), new Color(0.32f, 0.56f, 0.72f), seed: 5) };
        var shadow = new Material(Shader.Find("Unlit/Transparent")) { name = "CityShadow", mainTexture = TextureGenerator.SoftDisc(64, 0.2f), color = new Color(0f, 0f, 0f, 0.45f) };
        return new Dictionary<CityMat, Material>
        {
            [CityMat.Plain] = Material.Lit(Color.white, "CityPlain"),
            [CityMat.Ground] = ground,
            [CityMat.Office] = new Material(Shader.standard) { name = "CityOffice", mainTexture = Windows(WindowStyle.Office) },
            [CityMat.House] = new Material(Shader.standard) { name = "CityHouse", mainTexture = Windows(WindowStyle.House) },
            [CityMat.Metal] = new Material(Shader.standard) { name = "CityMetal", mainTexture = Windows(WindowStyle.Metal) },
            [CityMat.Water] = water,
            [CityMat.Shadow] = shadow,
        };
    }

    /// <summary>
    /// The numeric value feeds the random seed in Windows, so reordering these changes which panes
    /// are lit.
    /// </summary>
    public enum WindowStyle { Office, House, Metal }

    /// <summary>
    /// Four by four window bays (one bay = one texture quarter in each direction is 4 bays):
    /// white wall that the vertex colour tints, dark panes with a sky reflection, a few lit.
    /// </summary>
    public static Texture2D Windows(WindowStyle style)
    {
        // A bay is 128 / 4 = 32 pixels. The pixel limits below are written for that size and do
        // not scale with it.
        const int size = 128, bay = size / 4;
        var t = new Texture2D(size, size, TextureFormat.RGBA32, true) { name = "Windows" + style, wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        // A fixed seed per style gives the same lit panes on each run: 17 for Office, 18 for
        // House.
        var rnd = new System.Random(17 + (int)style);
        var wall = Color.white;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Position inside the bay, with by counted from its foot: pixel (70, 40) gives bx 6
            // and by 8.
            int bx = x % bay, by = y % bay;
            Color c = wall;
            switch (style)
            {
                // Glass fills bx 3 to 28 and by 6 to 27; the rows with by 0 to 2 form a grey ledge
                // across the full width, and the rest stays wall.
                case WindowStyle.Office:
                    // Tall glass bands with thin mullions.
                    if (bx >= 3 && bx < bay - 3 && by >= 6 && by < bay - 4) c = Pane(by, bay);
                    else if (by < 3) c = new Color(0.82f, 0.82f, 0.84f);
                    break;
                case WindowStyle.House:
                    // The opening is bx 9 to 22 and by 9 to 24, split by a light cross at bx 16
                    // and by 18.
                    if (bx >= 9 && bx < bay - 9 && by >= 9 && by < bay - 7)
                        c = bx == bay / 2 || by == 18 ? new Color(0.95f, 0.95f, 0.92f) : Pane(by, bay);
                    else if (bx >= 7 && bx < bay - 7 && by >= 7 && by < 9) c = new Color(0.85f, 0.85f, 0.82f); // sill
                    break;
                case WindowStyle.Metal:
                    // Corrugated sheet: ribs, and a strip of skylight windows high up.
                    c = (x % 4) < 2 ? new Color(0.92f, 0.92f, 0.92f) : new Color(0.78f, 0.78f, 0.78f);
                    // Only the odd bay rows get the strip, so it lies at y 54 to 58 and again at y
                    // 118 to 122.
                    if (by >= 22 && by < 27 && bx >= 2 && bx < bay - 2 && (y / bay) % 2 == 1) c = Pane(by, bay) * 1.1f;
                    break;
            }
            t.SetPixel(x, y, c);
        }
        if (style != WindowStyle.Metal)
        {
            // A few lit panes by day: warm, so the grid does not look stamped.
            for (int k = 0; k < 3; k++)
            {
                // The three draws may pick the same bay twice, so one to three bays end up lit.
                int cx = rnd.Next(4), cy = rnd.Next(4);
                for (int y = cy * bay; y < (cy + 1) * bay; y++)
                for (int x = cx * bay; x < (cx + 1) * bay; x++)
                {
                    // Red tells glass from the rest: Pane stays below 0.40, while wall, ledge,
                    // frame and sill are 0.82 or more. A lit pixel has red 0.95, so a repeated
                    // pick leaves it alone.
                    var p = t.GetPixel(x, y);
                    if (p.r < 0.6f) t.SetPixel(x, y, new Color(0.95f, 0.82f, 0.55f));
                }
            }
        }
        // SetPixel changes only the copy in memory; Apply uploads it and rebuilds the mip levels.
        t.Apply();
        return t;
    }

    static Color Pane(int by, int bay)
    {
        // The blend restarts in each bay, dark at the foot and paler toward the top: by 16 gives k
        // 0.5 and a red of 0.28.
        float k = by / (float)bay;
        return Color.Lerp(new Color(0.16f, 0.22f, 0.30f), new Color(0.40f, 0.52f, 0.64f), k);
    }
}
