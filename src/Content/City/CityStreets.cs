/*
 * Lays the road surface, its markings, the traffic lights and the raised pavements, using
 * positions and widths read from _l. Streets walks the segments and then the junctions, adding
 * flat rectangles to the shared builders that _m.At hands out. BlockGround works out how far a
 * block's raised ground reaches, and Slab turns such an area into top faces, kerb faces and box
 * colliders; OuterPavements feeds Slab the strips beyond the outermost streets. All of this only
 * collects geometry, so it has to run before the CityMeshes.Flush that is to draw it.
 */
using Ironyard.Kits.City;

namespace Ironyard.Content.City;

public sealed partial class CityBuilder
{
    /// <summary>
    /// The heights stack the layers: asphalt at 0.01, wheel tracks at 0.014, markings at 0.035. Two
    /// layers at one height would flicker against each other.
    /// </summary>
    const float RoadY = 0.01f, MarkY = 0.035f, LineWidth = 0.15f;

    void Streets()
    {
        foreach (var (axis, i, j, road) in _l.Segments())
        {
            // A north-south street is numbered by its column line i, an east-west one by its row
            // line j.
            var street = _l.Street(axis, axis == StreetAxis.NorthSouth ? i : j);
            bool ns = axis == StreetAxis.NorthSouth;
            var centre = road.Centre;
            // Asphalt and the lighter tracks the wheels wear in, per cell so the piece culls.
            float len = ns ? road.SizeZ : road.SizeX;
            // Pieces are measured from the start of the road, not from cell borders: 200 m gives
            // 80, 80 and 40. Each goes to the cell that holds its centre.
            for (float s = 0f; s < len; s += CityMeshes.CellSize)
            {
                float e = MathF.Min(s + CityMeshes.CellSize, len);
                var piece = ns ? Rect(road.MinX, road.MinZ + s, road.MaxX, road.MinZ + e) : Rect(road.MinX + s, road.MinZ, road.MinX + e, road.MaxZ);
                var b = _m.At(CityMat.Ground, piece.Centre);
                Geo.Flat(b, piece.MinX, piece.MinZ, piece.MaxX, piece.MaxZ, RoadY, CityLook.Asphalt, 5f);
                for (int lane = 0; lane < 2 * street.LanesPerDirection; lane++)
                {
                    // Lane centres count from the low-coordinate road edge: two 3.5 m lanes on a 7
                    // m road lie at -1.75 and 1.75 from the middle. Each gets two tracks, 0.85 m
                    // either side.
                    float lc = -_l.RoadWidth(street) / 2f + (lane + 0.5f) * _l.LaneWidth;
                    foreach (float off in new[] { -0.85f, 0.85f })
                        Strip(b, piece, ns, lc + off, 0.55f, RoadY + 0.004f, CityLook.AsphaltWorn, ns ? piece.MinZ : piece.MinX, ns ? piece.MaxZ : piece.MaxX);
                }
            }

            // The local functions below all draw into this one builder, so a segment's markings
            // belong to the cell of its centre, however many pieces its asphalt has.
            var pm = _m.At(CityMat.Plain, centre);
            // World coordinates along the street. The 7.5 m trimmed at each end keeps the centre
            // and lane lines clear of the crossing and the stop line, which reach 5.1 m in. The
            // edge lines add 7 m back and stop 0.5 m short of the ends.
            float from = (ns ? road.MinZ : road.MinX) + 7.5f, to = (ns ? road.MaxZ : road.MaxX) - 7.5f;
            float half = _l.RoadWidth(street) / 2f;
            // Edge lines along both kerbs.
            foreach (float side in new[] { -1f, 1f })
                Line(side * (half - 0.35f), from - 7f, to + 7f, LineWidth, CityLook.Marking);
            if (street.LanesPerDirection == 1)
                Dashes(0f, from, to, CityLook.Marking);
            else
            {
                // Centres at -0.15 and 0.15 with a width of 0.15 leave a 0.15 m gap between the
                // two lines.
                Line(-0.15f, from, to, LineWidth, CityLook.MarkingYellow);
                Line(0.15f, from, to, LineWidth, CityLook.MarkingYellow);
                for (int k = 1; k < street.LanesPerDirection; k++)
                {
                    Dashes(-k * _l.LaneWidth, from, to, CityLook.Marking);
                    Dashes(k * _l.LaneWidth, from, to, CityLook.Marking);
                }
            }
            // Zebra crossings and stop lines at both ends; traffic keeps to the right.
            Crossing(ns ? road.MinZ : road.MinX, +1f);
            Crossing(ns ? road.MaxZ : road.MaxX, -1f);

            // across is an offset from the centre line, while a and bEnd are world positions along
            // the street.
            void Line(float across, float a, float bEnd, float width, Color c)
            {
                var piece = ns ? Rect(centre.x + across - width / 2f, a, centre.x + across + width / 2f, bEnd) : Rect(a, centre.z + across - width / 2f, bEnd, centre.z + across + width / 2f);
                Geo.Flat(pm, piece.MinX, piece.MinZ, piece.MaxX, piece.MaxZ, MarkY, c, 1f);
            }
            void Dashes(float across, float a, float bEnd, Color c)
            {
                // Dashes of 3 m with 3 m gaps, and only whole ones: a 20 m stretch gets them at 0,
                // 6 and 12, since one at 18 would end at 21.
                for (float s = a; s + 3f <= bEnd; s += 6f) Line(across, s, s + 3f, LineWidth, c);
            }
            // inward is +1 at the low end of the segment and -1 at the high end, so the same
            // distances always lead into the segment. At the high end they come out in falling
            // order, hence the Min and Max below.
            void Crossing(float end, float inward)
            {
                // Stripes run along the street, side by side across it, 1 m in from the junction.
                float a = end + inward * 1f, bEnd = end + inward * 4f;
                // Here x is a stripe's edge, and adding 0.25 gives the centre that Line wants.
                // With half at 4 the stripes start at -3.4 and step by 1.1 to 2.1, six in all.
                for (float x = -half + 0.6f; x + 0.5f <= half - 0.4f; x += 1.1f)
                    Line(x + 0.25f, MathF.Min(a, bEnd), MathF.Max(a, bEnd), 0.5f, CityLook.Marking);
                // The stop line across the lanes that arrive here (the right-hand half seen driving in).
                float sa = end + inward * 4.6f, sb = end + inward * 5.1f;
                // At the low end of a north-south street arriving traffic drives toward -z, and
                // its right is -x, so the sign is -inward. On an east-west street it drives toward
                // -x there, and its right is +z.
                float laneSide = ns ? -inward : inward;
                // The line keeps 0.2 m from the centre and 0.3 m from the road edge: with half at
                // 4 it spans 0.2 to 3.7, or -3.7 to -0.2.
                float lo = laneSide > 0 ? 0.2f : -half + 0.3f, hi = laneSide > 0 ? half - 0.3f : -0.2f;
                var stop = ns ? Rect(centre.x + lo, MathF.Min(sa, sb), centre.x + hi, MathF.Max(sa, sb)) : Rect(MathF.Min(sa, sb), centre.z + lo, MathF.Max(sa, sb), centre.z + hi);
                Geo.Flat(pm, stop.MinX, stop.MinZ, stop.MaxX, stop.MaxZ, MarkY, CityLook.Marking, 1f);
            }
        }

        // The bounds are inclusive because n columns lie between n + 1 street lines.
        for (int i = 0; i <= _l.Columns; i++)
        for (int j = 0; j <= _l.Rows; j++)
        {
            if (!_l.HasJunction(i, j)) continue;
            var a = _l.JunctionArea(i, j);
            Geo.Flat(_m.At(CityMat.Ground, a.Centre), a.MinX, a.MinZ, a.MaxX, a.MaxZ, RoadY, CityLook.Asphalt, 5f);
            // One avenue among the two streets is enough to give the junction lights.
            bool signals = _l.Street(StreetAxis.NorthSouth, i).Avenue || _l.Street(StreetAxis.EastWest, j).Avenue;
            if (signals) TrafficLights(i, j, a);
        }
    }

