/*
 * Fills one city block at a time with ground, street furniture and buildings. BlockAt is the
 * entry: it lays the pavement and inner ground, dresses the kerbs, then hands the inner area to a
 * landmark builder or to the filler for the district. Geometry is appended to shared mesh builders
 * fetched by material and position, while colliders are registered separately as simple boxes.
 * Buildings, sheds and container stacks add their rectangles to Footprints, which later placements
 * test, so large things must be built before the small ones that avoid them. One random generator
 * per block is passed down through the calls, so adding, removing or reordering a draw changes the
 * later choices in that block.
 */
using Ironyard.Kits.City;

namespace Ironyard.Content.City;

public sealed partial class CityBuilder
{
    /// <summary>
    /// True only while BlockAt runs a landmark builder. Building and Shed then skip their Reserved
    /// test, so each path out of BlockAt has to clear it again or ordinary blocks built afterwards
    /// would ignore reserved ground.
    /// </summary>
    bool _inLandmark;

    /// <summary>
    /// Builds the block in column c, row r. The order matters: ground first, then furniture, then
    /// contents, all drawing from the same generator. A Harbour landmark stops after its four
    /// pavement strips and gets no inner ground, furniture or buildings.
    /// </summary>
    void BlockAt(int c, int r)
    {
        var block = _l.Block(c, r);
        var (slab, inner, w, e, s, n) = BlockGround(c, r);
        var rnd = Rng(c, r);
        float k = _l.KerbHeight;
        var water = _l.Water;
        if (block.Landmark == "Harbour")
        {
            // The basin: only the pavements round it stand.
            float p = _l.PavementWidth;
            foreach (var strip in new[] { Rect(slab.MinX, slab.MinZ, slab.MaxX, slab.MinZ + p), Rect(slab.MinX, slab.MaxZ - p, slab.MaxX, slab.MaxZ), Rect(slab.MinX, slab.MinZ, slab.MinX + p, slab.MaxZ), Rect(slab.MaxX - p, slab.MinZ, slab.MaxX, slab.MaxZ) })
                Slab(strip, CityLook.Pavement, Array.Empty<CityArea>());
            return;
        }
        Slab(slab, CityLook.Pavement, water, inner);
        // The default arm covers the remaining districts: plain blocks get grass, blocks with a
        // landmark get yard ground.
        var groundColour = block.District switch
        {
            District.Downtown => CityLook.Plaza,
            District.Industrial or District.Harbour => CityLook.Yard,
            District.Park => CityLook.Grass,
            _ => block.Landmark == "" ? CityLook.Grass : CityLook.Yard,
        };
        // The ground is cut into cells so that each piece goes to the builder for its own centre.
        // The last piece is clipped to the edge: with a cell size of 50, a part 120 wide would
        // give pieces of 50, 50 and 20.
        foreach (var part in Subtract(inner, water))
            for (float x = part.MinX; x < part.MaxX; x += CityMeshes.CellSize)
            for (float z = part.MinZ; z < part.MaxZ; z += CityMeshes.CellSize)
            {
                float x1 = MathF.Min(x + CityMeshes.CellSize, part.MaxX), z1 = MathF.Min(z + CityMeshes.CellSize, part.MaxZ);
                Geo.Flat(_m.At(CityMat.Ground, new Vector3((x + x1) / 2f, 0f, (z + z1) / 2f)), x, z, x1, z1, k, groundColour, 4f);
            }
        StreetFurniture(c, r, slab, inner, w, e, s, n, block.District, rnd);

        _inLandmark = true;
        // Only these three names replace the normal contents. Any other landmark name falls
        // through to the district switch below and is filled like an ordinary block.
        switch (block.Landmark)
        {
            case "Park": ParkBlock(inner, rnd); _inLandmark = false; return;
            case "StuntPark": StuntPark(inner); _inLandmark = false; return;
            case "PoliceStation": PoliceStation(inner); _inLandmark = false; return;
        }
        _inLandmark = false;
        switch (block.District)
        {
            case District.Downtown: Downtown(inner, rnd); break;
            case District.Industrial: Industrial(inner, rnd, harbour: false); break;
            case District.Harbour: Industrial(inner, rnd, harbour: true); break;
            default:
                // About a quarter of these blocks become apartments, the others rows of houses.
                if (rnd.NextDouble() < 0.25) Apartments(inner, rnd);
                else Houses(inner, rnd);
                break;
        }
    }

    // ---- buildings --------------------------------------------------------------------------

