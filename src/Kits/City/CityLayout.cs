namespace Ironyard.Kits.City;

/// <summary>
/// The one authored description of the city: a grid of streets on evenly spaced lines, the
/// blocks between them, the street pieces left out, water and the landmarks. The city
/// builder, the road and pavement graphs, the minimap and the tests all read this record, so
/// none of them keeps its own copy of where things are.
///
/// Grid lines: street line i of the north-south streets runs along x = OriginX + i·Pitch,
/// line j of the east-west streets along z = OriginZ + j·Pitch. Junction (i, j) is where they
/// cross. Block (column c, row r) lies between lines c and c+1 on x and r and r+1 on z.
/// </summary>
public sealed class CityLayout
{
    public int Seed = 1;
    /// <summary>Blocks along x (columns) and along z (rows); there are one more street lines than blocks each way.</summary>
    public int Columns = 8;
    public int Rows = 8;
    /// <summary>Metres between neighbouring street centre lines.</summary>
    public float Pitch = 120f;
    /// <summary>World position of junction (0, 0), the south-west corner of the grid.</summary>
    public float OriginX = -480f;
    public float OriginZ = -480f;
    public float LaneWidth = 3.5f;
    public float PavementWidth = 3f;
    public float KerbHeight = 0.15f;
    /// <summary>One entry per street line; a line with no entry is a plain street of one lane each way.</summary>
    public List<CityStreet> Streets = new();
    /// <summary>Street pieces between two neighbouring junctions that are not built (parks, the airfield, water).</summary>
    public List<CityGap> Gaps = new();
    /// <summary>One entry per block; a block with no entry is residential.</summary>
    public List<CityBlock> Blocks = new();
    /// <summary>Open water (the harbour basin, the pond), as rectangles on the ground plane.</summary>
    public List<CityArea> Water = new();
    public List<CityLandmark> Landmarks = new();
    /// <summary>The ground the city stands on, outskirts included (the prison and the airfield lie outside the grid).</summary>
    public CityArea Ground = new() { Name = "Ground", MinX = -800f, MinZ = -800f, MaxX = 800f, MaxZ = 800f };

    public int StreetLinesX => Columns + 1;
    public int StreetLinesZ => Rows + 1;

    public float LineX(int i) => OriginX + i * Pitch;
    public float LineZ(int j) => OriginZ + j * Pitch;

    public Vector3 Junction(int i, int j) => new(LineX(i), 0f, LineZ(j));

    public CityStreet Street(StreetAxis axis, int index) =>
        Streets.Find(s => s.Axis == axis && s.Index == index) ?? new CityStreet { Axis = axis, Index = index };

    /// <summary>Kerb to kerb: all lanes of both directions.</summary>
    public float RoadWidth(CityStreet street) => 2 * street.LanesPerDirection * LaneWidth;

    /// <summary>Road plus a pavement on each side.</summary>
    public float StreetWidth(CityStreet street) => RoadWidth(street) + 2 * PavementWidth;

    /// <summary>True when the street piece from junction (i, j) to the next junction along the street's own direction is built.</summary>
    public bool HasSegment(StreetAxis axis, int i, int j)
    {
        if (axis == StreetAxis.NorthSouth ? i < 0 || i > Columns || j < 0 || j >= Rows : j < 0 || j > Rows || i < 0 || i >= Columns)
            return false;
        return !Gaps.Exists(g => g.Axis == axis && g.I == i && g.J == j);
    }

    public CityBlock Block(int column, int row) =>
        Blocks.Find(b => b.Column == column && b.Row == row) ?? new CityBlock { Column = column, Row = row };

    /// <summary>The block's ground inside its pavements: min x, min z, max x, max z.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) BlockInner(int column, int row)
    {
        float w0 = StreetWidth(Street(StreetAxis.NorthSouth, column)) / 2f;
        float w1 = StreetWidth(Street(StreetAxis.NorthSouth, column + 1)) / 2f;
        float h0 = StreetWidth(Street(StreetAxis.EastWest, row)) / 2f;
        float h1 = StreetWidth(Street(StreetAxis.EastWest, row + 1)) / 2f;
        return (LineX(column) + w0, LineZ(row) + h0, LineX(column + 1) - w1, LineZ(row + 1) - h1);
    }

    /// <summary>The grid's outer edge: min x, min z, max x, max z.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Bounds => (LineX(0), LineZ(0), LineX(Columns), LineZ(Rows));

    /// <summary>True when at least one built street piece meets junction (i, j).</summary>
    public bool HasJunction(int i, int j) =>
        HasSegment(StreetAxis.NorthSouth, i, j) || HasSegment(StreetAxis.NorthSouth, i, j - 1) ||
        HasSegment(StreetAxis.EastWest, i, j) || HasSegment(StreetAxis.EastWest, i - 1, j);