    /// <summary>
    /// The piece must span the full width of the road, since its centre serves as the street's
    /// centre line.
    /// </summary>
    static void Strip(MeshBuilder b, CityArea piece, bool ns, float across, float width, float y, Color c, float a, float bEnd)
    {
        var centre = piece.Centre;
        var r = ns ? Rect(centre.x + across - width / 2f, a, centre.x + across + width / 2f, bEnd) : Rect(a, centre.z + across - width / 2f, bEnd, centre.z + across + width / 2f);
        Geo.Flat(b, r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, c, 5f);
    }

    void TrafficLights(int i, int j, CityArea a)
    {
        // A pole on each corner's pavement with the head hanging over the arriving lanes.
        var corners = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };
        for (int k = 0; k < 4; k++)
        {
            var (sx, sz) = corners[k];
            // The pole stands 0.7 m outside the junction on both axes, with its foot at kerb
            // height.
            var at = new Vector3(sx > 0 ? a.MaxX + 0.7f : a.MinX - 0.7f, _l.KerbHeight, sz > 0 ? a.MaxZ + 0.7f : a.MinZ - 0.7f);
            // A corner whose spot falls on a road gets neither pole nor collider.
            if (_l.OnRoad(at.x, at.z)) continue;
            var b = _m.At(CityMat.Plain, at);
            Geo.BoxAt(b, at + new Vector3(0f, 2.9f, 0f), new Vector3(0.2f, 5.8f, 0.2f), new Color(0.25f, 0.27f, 0.28f));
            // Arm toward the road along z for the corners that face traffic on the x street.
            var armDir = k % 2 == 0 ? new Vector3(-sx, 0f, 0f) : new Vector3(0f, 0f, -sz);
            // Even corners reach along x and odd ones along z, so the four arms point round the
            // junction in turn. The 4.4 m arm is centred 2.2 m out and so starts at the pole; the
            // head, 3.8 m out, hangs 3.1 m past the junction's edge line.
            var armCentre = at + new Vector3(0f, 5.6f, 0f) + armDir * 2.2f;
            Geo.BoxAt(b, armCentre, new Vector3(armDir.x != 0 ? 4.4f : 0.14f, 0.14f, armDir.z != 0 ? 4.4f : 0.14f), new Color(0.25f, 0.27f, 0.28f));
            var head = at + new Vector3(0f, 5.1f, 0f) + armDir * 3.8f;
            Geo.BoxAt(b, head, new Vector3(0.4f, 1.1f, 0.4f), new Color(0.14f, 0.15f, 0.16f));
            // The lamps are 0.44 wide against 0.4 for the head, so they stand out 2 cm on each
            // side instead of being hidden inside it.
            Geo.BoxAt(b, head + new Vector3(0f, 0.32f, 0f), new Vector3(0.44f, 0.22f, 0.44f), new Color(0.85f, 0.18f, 0.12f), 1f);
            Geo.BoxAt(b, head, new Vector3(0.44f, 0.22f, 0.44f), new Color(0.90f, 0.65f, 0.10f), 1f);
            Geo.BoxAt(b, head - new Vector3(0f, 0.32f, 0f), new Vector3(0.44f, 0.22f, 0.44f), new Color(0.20f, 0.75f, 0.30f), 1f);
            // Only the pole is solid, not the arm or head. The name matters: CrashTagFor turns it
            // into the "Obstacle" tag.
            _m.Collider("TrafficLight", at + new Vector3(0f, 2.9f, 0f), new Vector3(0.3f, 5.8f, 0.3f), Quaternion.identity);
        }
    }

    // ---- pavements ---------------------------------------------------------------------------

    /// <summary>
    /// The block's raised ground to its kerbs: on a side without a street it reaches the street
    /// line, so neighbouring blocks (the park) join into one.
    /// </summary>
    public (CityArea Slab, CityArea Inner, bool W, bool E, bool S, bool N) BlockGround(int c, int r)
    {
        var (minX, minZ, maxX, maxZ) = _l.BlockInner(c, r);
        bool w = _l.HasSegment(StreetAxis.NorthSouth, c, r), e = _l.HasSegment(StreetAxis.NorthSouth, c + 1, r);
        bool s = _l.HasSegment(StreetAxis.EastWest, c, r), n = _l.HasSegment(StreetAxis.EastWest, c, r + 1);
        float p = _l.PavementWidth;
        // A side with a street extends the slab by the pavement width past the inner edge; a side
        // without one runs to the street line. With the inner edge at 110, a pavement of 3 and the
        // line at 100, the west side is 107 or 100.
        var slab = Rect(w ? minX - p : _l.LineX(c), s ? minZ - p : _l.LineZ(r), e ? maxX + p : _l.LineX(c + 1), n ? maxZ + p : _l.LineZ(r + 1));
        // Where there is no street, inner and slab share an edge, so no pavement strip is left on
        // that side.
        var inner = Rect(w ? minX : slab.MinX, s ? minZ : slab.MinZ, e ? maxX : slab.MaxX, n ? maxZ : slab.MaxZ);
        return (slab, inner, w, e, s, n);
    }

    /// <param name="inner">the part the block's own ground covers: the pavement is drawn round it, never under it (no z-fighting)</param>
    void Slab(CityArea slab, Color top, IEnumerable<CityArea> holes, CityArea? inner = null)
    {
        float k = _l.KerbHeight;
        var holeList = holes.ToList();
        // Colliders and kerb faces follow the pieces left after the holes alone. The part under
        // inner therefore stays solid although its top is not drawn here.
        foreach (var r in Subtract(slab, holeList))
        {
            foreach (var t in inner is null ? new List<CityArea> { r } : Subtract(r, new[] { inner }))
            for (float x = t.MinX; x < t.MaxX; x += CityMeshes.CellSize)
            for (float z = t.MinZ; z < t.MaxZ; z += CityMeshes.CellSize)
            {
                // The last tile in each direction is cut to the area's edge, and the tile's centre
                // picks its cell.
                float x1 = MathF.Min(x + CityMeshes.CellSize, t.MaxX), z1 = MathF.Min(z + CityMeshes.CellSize, t.MaxZ);
                Geo.Flat(_m.At(CityMat.Ground, new Vector3((x + x1) / 2f, 0f, (z + z1) / 2f)), x, z, x1, z1, k, top, 3f);
            }
            // The box reaches 1 m below ground level to give the thin slab some depth. "Pavement"
            // matches nothing in CrashTagFor, so it carries no tag.
            _m.Collider("Pavement", new Vector3(r.MinX, -1f, r.MinZ), new Vector3(r.MaxX, k, r.MaxZ));
            // Kerb faces, a shade darker, and darker still at the gutter.
            var kb = _m.At(CityMat.Plain, r.Centre);
            var uv = Vector2.one;
            // The order of the two ends decides which way a wall faces; swapping them would turn
            // the kerb inward.
            Geo.Wall(kb, new Vector3(r.MinX, 0f, r.MinZ), new Vector3(r.MaxX, 0f, r.MinZ), k, CityLook.Kerb, uv, Vector2.zero, 0.7f);
            Geo.Wall(kb, new Vector3(r.MaxX, 0f, r.MaxZ), new Vector3(r.MinX, 0f, r.MaxZ), k, CityLook.Kerb, uv, Vector2.zero, 0.7f);
            Geo.Wall(kb, new Vector3(r.MinX, 0f, r.MaxZ), new Vector3(r.MinX, 0f, r.MinZ), k, CityLook.Kerb, uv, Vector2.zero, 0.7f);
            Geo.Wall(kb, new Vector3(r.MaxX, 0f, r.MinZ), new Vector3(r.MaxX, 0f, r.MaxZ), k, CityLook.Kerb, uv, Vector2.zero, 0.7f);
        }
    }

    /// <summary>The pavement strip on the far side of the grid's outer streets.</summary>
    void OuterPavements()
    {
        var b = _l.Bounds;
        // The basin's mouth is bridged: the bridge carries that stretch of pavement itself.
        var holes = _l.Water.Where(w => w.Name != "HarbourBasin").ToList();
        for (int c = 0; c < _l.Columns; c++)
        {
            var s = _l.Street(StreetAxis.EastWest, 0);
            var n = _l.Street(StreetAxis.EastWest, _l.Rows);
            // Only the first and last columns run on by half a street width, which gives the
            // corners to these strips. In between, each strip ends on the line where the next
            // begins.
            float x0 = _l.LineX(c) - (c == 0 ? _l.StreetWidth(_l.Street(StreetAxis.NorthSouth, 0)) / 2f : 0f);
            float x1 = _l.LineX(c + 1) + (c == _l.Columns - 1 ? _l.StreetWidth(_l.Street(StreetAxis.NorthSouth, _l.Columns)) / 2f : 0f);
            if (_l.HasSegment(StreetAxis.EastWest, c, 0)) Slab(Rect(x0, b.MinZ - _l.StreetWidth(s) / 2f, x1, b.MinZ - _l.RoadWidth(s) / 2f), CityLook.Pavement, holes);
            if (_l.HasSegment(StreetAxis.EastWest, c, _l.Rows)) Slab(Rect(x0, b.MaxZ + _l.RoadWidth(n) / 2f, x1, b.MaxZ + _l.StreetWidth(n) / 2f), CityLook.Pavement, holes);
        }
        var prison = _l.LandmarksOf(LandmarkKind.Prison).ToList();
        for (int r = 0; r < _l.Rows; r++)
        {
            var w = _l.Street(StreetAxis.NorthSouth, 0);
            var e = _l.Street(StreetAxis.NorthSouth, _l.Columns);
            // At the first and last row the strip starts and ends at the inner road edge of the
            // crossing outer street, leaving the corners to the strips above.
            float z0 = _l.LineZ(r) + (r == 0 ? _l.RoadWidth(_l.Street(StreetAxis.EastWest, 0)) / 2f : 0f);
            float z1 = _l.LineZ(r + 1) - (r == _l.Rows - 1 ? _l.RoadWidth(_l.Street(StreetAxis.EastWest, _l.Rows)) / 2f : 0f);
            var wr = Rect(b.MinX - _l.StreetWidth(w) / 2f, z0, b.MinX - _l.RoadWidth(w) / 2f, z1);
            var er = Rect(b.MaxX + _l.RoadWidth(e) / 2f, z0, b.MaxX + _l.StreetWidth(e) / 2f, z1);
            if (_l.HasSegment(StreetAxis.NorthSouth, 0, r))
            {
                // The prison road meets West Road through the pavement.
                var cut = new List<CityArea>(holes);
                // The gap is 7 m wide, centred on the prison's Z, and overshoots the strip by 1 m
                // on both sides so it cuts right through. It goes into a copy of holes, because
                // the other strips share that list.
                foreach (var p in prison) cut.Add(Rect(wr.MinX - 1f, p.Z - 3.5f, wr.MaxX + 1f, p.Z + 3.5f));
                Slab(wr, CityLook.Pavement, cut);
            }
            if (_l.HasSegment(StreetAxis.NorthSouth, _l.Columns, r)) Slab(er, CityLook.Pavement, holes);
        }
    }
}