    /// <summary>
    /// A box building: a darker ground floor with doors, tiled window floors above, a roof ledge
    /// and roof boxes. One collider for the lot.
    /// </summary>
    void Building(CityArea f, int floors, float floorHeight, Color wall, CityMat facade, System.Random rnd, bool shopFront)
    {
        // Leaves before any random draw, footprint or count, so a refused building has no trace in
        // the block.
        if (!_inLandmark && Reserved(f)) return;
        float y0 = _l.KerbHeight;
        float groundH = shopFront ? 4.2f : floorHeight;
        // The ground floor has its own height and the other floors stack on it: ten floors of 3.2
        // m over a shop front give 4.2 + 9 * 3.2 = 33 m above the kerb.
        float top = y0 + groundH + (floors - 1) * floorHeight;
        var centre = f.Centre;
        var pb = _m.At(CityMat.Plain, centre);
        var fb = _m.At(facade, centre);
        var band = shopFront ? wall * 0.55f : wall * 0.85f;
        // Scaling a colour scales its alpha too, so it is put back to opaque.
        band.a = 1f;
        Geo.Box(pb, new Vector3(f.MinX, y0, f.MinZ), new Vector3(f.MaxX, y0 + groundH, f.MaxZ), band, 0.65f);
        // Four window walls; the tiling starts on a random bay so neighbours differ.
        var uvSize = new Vector2(facade == CityMat.Office ? 3.2f : 3.6f, floorHeight) * 4f;
        // uvSize spans four bays by four floors, so a quarter step moves the pattern by exactly
        // one bay or one floor and never cuts a window.
        var off = new Vector2(rnd.Next(4) * 0.25f, rnd.Next(4) * 0.25f);
        float h = top - (y0 + groundH);
        // A one-floor building has h = 0 and gets no upper walls.
        if (h > 0.1f)
        {
            float yb = y0 + groundH;
            // The four walls run the same way round the plan: south goes west to east, east goes
            // south to north, and so on. Keep that order of corners if a wall is added or changed.
            Geo.Wall(fb, new Vector3(f.MinX, yb, f.MinZ), new Vector3(f.MaxX, yb, f.MinZ), h, wall, uvSize, off);
            Geo.Wall(fb, new Vector3(f.MaxX, yb, f.MaxZ), new Vector3(f.MinX, yb, f.MaxZ), h, wall, uvSize, off);
            Geo.Wall(fb, new Vector3(f.MinX, yb, f.MaxZ), new Vector3(f.MinX, yb, f.MinZ), h, wall, uvSize, off);
            Geo.Wall(fb, new Vector3(f.MaxX, yb, f.MinZ), new Vector3(f.MaxX, yb, f.MaxZ), h, wall, uvSize, off);
        }
        var roof = wall * 0.7f;
        roof.a = 1f;
        Geo.Flat(pb, f.MinX, f.MinZ, f.MaxX, f.MaxZ, top, roof, 1f);
        // Ledge.
        Geo.Box(pb, new Vector3(f.MinX - 0.3f, top, f.MinZ - 0.3f), new Vector3(f.MaxX + 0.3f, top + 0.6f, f.MaxZ + 0.3f), wall * 0.9f, 0.9f);
        // Doors, one per side facing a street (all sides; the pavement runs round the block).
        var door = new Color(0.22f, 0.18f, 0.15f);
        // The door stays 0.4 m below the top of the ground floor. At 3 m floors that limit is
        // exactly 2.6 m, so it bites only on lower ones.
        float dh = MathF.Min(2.6f, groundH - 0.4f);
        // Doors are built on the MinZ and MaxZ faces. They stand 0.08 m proud of the wall so that
        // the two surfaces do not coincide.
        Geo.Box(pb, new Vector3(centre.x - 0.9f, y0, f.MinZ - 0.08f), new Vector3(centre.x + 0.9f, y0 + dh, f.MinZ), door, 1f);
        Geo.Box(pb, new Vector3(centre.x - 0.9f, y0, f.MaxZ), new Vector3(centre.x + 0.9f, y0 + dh, f.MaxZ + 0.08f), door, 1f);
        if (shopFront)
        {
            // Shop windows and a sign band in a bright colour.
            var sign = Pick(rnd, new[] { new Color(0.85f, 0.25f, 0.2f), new Color(0.2f, 0.5f, 0.8f), new Color(0.95f, 0.75f, 0.2f), new Color(0.25f, 0.65f, 0.4f) });
            // The panes stop 1.4 m from the centre, leaving half a metre of wall beside the 1.8 m
            // door. They need a frontage wider than 4.8 m, or their left and right edges would
            // cross. The sign sits at 3.1 to 3.9 m, inside the 4.2 m ground floor.
            foreach (float z in new[] { f.MinZ - 0.06f, f.MaxZ + 0.06f })
            {
                Geo.Box(pb, new Vector3(f.MinX + 1f, y0 + 0.6f, z - 0.04f), new Vector3(centre.x - 1.4f, y0 + 2.8f, z + 0.04f), new Color(0.25f, 0.35f, 0.45f), 1f);
                Geo.Box(pb, new Vector3(centre.x + 1.4f, y0 + 0.6f, z - 0.04f), new Vector3(f.MaxX - 1f, y0 + 2.8f, z + 0.04f), new Color(0.25f, 0.35f, 0.45f), 1f);
                Geo.Box(pb, new Vector3(f.MinX + 0.5f, y0 + 3.1f, z - 0.1f), new Vector3(f.MaxX - 0.5f, y0 + 3.9f, z + 0.1f), sign, 1f);
            }
        }
        // Roof boxes: vents, a water tank, an antenna on tall ones.
        int boxes = 1 + rnd.Next(3);
        for (int i = 0; i < boxes; i++)
        {
            // Sizes are limited to 30% of the roof as well as 5 m: a 12 m side allows 3.6 m.
            // Centres keep a full box width from the edge, so half a width of roof is always left
            // free there.
            float bw = Range(rnd, 1.5f, MathF.Min(5f, f.SizeX * 0.3f)), bd = Range(rnd, 1.5f, MathF.Min(5f, f.SizeZ * 0.3f));
            float bx = Range(rnd, f.MinX + bw, f.MaxX - bw), bz = Range(rnd, f.MinZ + bd, f.MaxZ - bd);
            Geo.Box(pb, new Vector3(bx - bw / 2f, top, bz - bd / 2f), new Vector3(bx + bw / 2f, top + Range(rnd, 1f, 2.5f), bz + bd / 2f), new Color(0.6f, 0.6f, 0.62f), 0.8f);
        }
        // Apartments have four to seven floors and so never get this, while Downtown starts at
        // ten. The floor test comes first, so lower buildings use no random draw here.
        if (floors >= 8 && rnd.NextDouble() < 0.6)
        {
            Geo.Cone(pb, new Vector3(centre.x, top, centre.z), 1.4f, 2.4f, 6, new Color(0.45f, 0.38f, 0.30f), 1.4f);
            Geo.BoxAt(pb, new Vector3(centre.x + 2f, top + 4f, centre.z), new Vector3(0.15f, 8f, 0.15f), new Color(0.7f, 0.7f, 0.72f));
        }
        // This form of Collider takes two opposite corners; the form used for trees and lamps
        // takes a centre, a size and a rotation. The box starts at height 0, below the kerb, and
        // ends at the top of the ledge, so roof boxes, tank and antenna have no collision.
        _m.Collider("Building", new Vector3(f.MinX, 0f, f.MinZ), new Vector3(f.MaxX, top + 0.6f, f.MaxZ));
        // From here on, plaza trees, container stacks and the chimney keep clear of this building.
        Footprints.Add(f);
        Buildings++;
    }