    /// <summary>
    /// Every built street piece as its carriageway rectangle, kerb to kerb, running between the
    /// edges of the two junction boxes it joins.
    /// </summary>
    public IEnumerable<(StreetAxis Axis, int I, int J, CityArea Road)> Segments()
    {
        for (int i = 0; i <= Columns; i++)
        for (int j = 0; j < Rows; j++)
        {
            if (!HasSegment(StreetAxis.NorthSouth, i, j)) continue;
            float half = RoadWidth(Street(StreetAxis.NorthSouth, i)) / 2f;
            float z0 = LineZ(j) + StreetWidth(Street(StreetAxis.EastWest, j)) / 2f - PavementWidth;
            float z1 = LineZ(j + 1) - StreetWidth(Street(StreetAxis.EastWest, j + 1)) / 2f + PavementWidth;
            yield return (StreetAxis.NorthSouth, i, j, new CityArea { MinX = LineX(i) - half, MaxX = LineX(i) + half, MinZ = z0, MaxZ = z1 });
        }
        for (int j = 0; j <= Rows; j++)
        for (int i = 0; i < Columns; i++)
        {
            if (!HasSegment(StreetAxis.EastWest, i, j)) continue;
            float half = RoadWidth(Street(StreetAxis.EastWest, j)) / 2f;
            float x0 = LineX(i) + StreetWidth(Street(StreetAxis.NorthSouth, i)) / 2f - PavementWidth;
            float x1 = LineX(i + 1) - StreetWidth(Street(StreetAxis.NorthSouth, i + 1)) / 2f + PavementWidth;
            yield return (StreetAxis.EastWest, i, j, new CityArea { MinX = x0, MaxX = x1, MinZ = LineZ(j) - half, MaxZ = LineZ(j) + half });
        }
    }

    /// <summary>The carriageway square of a built junction, kerb to kerb.</summary>
    public CityArea JunctionArea(int i, int j)
    {
        float hx = RoadWidth(Street(StreetAxis.NorthSouth, i)) / 2f, hz = RoadWidth(Street(StreetAxis.EastWest, j)) / 2f;
        return new CityArea { MinX = LineX(i) - hx, MaxX = LineX(i) + hx, MinZ = LineZ(j) - hz, MaxZ = LineZ(j) + hz };
    }

    /// <summary>True when (x, z) lies on a built carriageway or junction, grown by <paramref name="margin"/>.</summary>
    public bool OnRoad(float x, float z, float margin = 0f)
    {
        foreach (var s in Segments())
            if (s.Road.Contains(x, z, margin)) return true;
        for (int i = 0; i <= Columns; i++)
        for (int j = 0; j <= Rows; j++)
            if (HasJunction(i, j) && JunctionArea(i, j).Contains(x, z, margin)) return true;
        return false;
    }

    /// <summary>True when (x, z) lies over open water.</summary>
    public bool InWater(float x, float z) => Water.Exists(w => w.Contains(x, z));

    public CityLandmark? Landmark(string name) => Landmarks.Find(l => l.Name == name);

    public IEnumerable<CityLandmark> LandmarksOf(LandmarkKind kind) => Landmarks.Where(l => l.Kind == kind);
}

public enum StreetAxis
{
    /// <summary>Runs along z; its line index counts along x.</summary>
    NorthSouth = 0,
    /// <summary>Runs along x; its line index counts along z.</summary>
    EastWest = 1,
}

public sealed class CityStreet
{
    public StreetAxis Axis;
    public int Index;
    public string Name = "";
    public int LanesPerDirection = 1;
    /// <summary>Main avenues have traffic lights at their junctions.</summary>
    public bool Avenue;
}

/// <summary>A street piece left out: along <see cref="Axis"/> from junction (I, J) to the next junction.</summary>
public sealed class CityGap
{
    public StreetAxis Axis;
    public int I;
    public int J;
}

public enum District
{
    Residential = 0,
    Downtown = 1,
    Industrial = 2,
    Harbour = 3,
    Park = 4,
    /// <summary>Open ground around the grid: the prison, the airfield.</summary>
    Outskirts = 5,
}

public sealed class CityBlock
{
    public int Column;
    public int Row;
    public District District;
    /// <summary>A landmark that takes the whole block (its name), else empty.</summary>
    public string Landmark = "";
}

public sealed class CityArea
{
    public string Name = "";
    public float MinX, MinZ, MaxX, MaxZ;
    public float Height;

    public float SizeX => MaxX - MinX;
    public float SizeZ => MaxZ - MinZ;
    public Vector3 Centre => new((MinX + MaxX) / 2f, Height, (MinZ + MaxZ) / 2f);

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}

public enum LandmarkKind
{
    Prison = 0,
    PoliceStation = 1,
    Airfield = 2,
    StuntPark = 3,
    Tunnel = 4,
    Bridge = 5,
    PetrolStation = 6,
    ComputerShop = 7,
    Park = 8,
    Harbour = 9,
}

/// <summary>A named place with a footprint and named points inside it (spawns, doors, the runway ends).</summary>
public sealed class CityLandmark
{
    public string Name = "";
    public LandmarkKind Kind;
    public float X, Z;
    public float SizeX, SizeZ;
    /// <summary>Degrees about y.</summary>
    public float RotationY;
    public List<CityPoint> Points = new();

    public Vector3 Position => new(X, 0f, Z);

    public CityPoint? Point(string name) => Points.Find(p => p.Name == name);
}

public sealed class CityPoint
{
    public string Name = "";
    public float X, Y, Z;
    /// <summary>Degrees about y.</summary>
    public float RotationY;

    public Vector3 Position => new(X, Y, Z);
}