    /// <summary>
    /// Splits the area into a grid of two or three lots each way, with 7 m lanes between and around
    /// them. For a 100 m side and three lots, each lot is (100 - 4 * 7) / 3 = 24 m wide.
    /// </summary>
    void Downtown(CityArea inner, System.Random rnd)
    {
        int nx = 2 + rnd.Next(2), nz = 2 + rnd.Next(2);
        float gap = 7f;
        float lw = (inner.SizeX - gap * (nx + 1)) / nx, ld = (inner.SizeZ - gap * (nz + 1)) / nz;
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < nz; j++)
        {
            float x0 = inner.MinX + gap + i * (lw + gap), z0 = inner.MinZ + gap + j * (ld + gap);
            float sx = Range(rnd, 0f, 3f), sz = Range(rnd, 0f, 3f);
            // Each edge is pulled in by up to 3 m on its own, so a 24 m lot holds a tower 18 to 24
            // m wide and the lanes only get wider.
            var lot = Rect(x0 + sx, z0 + sz, x0 + lw - Range(rnd, 0f, 3f), z0 + ld - Range(rnd, 0f, 3f));
            // Gives 10 to 30 floors, as the upper bound of Next is exclusive.
            int floors = 10 + rnd.Next(21);
            var wall = Pick(rnd, CityLook.Walls[District.Downtown]);
            Building(lot, floors, 3.2f, wall, CityMat.Office, rnd, shopFront: true);
        }
        // Plaza trees between the towers.
        for (int t = 0; t < 6; t++)
        {
            var at = new Vector3(Range(rnd, inner.MinX + 3f, inner.MaxX - 3f), _l.KerbHeight, Range(rnd, inner.MinZ + 3f, inner.MaxZ - 3f));
            // A blocked spot is dropped, not tried again, so six is the most trees a plaza gets.
            // The towers must already be in Footprints for this test to work.
            if (Footprints.Exists(f => f.Contains(at.x, at.z, 2.5f)) || Reserved(Rect(at.x, at.z, at.x, at.z), 3f)) continue;
            Tree(at, rnd, round: true);
        }
    }

    /// <summary>
    /// Two slabs, 16 m deep and 5 m in from the edge, face each other across a courtyard. The trees
    /// are not checked against footprints: their range alone keeps them 5 m off both slabs. That
    /// range needs an inner depth above 2 * (5 + 16 + 5) = 52 m, or its bounds swap over.
    /// </summary>
    void Apartments(CityArea inner, System.Random rnd)
    {
        var wall = Pick(rnd, CityLook.Walls[District.Residential]);
        float d = 16f, m = 5f;
        int floors = 4 + rnd.Next(4);
        // The shop front is drawn before Building makes its own draws, because arguments are
        // evaluated first.
        Building(Rect(inner.MinX + m, inner.MinZ + m, inner.MaxX - m, inner.MinZ + m + d), floors, 3f, wall, CityMat.House, rnd, shopFront: rnd.NextDouble() < 0.5);
        Building(Rect(inner.MinX + m, inner.MaxZ - m - d, inner.MaxX - m, inner.MaxZ - m), floors, 3f, Pick(rnd, CityLook.Walls[District.Residential]), CityMat.House, rnd, shopFront: false);
        // A courtyard with trees and a car park strip.
        for (int t = 0; t < 8; t++)
            Tree(new Vector3(Range(rnd, inner.MinX + 6f, inner.MaxX - 6f), _l.KerbHeight, Range(rnd, inner.MinZ + m + d + 5f, inner.MaxZ - m - d - 5f)), rnd, round: rnd.NextDouble() < 0.5);
    }

    /// <summary>
    /// Places houses in four rows facing outward. Each row is a start point, a unit vector along
    /// the street, a unit vector into the block and a length, so the same lot code serves all four
    /// sides.
    /// </summary>
    void Houses(CityArea inner, System.Random rnd)
    {
        const float lotW = 18f, setback = 5f, corner = 24f;
        // South and north rows span the block; west and east rows leave the corners to them.
        var rows = new (Vector3 Start, Vector3 Along, Vector3 Inward, float Length)[]
        {
            (new Vector3(inner.MinX, 0f, inner.MinZ), Vector3.right, Vector3.forward, inner.SizeX),
            (new Vector3(inner.MaxX, 0f, inner.MaxZ), Vector3.left, Vector3.back, inner.SizeX),
            (new Vector3(inner.MinX, 0f, inner.MaxZ - corner), Vector3.back, Vector3.right, inner.SizeZ - 2f * corner),
            (new Vector3(inner.MaxX, 0f, inner.MinZ + corner), Vector3.forward, Vector3.left, inner.SizeZ - 2f * corner),
        };
        foreach (var row in rows)
        {
            // Whole lots only, with the remainder split between both ends: a side row in a 100 m
            // deep block is 100 - 48 = 52 m long, which gives two lots and 8 m of padding at each
            // end. A block under 48 m deep gives a negative length and the loop places nothing.
            int lots = (int)(row.Length / lotW);
            float pad = (row.Length - lots * lotW) / 2f;
            for (int i = 0; i < lots; i++)
            {
                var lotStart = row.Start + row.Along * (pad + i * lotW);
                float w = Range(rnd, 8.5f, 11.5f), dpt = Range(rnd, 7.5f, 10f);
                var front = lotStart + row.Along * (lotW / 2f) + row.Inward * setback;
                // The house centre sits 2 m back along the row from the middle of the lot to make
                // room for the driveway. Without the random shift, a 10 m house covers 2 to 12 m
                // of the 18 m lot and the driveway 13.4 to 16.6 m.
                var c = front + row.Inward * (dpt / 2f) + row.Along * Range(rnd, -1.5f, 1.5f) - row.Along * 2f;
                bool alongX = row.Along.x != 0f;
                // Width is measured along the street and depth into the block, so the two swap
                // axes on the west and east rows.
                var f = alongX ? Rect(c.x - w / 2f, c.z - dpt / 2f, c.x + w / 2f, c.z + dpt / 2f) : Rect(c.x - dpt / 2f, c.z - w / 2f, c.x + dpt / 2f, c.z + w / 2f);
                // Skips the whole lot, including driveway, hedge and tree. House makes no such
                // test itself, so the check has to stay here.
                if (Reserved(f)) continue;
                House(f, rnd, alongX, row.Inward);
                // The driveway beside the house, a car on some.
                var dc = lotStart + row.Along * (lotW - 3f) + row.Inward * 6f;
                var drive = alongX ? Rect(dc.x - 1.6f, dc.z - 6f, dc.x + 1.6f, dc.z + 6f) : Rect(dc.x - 6f, dc.z - 1.6f, dc.x + 6f, dc.z + 1.6f);
                // Lifted 3 cm above the lawn so that the two flat surfaces do not flicker through
                // each other.
                Geo.Flat(_m.At(CityMat.Ground, dc), drive.MinX, drive.MinZ, drive.MaxX, drive.MaxZ, _l.KerbHeight + 0.03f, CityLook.Plaza, 3f);
                // The car is turned to lie along the driveway, which runs at right angles to the
                // row.
                if (rnd.NextDouble() < 0.45)
                    ParkedCar(new Vector3(dc.x, _l.KerbHeight, dc.z), alongX ? 0f : 90f, rnd);
                // A hedge along the front between house and pavement.
                var hedgeA = lotStart + row.Inward * 1.2f;
                var hedgeB = lotStart + row.Along * (lotW - 5.5f) + row.Inward * 1.8f;
                var hb = _m.At(CityMat.Plain, hedgeA);
                // Some rows run towards negative x or z, so Min and Max sort the two points into
                // proper box corners. The hedge is 12.5 m long and 0.6 m thick, and ends before
                // the driveway.
                Geo.Box(hb, Vector3.Min(hedgeA, hedgeB) + new Vector3(0f, _l.KerbHeight, 0f), Vector3.Max(hedgeA, hedgeB) + new Vector3(0f, _l.KerbHeight + 0.9f, 0f), CityLook.GrassDark * 0.9f, 0.7f);
                // The tree stands 4 to 9 m behind the house: a house 8 m deep fills 5 to 13 m from
                // the front of the lot, and the tree lands at 17 to 22 m.
                if (rnd.NextDouble() < 0.6)
                    Tree(lotStart + row.Along * Range(rnd, 3f, lotW - 6f) + row.Inward * Range(rnd, setback + dpt + 4f, setback + dpt + 9f) + new Vector3(0f, _l.KerbHeight, 0f), rnd, round: rnd.NextDouble() < 0.5);
            }
        }
    }

    /// <summary>
    /// Builds one house of one or two 3 m floors on a rectangle the caller has already tested.
    /// alongX tells which way the row runs and is handed to the roof; inward points away from the
    /// street and places the door.
    /// </summary>
    void House(CityArea f, System.Random rnd, bool alongX, Vector3 inward)
    {
        float y0 = _l.KerbHeight;
        int floors = 1 + rnd.Next(2);
        float h = floors * 3f;
        var wall = Pick(rnd, CityLook.Walls[District.Residential]);
        var c = f.Centre;
        var fb = _m.At(CityMat.House, c);
        var pb = _m.At(CityMat.Plain, c);
        var uv = new Vector2(3.6f, 3f) * 4f;
        // Shifts sideways by whole bays only, so the rows of windows stay level with the floors.
        var off = new Vector2(rnd.Next(4) * 0.25f, 0f);
        Geo.Wall(fb, new Vector3(f.MinX, y0, f.MinZ), new Vector3(f.MaxX, y0, f.MinZ), h, wall, uv, off, 0.7f);
        Geo.Wall(fb, new Vector3(f.MaxX, y0, f.MaxZ), new Vector3(f.MinX, y0, f.MaxZ), h, wall, uv, off, 0.7f);
        Geo.Wall(fb, new Vector3(f.MinX, y0, f.MaxZ), new Vector3(f.MinX, y0, f.MinZ), h, wall, uv, off, 0.7f);
        Geo.Wall(fb, new Vector3(f.MaxX, y0, f.MinZ), new Vector3(f.MaxX, y0, f.MaxZ), h, wall, uv, off, 0.7f);
        var roof = Pick(rnd, CityLook.Roofs);
        Geo.GableRoof(pb, new Vector3(f.MinX - 0.4f, y0 + h, f.MinZ - 0.4f), new Vector3(f.MaxX + 0.4f, y0 + h, f.MaxZ + 0.4f), Range(rnd, 2f, 3.2f), roof, wall * 0.95f, alongX);
        // The front door faces the street (against the inward direction).
        var front = new Vector3(c.x - inward.x * (f.SizeX / 2f + 0.05f), y0, c.z - inward.z * (f.SizeZ / 2f + 0.05f));
        // The door is thin along the inward axis and 1.1 m wide along the other, so it lies flat
        // on whichever wall faces the street.
        var doorSize = new Vector3(inward.x != 0 ? 0.12f : 1.1f, 2.2f, inward.z != 0 ? 0.12f : 1.1f);
        Geo.BoxAt(pb, front + new Vector3(0f, 1.1f, 0f), doorSize, new Color(0.35f, 0.22f, 0.15f), 1f);
        // A chimney.
        Geo.BoxAt(pb, new Vector3(f.MinX + 1.5f, y0 + h + 1.8f, f.MinZ + 1.8f), new Vector3(0.7f, 2.4f, 0.7f), new Color(0.55f, 0.32f, 0.26f));
        _m.Collider("House", new Vector3(f.MinX, 0f, f.MinZ), new Vector3(f.MaxX, y0 + h + 2f, f.MaxZ));
        Footprints.Add(f);
        Buildings++;
    }

    /// <summary>
    /// Places two or three sheds side by side, then containers on the ground left over, then
    /// perhaps a chimney. With two sheds in a 100 m width, each is (100 - 12 - 10) / 2 = 39 m wide.
    /// </summary>
    void Industrial(CityArea inner, System.Random rnd, bool harbour)
    {
        var district = harbour ? District.Harbour : District.Industrial;
        // Two or three sheds along the block, a yard with containers between.
        int sheds = 2 + rnd.Next(2);
        float m = 6f, gap = 10f;
        float w = (inner.SizeX - 2f * m - (sheds - 1) * gap) / sheds;
        for (int i = 0; i < sheds; i++)
        {
            float x0 = inner.MinX + m + i * (w + gap);
            float d = Range(rnd, 28f, 45f);
            // Each shed is pushed to the north or south end at random, which leaves open yard at
            // its other end.
            bool north = rnd.NextDouble() < 0.5;
            var f = north ? Rect(x0, inner.MaxZ - m - d, x0 + w, inner.MaxZ - m) : Rect(x0, inner.MinZ + m, x0 + w, inner.MinZ + m + d);
            Shed(f, Range(rnd, 7f, 12f), Pick(rnd, CityLook.Walls[district]), rnd);
        }
        // Container stacks and pallets in the yard.
        int stacks = harbour ? 10 : 4;
        for (int s = 0; s < stacks; s++)
        {
            var at = new Vector3(Range(rnd, inner.MinX + 8f, inner.MaxX - 8f), _l.KerbHeight, Range(rnd, inner.MinZ + 8f, inner.MaxZ - 8f));
            // The tested rectangle, 13 by 2.8 m, is a little larger than the 12.1 by 2.44 m
            // container itself.
            var f = Rect(at.x - 6.5f, at.z - 1.4f, at.x + 6.5f, at.z + 1.4f);
            // A rectangle overlap test with 2 m of clearance on each side. A blocked stack is
            // dropped without another try, so the counts above are upper limits.
            if (Footprints.Exists(o => o.MinX - 2f < f.MaxX && o.MaxX + 2f > f.MinX && o.MinZ - 2f < f.MaxZ && o.MaxZ + 2f > f.MinZ) || Reserved(f)) continue;
            int high = 1 + rnd.Next(harbour ? 3 : 2);
            // Levels are 2.6 m apart while a container is 2.55 m high, which leaves a thin gap
            // between them.
            for (int k = 0; k < high; k++) Container(new Vector3(at.x, _l.KerbHeight + k * 2.6f, at.z), rnd);
            // One box covers the whole stack, since Container adds no collider.
            _m.Collider("Containers", new Vector3(f.MinX, 0f, f.MinZ), new Vector3(f.MaxX, _l.KerbHeight + high * 2.6f, f.MaxZ));
            Footprints.Add(f);
        }
        if (!harbour && rnd.NextDouble() < 0.6)
        {
            // A brick chimney stack.
            var at = new Vector3(inner.MaxX - 10f, _l.KerbHeight, (inner.MinZ + inner.MaxZ) / 2f);
            // The chimney has a fixed spot at the middle of the east side, so it is left out if a
            // shed or stack stands within 3 m. It does not enter Footprints itself.
            if (!Footprints.Exists(o => o.Contains(at.x, at.z, 3f)))
            {
                Geo.Cone(_m.At(CityMat.Plain, at), at, 2.2f, 30f, 8, new Color(0.58f, 0.33f, 0.25f), 1.3f);
                _m.Collider("Chimney", at + new Vector3(0f, 15f, 0f), new Vector3(3.6f, 30f, 3.6f), Quaternion.identity);
            }
        }
    }

    /// <summary>
    /// Builds a metal shed with a gable roof, and like Building does nothing on reserved ground
    /// outside landmarks. No footprint is recorded then, so container stacks see that place as
    /// free.
    /// </summary>
    void Shed(CityArea f, float h, Color wall, System.Random rnd)
    {
        if (!_inLandmark && Reserved(f)) return;
        float y0 = _l.KerbHeight;
        var c = f.Centre;
        var mb = _m.At(CityMat.Metal, c);
        var pb = _m.At(CityMat.Plain, c);
        var uv = new Vector2(6f, h / 2f) * 4f;
        Geo.Wall(mb, new Vector3(f.MinX, y0, f.MinZ), new Vector3(f.MaxX, y0, f.MinZ), h, wall, uv, Vector2.zero, 0.7f);
        Geo.Wall(mb, new Vector3(f.MaxX, y0, f.MaxZ), new Vector3(f.MinX, y0, f.MaxZ), h, wall, uv, Vector2.zero, 0.7f);
        Geo.Wall(mb, new Vector3(f.MinX, y0, f.MaxZ), new Vector3(f.MinX, y0, f.MinZ), h, wall, uv, Vector2.zero, 0.7f);
        Geo.Wall(mb, new Vector3(f.MaxX, y0, f.MinZ), new Vector3(f.MaxX, y0, f.MaxZ), h, wall, uv, Vector2.zero, 0.7f);
        // The flag is true when x is the longer side, and also for a square plan.
        Geo.GableRoof(pb, new Vector3(f.MinX - 0.3f, y0 + h, f.MinZ - 0.3f), new Vector3(f.MaxX + 0.3f, y0 + h, f.MaxZ + 0.3f), 2f, new Color(0.48f, 0.50f, 0.52f), wall * 0.9f, f.SizeX < f.SizeZ ? false : true);
        // Roller doors on the long sides.
        var door = new Color(0.42f, 0.44f, 0.46f);
        // The doors are always on the MinZ and MaxZ faces, whichever side is longer. At 5 m high
        // they fit under the 7 m minimum that Industrial passes.
        Geo.Box(pb, new Vector3(c.x - 3f, y0, f.MinZ - 0.1f), new Vector3(c.x + 3f, y0 + 5f, f.MinZ), door, 0.8f);
        Geo.Box(pb, new Vector3(c.x - 3f, y0, f.MaxZ), new Vector3(c.x + 3f, y0 + 5f, f.MaxZ + 0.1f), door, 0.8f);
        _m.Collider("Warehouse", new Vector3(f.MinX, 0f, f.MinZ), new Vector3(f.MaxX, y0 + h + 2f, f.MaxZ));
        Footprints.Add(f);
        Buildings++;
    }

    /// <summary>
    /// Draws one container resting on at: four walls and a top, with no underside. The two end
    /// walls are slightly darker than the long ones.
    /// </summary>
    void Container(Vector3 at, System.Random rnd)
    {
        var colour = Pick(rnd, CityLook.ContainerPaint);
        var b = _m.At(CityMat.Metal, at);
        var f = Rect(at.x - 6.05f, at.z - 1.22f, at.x + 6.05f, at.z + 1.22f);
        var uv = new Vector2(2f, 5f);
        Geo.Wall(b, new Vector3(f.MinX, at.y, f.MinZ), new Vector3(f.MaxX, at.y, f.MinZ), 2.55f, colour, uv, Vector2.zero, 0.8f);
        Geo.Wall(b, new Vector3(f.MaxX, at.y, f.MaxZ), new Vector3(f.MinX, at.y, f.MaxZ), 2.55f, colour, uv, Vector2.zero, 0.8f);
        Geo.Wall(b, new Vector3(f.MinX, at.y, f.MaxZ), new Vector3(f.MinX, at.y, f.MinZ), 2.55f, colour * 0.9f, uv, Vector2.zero, 0.8f);
        Geo.Wall(b, new Vector3(f.MaxX, at.y, f.MinZ), new Vector3(f.MaxX, at.y, f.MaxZ), 2.55f, colour * 0.9f, uv, Vector2.zero, 0.8f);
        Geo.Flat(b, f.MinX, f.MinZ, f.MaxX, f.MaxZ, at.y + 2.55f, colour * 0.95f, 2f);
    }

    // ---- nature and street furniture ----------------------------------------------------------

    void Tree(Vector3 at, System.Random rnd, bool round, float scale = 1f)
    {
        var b = _m.At(CityMat.Plain, at);
        // The size factor multiplies heights and crown, but not the trunk's thickness. Street
        // trees pass 0.7 and so end up between 0.56 and 0.875.
        float s = Range(rnd, 0.8f, 1.25f) * scale;
        Geo.BoxAt(b, at + new Vector3(0f, 1.2f * s, 0f), new Vector3(0.35f, 2.4f * s, 0.35f), CityLook.Trunk, 0.7f);
        var leaf = rnd.NextDouble() < 0.5 ? CityLook.Leaf : CityLook.LeafLight;
        // Both shapes are two stacked cones. The round one widens at the bottom and narrows to a
        // blunt top; the other is two overlapping points, like a conifer.
        if (round)
        {
            Geo.Cone(b, at + new Vector3(0f, 1.8f * s, 0f), 2.2f * s, 1.6f * s, 7, leaf * 0.9f, 2.4f * s);
            Geo.Cone(b, at + new Vector3(0f, 3.4f * s, 0f), 2.4f * s, 2.2f * s, 7, leaf, 0.6f * s);
        }
        else
        {
            Geo.Cone(b, at + new Vector3(0f, 1.6f * s, 0f), 2.4f * s, 3f * s, 7, leaf * 0.9f);
            Geo.Cone(b, at + new Vector3(0f, 3.2f * s, 0f), 1.8f * s, 2.8f * s, 7, leaf);
        }
        _m.Collider("Tree", at + new Vector3(0f, 1.2f * s, 0f), new Vector3(0.4f, 2.4f * s, 0.4f), Quaternion.identity);
        // The crown, high enough to walk under, keeps the follow camera out of the leaves.
        _m.Collider("TreeCrown", at + new Vector3(0f, 3.6f * s, 0f), new Vector3(2.6f * s, 2.6f * s, 2.6f * s), Quaternion.identity);
    }

    /// <summary>
    /// toRoad must be a unit vector along x or z, as the arm's long side is picked from whichever
    /// component is not zero. Only the pole has a collider, so the arm and lamp head do not block
    /// anything.
    /// </summary>
    void Lamp(Vector3 at, Vector3 toRoad)
    {
        var b = _m.At(CityMat.Plain, at);
        var pole = new Color(0.30f, 0.32f, 0.34f);
        Geo.BoxAt(b, at + new Vector3(0f, 3.5f, 0f), new Vector3(0.16f, 7f, 0.16f), pole, 0.7f);
        Geo.BoxAt(b, at + new Vector3(0f, 6.95f, 0f) + toRoad * 0.8f, new Vector3(toRoad.x != 0 ? 1.7f : 0.12f, 0.1f, toRoad.z != 0 ? 1.7f : 0.12f), pole);
        Geo.BoxAt(b, at + new Vector3(0f, 6.8f, 0f) + toRoad * 1.5f, new Vector3(0.45f, 0.18f, 0.45f), new Color(1f, 0.95f, 0.75f), 1f);
        _m.Collider("Lamp", at + new Vector3(0f, 3.5f, 0f), new Vector3(0.25f, 7f, 0.25f), Quaternion.identity);
    }

    void StreetFurniture(int c, int r, CityArea slab, CityArea inner, bool w, bool e, bool s, bool n, District district, System.Random rnd)
    {
        float k = _l.KerbHeight;
        float kerbIn = 0.6f;
        // Each pavement with a street beside it: lamps every 30 m, trees between, a bench, a bin, a hydrant.
        var sides = new List<(Vector3 A, Vector3 B, Vector3 ToRoad)>();
        if (s) sides.Add((new Vector3(slab.MinX, k, slab.MinZ + kerbIn), new Vector3(slab.MaxX, k, slab.MinZ + kerbIn), Vector3.back));
        if (n) sides.Add((new Vector3(slab.MinX, k, slab.MaxZ - kerbIn), new Vector3(slab.MaxX, k, slab.MaxZ - kerbIn), Vector3.forward));
        if (w) sides.Add((new Vector3(slab.MinX + kerbIn, k, slab.MinZ), new Vector3(slab.MinX + kerbIn, k, slab.MaxZ), Vector3.left));
        if (e) sides.Add((new Vector3(slab.MaxX - kerbIn, k, slab.MinZ), new Vector3(slab.MaxX - kerbIn, k, slab.MaxZ), Vector3.right));
        bool trees = district is District.Residential or District.Downtown or District.Park;
        foreach (var (a, b, toRoad) in sides)
        {
            float len = (b - a).magnitude;
            var dir = (b - a) / len;
            int step = 0;
            // Spots are 15 m apart and keep 8 m off both corners. A 100 m side gives 8, 23, 38,
            // 53, 68 and 83 m: lamps on steps 0, 2 and 4, trees on 1, 3 and 5, benches on 1 and 5,
            // a bin on 3 and a hydrant on 5.
            for (float d = 8f; d <= len - 8f; d += 15f, step++)
            {
                var at = a + dir * d;
                // Skipping a spot still advances step, so the pattern beyond a gap stays the same.
                if (Reserved(Rect(at.x, at.z, at.x, at.z), 1f) || InTunnel(at)) continue;
                // Even steps get lamps whatever the district. Odd steps get a tree where trees are
                // allowed; in residential streets round and pointed ones take turns, elsewhere all
                // are round.
                if (step % 2 == 0) Lamp(at, toRoad);
                // Street trees stand back from the kerb and stay small, so crowns keep off the road and the camera.
                else if (trees) Tree(at - toRoad * 1.6f, rnd, round: district != District.Residential || step % 4 == 1, scale: 0.7f);
                if (step % 4 == 1)
                {
                    var bench = at + dir * 4f - toRoad * 1.4f;
                    Bench(bench, toRoad);
                }
                if (step % 6 == 3) Bin(at + dir * 2.5f);
                if (step % 8 == 5) Hydrant(at + dir * 3.5f);
            }
        }
    }

    /// <summary>
    /// Tests the point against each tunnel's rectangle, widened by 3 m in x and 4 m in z, so that
    /// no furniture stands in or right beside one.
    /// </summary>
    bool InTunnel(Vector3 at) => _l.LandmarksOf(LandmarkKind.Tunnel).Any(t =>
        MathF.Abs(at.x - t.X) < t.SizeX / 2f + 3f && MathF.Abs(at.z - t.Z) < t.SizeZ / 2f + 4f);

    /// <summary>
    /// The bench runs parallel to the road, so its long side lies along x when the road is towards
    /// z. The back rest is on the side away from the road, so whoever sits there faces the traffic.
    /// </summary>
    void Bench(Vector3 at, Vector3 toRoad)
    {
        var b = _m.At(CityMat.Plain, at);
        bool alongX = toRoad.z != 0f;
        var seat = new Vector3(alongX ? 1.8f : 0.5f, 0.08f, alongX ? 0.5f : 1.8f);
        Geo.BoxAt(b, at + new Vector3(0f, 0.45f, 0f), seat, new Color(0.55f, 0.38f, 0.22f));
        Geo.BoxAt(b, at + new Vector3(0f, 0.8f, 0f) - toRoad * 0.22f, new Vector3(alongX ? 1.8f : 0.06f, 0.4f, alongX ? 0.06f : 1.8f), new Color(0.55f, 0.38f, 0.22f));
        Geo.BoxAt(b, at + new Vector3(0f, 0.21f, 0f), new Vector3(alongX ? 1.5f : 0.4f, 0.42f, alongX ? 0.4f : 1.5f), new Color(0.2f, 0.2f, 0.22f), 0.7f);
        _m.Collider("Bench", at + new Vector3(0f, 0.45f, 0f), new Vector3(seat.x, 0.9f, seat.z), Quaternion.identity);
    }

    void Bin(Vector3 at)
    {
        Geo.Cone(_m.At(CityMat.Plain, at), at, 0.3f, 0.9f, 6, new Color(0.20f, 0.40f, 0.28f), 0.34f);
        _m.Collider("Bin", at + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), Quaternion.identity);
    }

    void Hydrant(Vector3 at)
    {
        var b = _m.At(CityMat.Plain, at);
        Geo.Cone(b, at, 0.16f, 0.7f, 6, new Color(0.85f, 0.18f, 0.12f), 0.14f);
        Geo.BoxAt(b, at + new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.1f, 0.12f), new Color(0.85f, 0.18f, 0.12f));
        _m.Collider("Hydrant", at + new Vector3(0f, 0.35f, 0f), new Vector3(0.3f, 0.7f, 0.3f), Quaternion.identity);
    }

    /// <summary>A parked car (static until something else makes it move) with its soft shadow.</summary>
    public void ParkedCar(Vector3 at, float yaw, System.Random rnd, Color? paint = null, bool police = false)
    {
        // A given paint skips the random draw, so passing one also changes what the generator
        // yields afterwards.
        var colour = paint ?? Pick(rnd, CityLook.CarPaint);
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var b = _m.At(CityMat.Plain, at);
        // The boxes below are in the car's own space, with the nose towards +z, where the
        // headlights go. The builder is shared with other nearby geometry, so its matrix must
        // return to identity afterwards or later shapes would be moved and turned as well.
        b.matrix = Matrix4x4.TRS(at, rot, Vector3.one);
        Geo.Box(b, new Vector3(-0.9f, 0.35f, -2.1f), new Vector3(0.9f, 1.0f, 2.1f), colour, 0.8f);
        Geo.Box(b, new Vector3(-0.8f, 1.0f, -1.1f), new Vector3(0.8f, 1.55f, 0.9f), new Color(0.16f, 0.20f, 0.26f), 1f);
        Geo.Box(b, new Vector3(-0.78f, 1.55f, -1.05f), new Vector3(0.78f, 1.6f, 0.85f), colour, 1f);
        foreach (var (x, z) in new[] { (-0.85f, -1.35f), (0.85f, -1.35f), (-0.85f, 1.35f), (0.85f, 1.35f) })
            Geo.Box(b, new Vector3(x - 0.14f, 0f, z - 0.36f), new Vector3(x + 0.14f, 0.7f, z + 0.36f), new Color(0.1f, 0.1f, 0.1f), 1f);
        Geo.Box(b, new Vector3(-0.7f, 0.6f, 2.1f), new Vector3(-0.4f, 0.8f, 2.14f), new Color(1f, 0.95f, 0.8f), 1f);
        Geo.Box(b, new Vector3(0.4f, 0.6f, 2.1f), new Vector3(0.7f, 0.8f, 2.14f), new Color(1f, 0.95f, 0.8f), 1f);
        if (police)
        {
            // The band is 1 cm wider than the body on each side, so it shows over the paint.
            Geo.Box(b, new Vector3(-0.91f, 0.55f, -1.2f), new Vector3(0.91f, 0.8f, 1.2f), new Color(0.1f, 0.2f, 0.6f), 1f);
            Geo.Box(b, new Vector3(-0.5f, 1.6f, -0.2f), new Vector3(0f, 1.78f, 0.1f), new Color(0.1f, 0.3f, 0.95f), 1f);
            Geo.Box(b, new Vector3(0f, 1.6f, -0.2f), new Vector3(0.5f, 1.78f, 0.1f), new Color(0.95f, 0.15f, 0.1f), 1f);
        }
        b.matrix = Matrix4x4.identity;
        var sb = _m.At(CityMat.Shadow, at);
        // The shadow uses another builder, with its own matrix to set and reset, and lies 3 cm
        // above the ground.
        sb.matrix = Matrix4x4.TRS(at + new Vector3(0f, 0.03f, 0f), rot, Vector3.one);
        Geo.Decal(sb, -1.4f, -2.8f, 1.4f, 2.8f, 0f, Color.white);
        sb.matrix = Matrix4x4.identity;
        // The centre offset is turned with the car and the box takes the same rotation, so
        // collision matches the body at any yaw.
        _m.Collider("ParkedCar", at + rot * new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 1.6f, 4.2f), rot);
    }
}
