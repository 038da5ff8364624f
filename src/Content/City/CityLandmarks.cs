/*
 * Draws the city's landmarks into the same merged meshes and colliders as the rest of the city,
 * taking sizes from each layout record and placing details by its named points. Landmarks
 * dispatches the free-standing kinds, while the park, stunt park and police station are handed the
 * inner rectangle of a city block by their caller. Nearly all geometry goes through Solid, Pieces
 * or Ground, or straight to a mesh fetched with _m.At, so it has to be added before Build flushes
 * _m. The tunnel also creates a trigger object of its own, which callers reach through the Tunnel
 * property.
 */
using Ironyard.Game.World;
using Ironyard.Kits.City;

namespace Ironyard.Content.City;

public sealed partial class CityBuilder
{
    /// <summary>The tunnel's trigger, for the scene to hand the player and camera to.</summary>
    public TunnelManager? Tunnel { get; private set; }

    /// <summary>
    /// Build calls this after the streets and blocks and before the flush. A kind with no case here
    /// draws nothing, so a new free-standing landmark needs its own line in the switch.
    /// </summary>
    void Landmarks()
    {
        // The flag is up only while this loop runs, so code reached from it can tell a landmark's
        // call from another. The block-sized methods further down do not set it themselves.
        _inLandmark = true;
        foreach (var lm in _l.Landmarks)
            switch (lm.Kind)
            {
                case LandmarkKind.Prison: Prison(lm); break;
                case LandmarkKind.Airfield: Airfield(lm); break;
                case LandmarkKind.Tunnel: TunnelAt(lm); break;
                case LandmarkKind.Bridge: Bridge(lm); break;
                case LandmarkKind.PetrolStation: PetrolStation(lm); break;
                case LandmarkKind.ComputerShop: ComputerShop(lm); break;
                case LandmarkKind.Harbour: HarbourQuay(lm); break;
            }
        _inLandmark = false;
    }

    /// <summary>
    /// X and Z are the centre, so X = 100 with SizeX = 40 spans 80 to 120. The constructor works
    /// out its reserved areas with the same sums; change both together or the reserved area no
    /// longer matches what is drawn.
    /// </summary>
    static CityArea Footprint(CityLandmark lm) => Rect(lm.X - lm.SizeX / 2f, lm.Z - lm.SizeZ / 2f, lm.X + lm.SizeX / 2f, lm.Z + lm.SizeZ / 2f);

    /// <summary>A box drawn in cell-sized pieces (so long walls cull with their cells) under one collider.</summary>
    void Solid(Vector3 min, Vector3 max, Color c, string name, CityMat mat = CityMat.Plain, float ao = 0.7f)
    {
        // Only the drawing is cut up; the collider stays whole, so there are no seams to catch on.
        // min must be below max on each axis: with x or z swapped the loops in Pieces draw
        // nothing, yet a collider would still be asked for.
        Pieces(min, max, c, mat, ao);
        _m.Collider(name, min, max);
    }

    /// <summary>
    /// Draws without a collider, for parts out of reach or covered by another collider. Cuts run
    /// along x and z only, counted from the box's own corner and not from the cell grid, and each
    /// piece is filed under the cell of its centre. A box one and a half cells long gives a full
    /// piece and a half piece.
    /// </summary>
    void Pieces(Vector3 min, Vector3 max, Color c, CityMat mat = CityMat.Plain, float ao = 0.7f)
    {
        float step = CityMeshes.CellSize;
        for (float x = min.x; x < max.x; x += step)
        for (float z = min.z; z < max.z; z += step)
        {
            var a = new Vector3(x, min.y, z);
            var b = new Vector3(MathF.Min(x + step, max.x), max.y, MathF.Min(z + step, max.z));
            Geo.Box(_m.At(mat, (a + b) * 0.5f), a, b, c, ao);
        }
    }

    /// <summary>A ground rectangle cut into cell-sized quads.</summary>
    void Ground(CityArea r, float y, Color c, float uvMetres)
    {
        // This draws only. Whatever stands here is carried by colliders made elsewhere, so y
        // should stay within a few centimetres of that surface or feet and wheels will seem to
        // sink or float.
        float step = CityMeshes.CellSize;
        for (float x = r.MinX; x < r.MaxX; x += step)
        for (float z = r.MinZ; z < r.MaxZ; z += step)
        {
            float x1 = MathF.Min(x + step, r.MaxX), z1 = MathF.Min(z + step, r.MaxZ);
            Geo.Flat(_m.At(CityMat.Ground, new Vector3((x + x1) / 2f, 0f, (z + z1) / 2f)), x, z, x1, z1, y, c, uvMetres);
        }
    }

    void Prison(CityLandmark lm)
    {
        var f = Footprint(lm);
        var wall = new Color(0.62f, 0.60f, 0.57f);
        float h = 8f, t = 1.2f, gate = 10f;
        // The yard lies one centimetre over the terrain quads, which continue underneath at height
        // 0; at equal height the two would flicker.
        Ground(f, 0.01f, new Color(0.55f, 0.52f, 0.48f), 4f);
        Solid(new Vector3(f.MinX, 0f, f.MinZ), new Vector3(f.MaxX, h, f.MinZ + t), wall, "PrisonWall");
        Solid(new Vector3(f.MinX, 0f, f.MaxZ - t), new Vector3(f.MaxX, h, f.MaxZ), wall, "PrisonWall");
        Solid(new Vector3(f.MinX, 0f, f.MinZ), new Vector3(f.MinX + t, h, f.MaxZ), wall, "PrisonWall");
        // The east wall faces the city with the gate in its middle: a closed steel gate between two posts.
        Solid(new Vector3(f.MaxX - t, 0f, f.MinZ), new Vector3(f.MaxX, h, lm.Z - gate / 2f), wall, "PrisonWall");
        Solid(new Vector3(f.MaxX - t, 0f, lm.Z + gate / 2f), new Vector3(f.MaxX, h, f.MaxZ), wall, "PrisonWall");
        // The east wall's two parts stop 5 m either side of lm.Z, and this panel fills the 10 m
        // between them. It is 0.4 m thick, set 0.2 m back from the outer face, and has a collider,
        // so the yard is closed at ground level. At 6.5 m it ends below the 8 m wall.
        Solid(new Vector3(f.MaxX - 0.6f, 0f, lm.Z - gate / 2f), new Vector3(f.MaxX - 0.2f, 6.5f, lm.Z + gate / 2f), new Color(0.30f, 0.33f, 0.36f), "PrisonGate");
        Solid(new Vector3(f.MaxX - 1.6f, 0f, lm.Z - gate / 2f - 1.5f), new Vector3(f.MaxX + 0.4f, h + 2f, lm.Z - gate / 2f), wall * 0.85f, "GatePost");
        Solid(new Vector3(f.MaxX - 1.6f, 0f, lm.Z + gate / 2f), new Vector3(f.MaxX + 0.4f, h + 2f, lm.Z + gate / 2f + 1.5f), wall * 0.85f, "GatePost");
        // Wall cap, the watch towers in the corners and by the gate.
        foreach (var (x, z) in new[] { (f.MinX, f.MinZ), (f.MaxX, f.MinZ), (f.MinX, f.MaxZ), (f.MaxX, f.MaxZ), (f.MaxX, lm.Z - 14f), (f.MaxX, lm.Z + 14f) })
        {
            // Only the shaft gets a collider; the cabin and roof above 14 m are drawn alone. The
            // two towers by the gate are centred 14 m from its middle, so their shafts start at 12
            // m and stay clear of the gate posts, which end at 6.5 m.
            Solid(new Vector3(x - 2f, 0f, z - 2f), new Vector3(x + 2f, 14f, z + 2f), wall * 0.9f, "WatchTower");
            Geo.Box(_m.At(CityMat.Plain, new Vector3(x, 0f, z)), new Vector3(x - 3f, 14f, z - 3f), new Vector3(x + 3f, 16.5f, z + 3f), new Color(0.22f, 0.26f, 0.30f), 1f);
            Geo.Box(_m.At(CityMat.Plain, new Vector3(x, 0f, z)), new Vector3(x - 3.4f, 16.5f, z - 3.4f), new Vector3(x + 3.4f, 17.2f, z + 3.4f), new Color(0.95f, 0.55f, 0.15f), 1f);
        }
        // Razor wire along the top, as a dark band.
        Pieces(new Vector3(f.MinX, h, f.MinZ - 0.1f), new Vector3(f.MaxX, h + 0.6f, f.MinZ + 0.3f), new Color(0.2f, 0.2f, 0.22f), CityMat.Plain, 1f);
        Pieces(new Vector3(f.MinX, h, f.MaxZ - 0.3f), new Vector3(f.MaxX, h + 0.6f, f.MaxZ + 0.1f), new Color(0.2f, 0.2f, 0.22f), CityMat.Plain, 1f);
        // Cell blocks inside.
        var rnd = Rng(-1, -1);
        // Both blocks share one generator, seeded from the layout seed and the fixed pair -1, -1,
        // so they come out the same on each build. The other landmarks use different negative
        // pairs to get their own sequences.
        Building(Rect(f.MinX + 20f, lm.Z + 20f, f.MinX + 80f, lm.Z + 40f), 3, 3.4f, new Color(0.72f, 0.70f, 0.66f), CityMat.House, rnd, false);
        Building(Rect(f.MinX + 20f, lm.Z - 40f, f.MinX + 80f, lm.Z - 20f), 3, 3.4f, new Color(0.70f, 0.68f, 0.64f), CityMat.House, rnd, false);
        // The road from the gate to the city's main avenue, with a sign gantry.
        var road = Rect(f.MaxX, lm.Z - 3.5f, _l.LineX(0) - _l.RoadWidth(_l.Street(StreetAxis.NorthSouth, 0)) / 2f, lm.Z + 3.5f);
        // The road ends at the near edge of the first north-south street's carriageway, so it
        // crosses that street's pavement and meets the asphalt. This needs the prison to lie on
        // the low-x side of the street. It is a single quad without a collider; the ground below
        // carries the traffic.
        Geo.Flat(_m.At(CityMat.Ground, road.Centre), road.MinX, road.MinZ, road.MaxX, road.MaxZ, RoadY, CityLook.Asphalt, 5f);
        // Dashes are 3 m long with 3 m gaps, and one that would reach the road's end is dropped.
        // On a 20 m road they start at 2, 8 and 14 m; the next would start at 20 and fails the
        // test.
        for (float x = road.MinX + 2f; x + 3f < road.MaxX; x += 6f)
            Geo.Flat(_m.At(CityMat.Plain, road.Centre), x, lm.Z - 0.075f, x + 3f, lm.Z + 0.075f, MarkY, CityLook.Marking, 1f);
    }

    void Airfield(CityLandmark lm)
    {
        // The runway, apron and tower points are required: if the layout record lacks one, the
        // build stops here with a null reference exception.
        var start = lm.Point("RunwayStart")!.Position;
        var end = lm.Point("RunwayEnd")!.Position;
        float half = 20f;
        // The runway runs along x and takes its z from the start point alone. Min and Max allow
        // the two points in either order, and 30 m is added past each: points at x = -200 and 200
        // give a strip from -230 to 230, 40 m wide.
        var runway = Rect(MathF.Min(start.x, end.x) - 30f, start.z - half, MathF.Max(start.x, end.x) + 30f, start.z + half);
        for (float x = runway.MinX; x < runway.MaxX; x += CityMeshes.CellSize)
        {
            float x1 = MathF.Min(x + CityMeshes.CellSize, runway.MaxX);
            var b = _m.At(CityMat.Ground, new Vector3((x + x1) / 2f, 0f, start.z));
            Geo.Flat(b, x, runway.MinZ, x1, runway.MaxZ, RoadY, new Color(0.30f, 0.31f, 0.34f), 6f);
            var pm = _m.At(CityMat.Plain, new Vector3((x + x1) / 2f, 0f, start.z));
            // The dash pattern restarts at each cell-sized piece, and a dash that would cross the
            // piece's end is left out, which keeps each dash in its own cell's mesh. A 100 m piece
            // would hold dashes at 0, 40 and 80 m; a 90 m piece only the first two.
            for (float d = x; d + 20f <= x1; d += 40f) Geo.Flat(pm, d, start.z - 0.45f, d + 20f, start.z + 0.45f, MarkY, CityLook.Marking, 1f);
            Geo.Flat(pm, x, runway.MinZ + 1f, x1, runway.MinZ + 1.5f, MarkY, CityLook.Marking, 1f);
            Geo.Flat(pm, x, runway.MaxZ - 1.5f, x1, runway.MaxZ - 1f, MarkY, CityLook.Marking, 1f);
        }
        // Threshold stripes at both ends.
        foreach (float x in new[] { runway.MinX + 6f, runway.MaxX - 36f })
            for (float z = runway.MinZ + 3f; z + 1.8f < runway.MaxZ - 3f; z += 3.2f)
                Geo.Flat(_m.At(CityMat.Plain, new Vector3(x, 0f, z)), x, z, x + 30f, z + 1.8f, MarkY, CityLook.Marking, 1f);
        // Apron and the taxiway to the city's north road; hangars and the tower beside it.
        var apron = lm.Point("Apron")!.Position;
        // The apron fills the strip from 10 m beyond the city bounds up to the runway's lower
        // edge, so the runway must lie further out than that. It touches the runway without
        // overlapping it.
        var ap = Rect(apron.x - 70f, _l.Bounds.MaxZ + 10f, apron.x + 140f, runway.MinZ);
        // Half of RoadY puts the apron between the terrain at 0 and the runway surface, so the
        // layers do not share a height.
        Ground(ap, RoadY * 0.5f, new Color(0.52f, 0.52f, 0.50f), 6f);
        var rnd = Rng(-2, -2);
        for (int i = 0; i < 3; i++)
        {
            // The sheds start at -60, -15 and +30 m from the apron point. Each is 36 m wide, which
            // leaves 9 m between them and keeps all three inside the apron, which spans -70 to
            // +140.
            float x0 = apron.x - 60f + i * 45f;
            Shed(Rect(x0, ap.MinZ + 4f, x0 + 36f, ap.MinZ + 32f), 12f, new Color(0.62f, 0.66f, 0.70f), rnd);
        }
        var tower = lm.Point("Tower")!.Position;
        // The collider covers the shaft up to 20 m; the cab and its roof above are drawn only.
        Solid(new Vector3(tower.x - 3f, 0f, tower.z - 3f), new Vector3(tower.x + 3f, 20f, tower.z + 3f), new Color(0.85f, 0.85f, 0.82f), "ControlTower");
        Geo.Box(_m.At(CityMat.Plain, tower), new Vector3(tower.x - 4.5f, 20f, tower.z - 4.5f), new Vector3(tower.x + 4.5f, 24f, tower.z + 4.5f), new Color(0.25f, 0.40f, 0.50f), 1f);
        Geo.Box(_m.At(CityMat.Plain, tower), new Vector3(tower.x - 5f, 24f, tower.z - 5f), new Vector3(tower.x + 5f, 24.6f, tower.z + 5f), new Color(0.85f, 0.85f, 0.82f), 1f);
        // A windsock on a pole.
        var sock = new Vector3(runway.MaxX - 60f, 0f, runway.MaxZ + 12f);
        Geo.BoxAt(_m.At(CityMat.Plain, sock), sock + new Vector3(0f, 3f, 0f), new Vector3(0.15f, 6f, 0.15f), Color.white);
        Geo.Cone(_m.At(CityMat.Plain, sock), sock + new Vector3(0f, 5.9f, 0f), 0.5f, 0.2f, 6, new Color(0.95f, 0.45f, 0.1f), 0.5f);
    }

    void TunnelAt(CityLandmark lm)
    {
        // A row of Columns blocks has one more street line than blocks, so index Columns is the
        // last north-south street. The tunnel's width comes from that street and not from
        // lm.SizeX; only its length, SizeZ, is taken from the landmark.
        float half = _l.StreetWidth(_l.Street(StreetAxis.NorthSouth, _l.Columns)) / 2f;
        float z0 = lm.Z - lm.SizeZ / 2f, z1 = lm.Z + lm.SizeZ / 2f;
        float h = 6.5f;
        var concrete = new Color(0.66f, 0.65f, 0.62f);
        // Side walls on the far edges of the pavements, the roof, a grassy hill over it.
        Solid(new Vector3(lm.X - half - 1f, 0f, z0), new Vector3(lm.X - half, h, z1), concrete, "TunnelWall");
        Solid(new Vector3(lm.X + half, 0f, z0), new Vector3(lm.X + half + 1f, h, z1), concrete, "TunnelWall");
        Solid(new Vector3(lm.X - half - 1f, h, z0), new Vector3(lm.X + half + 1f, h + 1f, z1), concrete * 0.9f, "TunnelRoof");
        var hill = _m.At(CityMat.Plain, lm.Position);
        Geo.Box(hill, new Vector3(lm.X - half - 1f, h + 1f, z0 + 3f), new Vector3(lm.X + half + 60f, h + 4f, z1 - 3f), CityLook.GrassDark, 0.8f);
        Geo.Box(hill, new Vector3(lm.X + half + 1f, 0f, z0 - 10f), new Vector3(lm.X + half + 80f, h + 1f, z1 + 10f), CityLook.Grass * 0.95f, 0.75f);
        // One box stands for the hill beside the tunnel. It begins at the outer face of the high-x
        // wall, so it never reaches into the tube that traffic uses.
        _m.Collider("TunnelHill", new Vector3(lm.X + half + 1f, 0f, z0 - 10f), new Vector3(lm.X + half + 80f, h + 4f, z1 + 10f));
        // Portals: a darker frame with a stripe.
        foreach (float z in new[] { z0, z1 })
            Geo.Box(_m.At(CityMat.Plain, new Vector3(lm.X, 0f, z)), new Vector3(lm.X - half - 1.5f, h - 0.5f, z - 0.5f), new Vector3(lm.X + half + 1.5f, h + 1.5f, z + 0.5f), new Color(0.45f, 0.44f, 0.42f), 1f);
        // Lights along the ceiling.
        for (float z = z0 + 5f; z < z1; z += 10f)
            Geo.BoxAt(_m.At(CityMat.Plain, new Vector3(lm.X, 0f, z)), new Vector3(lm.X, h - 0.1f, z), new Vector3(1.2f, 0.15f, 0.4f), new Color(1f, 0.92f, 0.7f), 1f);
        var trigger = new GameObject("TunnelTrigger");
        trigger.transform.SetParent(_root.transform, false);
        // Centred at half the height, so the trigger reaches from the road to the ceiling.
        trigger.transform.localPosition = new Vector3(lm.X, h / 2f, lm.Z);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Taking 4 m off the length makes the trigger begin 2 m inside each portal, so passing
        // close by the entrance does not set it off.
        box.size = new Vector3(half * 2f, h, lm.SizeZ - 4f);
        // Stays null when the layout has no tunnel, and holds the last one built if there are
        // several.
        Tunnel = trigger.AddComponent<TunnelManager>();
    }

    /// <summary>
    /// Carries the first east-west street over the water. SizeX gives the length, but the width is
    /// taken from the street plus a pavement on each side, so SizeZ is not used.
    /// </summary>
    void Bridge(CityLandmark lm)
    {
        var street = _l.Street(StreetAxis.EastWest, 0);
        float half = _l.StreetWidth(street) / 2f + _l.PavementWidth;
        var deck = Rect(lm.X - lm.SizeX / 2f, lm.Z - half, lm.X + lm.SizeX / 2f, lm.Z + half);
        // GroundAndWater cuts the water out of the ground colliders, so over the water this slab
        // is what holds people and cars up. Its top at 0 continues the ground level without a
        // step.
        _m.Collider("BridgeDeck", new Vector3(deck.MinX, -1.2f, deck.MinZ), new Vector3(deck.MaxX, 0f, deck.MaxZ));
        var b = _m.At(CityMat.Plain, deck.Centre);
        var concrete = new Color(0.60f, 0.60f, 0.58f);
        // The drawn top stays one centimetre below the collider's, leaving height 0 free for
        // surfaces laid over the deck. The underside is asked for explicitly because it can be
        // seen from the water.
        Geo.Box(b, new Vector3(deck.MinX, -1.2f, deck.MinZ), new Vector3(deck.MaxX, -0.01f, deck.MaxZ), concrete * 0.8f, 0.9f, bottom: true);
        // Piers down into the water, railings along both edges.
        for (float x = deck.MinX + 20f; x < deck.MaxX - 10f; x += 25f)
            Geo.Box(b, new Vector3(x - 1.2f, -4f, lm.Z - half + 1f), new Vector3(x + 1.2f, -1.2f, lm.Z + half - 1f), concrete * 0.7f, 0.6f);
        foreach (float z in new[] { deck.MinZ + 0.15f, deck.MaxZ - 0.15f })
        {
            // Each railing is centred 0.15 m inside the deck's edge and is 0.3 m thick, so its
            // outer face is flush with the deck. Its collider reaches 1.1 m above the kerb; the
            // posts and the high beam have none.
            Solid(new Vector3(deck.MinX, _l.KerbHeight, z - 0.15f), new Vector3(deck.MaxX, _l.KerbHeight + 1.1f, z + 0.15f), new Color(0.35f, 0.45f, 0.55f), "BridgeRailing", CityMat.Plain, 0.9f);
            for (float x = deck.MinX; x <= deck.MaxX; x += 12f)
                Geo.BoxAt(b, new Vector3(x, 2.6f, z), new Vector3(0.3f, 5.2f, 0.3f), new Color(0.35f, 0.45f, 0.55f));
            Geo.Box(b, new Vector3(deck.MinX, 5.1f, z - 0.2f), new Vector3(deck.MaxX, 5.5f, z + 0.2f), new Color(0.35f, 0.45f, 0.55f), 1f);
        }
        // The outer pavement over the water.
        Geo.Flat(_m.At(CityMat.Ground, deck.Centre), deck.MinX, deck.MinZ, deck.MaxX, lm.Z - _l.StreetWidth(street) / 2f, _l.KerbHeight, CityLook.Pavement, 3f);
        // Raises the low-z strip from deck level to kerb height, to match the pavement quad drawn
        // above. The box reaches down into the deck's collider, so no gap opens between them.
        _m.Collider("BridgePavement", new Vector3(deck.MinX, -1f, deck.MinZ), new Vector3(deck.MaxX, _l.KerbHeight, lm.Z - _l.StreetWidth(street) / 2f));
    }

    void PetrolStation(CityLandmark lm)
    {
        var f = Footprint(lm);
        float y0 = _l.KerbHeight;
        // The forecourt is laid 3 cm over kerb height, so it covers the pavement level without
        // sharing its plane.
        Ground(f, y0 + 0.03f, new Color(0.55f, 0.55f, 0.53f), 4f);
        var pumps = lm.Point("Pumps")!.Position;
        // The canopy on four pillars, pumps in two rows, the kiosk at the back.
        var canopy = Rect(pumps.x - 14f, pumps.z - 8f, pumps.x + 14f, pumps.z + 8f);
        foreach (var (x, z) in new[] { (canopy.MinX + 2f, canopy.MinZ + 2f), (canopy.MaxX - 2f, canopy.MinZ + 2f), (canopy.MinX + 2f, canopy.MaxZ - 2f), (canopy.MaxX - 2f, canopy.MaxZ - 2f) })
            Solid(new Vector3(x - 0.3f, y0, z - 0.3f), new Vector3(x + 0.3f, y0 + 5f, z + 0.3f), new Color(0.9f, 0.9f, 0.9f), "CanopyPillar");
        var pb = _m.At(CityMat.Plain, pumps);
        Geo.Box(pb, new Vector3(canopy.MinX, y0 + 5f, canopy.MinZ), new Vector3(canopy.MaxX, y0 + 5.8f, canopy.MaxZ), new Color(0.92f, 0.92f, 0.92f), 0.9f);
        // The coloured band is 5 cm wider than the canopy on each side; flush faces would flicker
        // against it.
        Geo.Box(pb, new Vector3(canopy.MinX - 0.05f, y0 + 5.1f, canopy.MinZ - 0.05f), new Vector3(canopy.MaxX + 0.05f, y0 + 5.5f, canopy.MaxZ + 0.05f), new Color(0.15f, 0.55f, 0.30f), 1f);
        foreach (float x in new[] { pumps.x - 6f, pumps.x + 6f })
        {
            Solid(new Vector3(x - 2f, y0, pumps.z - 0.6f), new Vector3(x + 2f, y0 + 0.2f, pumps.z + 0.6f), new Color(0.7f, 0.7f, 0.68f), "PumpIsland");
            Solid(new Vector3(x - 0.5f, y0 + 0.2f, pumps.z - 0.35f), new Vector3(x + 0.5f, y0 + 1.9f, pumps.z + 0.35f), new Color(0.85f, 0.20f, 0.15f), "Pump");
        }
        var kiosk = lm.Point("Kiosk")!.Position;
        // The kiosk runs from 1 m inside the plot's low-z edge to 3 m past the Kiosk point. Moving
        // the point in z therefore changes the building's depth, while moving it in x shifts the
        // whole building.
        Building(Rect(kiosk.x - 8f, f.MinZ + 1f, kiosk.x + 8f, kiosk.z + 3f), 1, 3.6f, new Color(0.9f, 0.88f, 0.82f), CityMat.House, Rng(-3, -3), shopFront: true);
        // The price sign by the avenue.
        var sign = new Vector3(f.MaxX - 3f, y0, f.MaxZ - 3f);
        Solid(sign + new Vector3(-0.2f, 0f, -0.2f), sign + new Vector3(0.2f, 6f, 0.2f), new Color(0.3f, 0.3f, 0.32f), "PetrolSign");
        Geo.Box(_m.At(CityMat.Plain, sign), sign + new Vector3(-0.3f, 6f, -1.5f), sign + new Vector3(0.3f, 8.5f, 1.5f), new Color(0.15f, 0.55f, 0.30f), 1f);
        ParkedCar(new Vector3(pumps.x - 6f, y0, pumps.z + 3.2f), 90f, Rng(-4, -4));
    }

    /// <summary>
    /// This shop can be walked into, so its shell is put together from separate walls around a door
    /// gap instead of one solid building box.
    /// </summary>
    void ComputerShop(CityLandmark lm)
    {
        var f = Footprint(lm);
        float y0 = _l.KerbHeight, h = 4.2f, t = 0.3f;
        var wall = new Color(0.80f, 0.78f, 0.72f);
        var door = lm.Point("Door")!.Position;
        // Walls with a door gap on the street side (the side the door point is on), a roof, a lit sign band.
        bool doorNorth = door.z > lm.Z;
        float fz = doorNorth ? f.MaxZ : f.MinZ;
        // The back wall takes the side opposite the door. On a plot from z = 0 to 10, a door
        // beyond the centre puts this wall at 0 to 0.3 and the front at 9.7 to 10; otherwise the
        // two swap.
        Solid(new Vector3(f.MinX, y0, doorNorth ? f.MinZ : f.MaxZ - t), new Vector3(f.MaxX, y0 + h, doorNorth ? f.MinZ + t : f.MaxZ), wall, "ShopWall", CityMat.Plain, 0.7f);
        Solid(new Vector3(f.MinX, y0, f.MinZ), new Vector3(f.MinX + t, y0 + h, f.MaxZ), wall, "ShopWall", CityMat.Plain, 0.7f);
        Solid(new Vector3(f.MaxX - t, y0, f.MinZ), new Vector3(f.MaxX, y0 + h, f.MaxZ), wall, "ShopWall", CityMat.Plain, 0.7f);
        float zf0 = doorNorth ? fz - t : fz, zf1 = doorNorth ? fz : fz + t;
        Solid(new Vector3(f.MinX, y0, zf0), new Vector3(door.x - 1.2f, y0 + h, zf1), wall, "ShopWall", CityMat.Plain, 0.7f);
        Solid(new Vector3(door.x + 1.2f, y0, zf0), new Vector3(f.MaxX, y0 + h, zf1), wall, "ShopWall", CityMat.Plain, 0.7f);
        // The lintel closes the 2.4 m wide gap above 2.6 m. It is drawn without a collider, unlike
        // the walls beside it.
        Geo.Box(_m.At(CityMat.Plain, lm.Position), new Vector3(door.x - 1.2f, y0 + 2.6f, zf0), new Vector3(door.x + 1.2f, y0 + h, zf1), wall, 1f);
        Solid(new Vector3(f.MinX - 0.2f, y0 + h, f.MinZ - 0.2f), new Vector3(f.MaxX + 0.2f, y0 + h + 0.4f, f.MaxZ + 0.2f), wall * 0.8f, "ShopRoof");
        var pb = _m.At(CityMat.Plain, lm.Position);
        float out1 = doorNorth ? 0.12f : -0.12f;
        // out1 is negative when the front faces low z, so Min and Max keep the box's corners in
        // order on either side. The sign stands out 12 cm and the windows 6 cm; both are laid on
        // the wall and cut no opening in it.
        Geo.Box(pb, new Vector3(f.MinX + 0.5f, y0 + 3f, MathF.Min(fz, fz + out1)), new Vector3(f.MaxX - 0.5f, y0 + 3.9f, MathF.Max(fz, fz + out1)), new Color(0.15f, 0.45f, 0.85f), 1f);
        // Shop windows either side of the door.
        Geo.Box(pb, new Vector3(f.MinX + 1f, y0 + 0.7f, MathF.Min(fz, fz + out1 * 0.5f)), new Vector3(door.x - 2f, y0 + 2.5f, MathF.Max(fz, fz + out1 * 0.5f)), new Color(0.25f, 0.35f, 0.45f), 1f);
        Geo.Box(pb, new Vector3(door.x + 2f, y0 + 0.7f, MathF.Min(fz, fz + out1 * 0.5f)), new Vector3(f.MaxX - 1f, y0 + 2.5f, MathF.Max(fz, fz + out1 * 0.5f)), new Color(0.25f, 0.35f, 0.45f), 1f);
        // Inside: a floor, shelves, the counter and the computer on its desk.
        Geo.Flat(pb, f.MinX + t, f.MinZ + t, f.MaxX - t, f.MaxZ - t, y0 + 0.02f, new Color(0.60f, 0.55f, 0.48f), 1f);
        var pc = lm.Point("Computer")!.Position;
        Solid(new Vector3(pc.x - 1f, y0, pc.z - 0.45f), new Vector3(pc.x + 1f, y0 + 0.8f, pc.z + 0.45f), new Color(0.45f, 0.32f, 0.22f), "ComputerDesk");
        Geo.Box(pb, new Vector3(pc.x - 0.35f, y0 + 0.8f, pc.z - 0.05f), new Vector3(pc.x + 0.35f, y0 + 1.3f, pc.z + 0.02f), new Color(0.12f, 0.12f, 0.14f), 1f);
        // The screen lies 1 cm in front of the casing on its low-z side, with the keyboard before
        // it. The user therefore faces towards higher z, whichever side the door is on.
        Geo.Box(pb, new Vector3(pc.x - 0.3f, y0 + 0.85f, pc.z - 0.06f), new Vector3(pc.x + 0.3f, y0 + 1.25f, pc.z - 0.05f), new Color(0.30f, 0.75f, 0.95f), 1f);
        Geo.Box(pb, new Vector3(pc.x - 0.3f, y0 + 0.8f, pc.z - 0.3f), new Vector3(pc.x + 0.3f, y0 + 0.83f, pc.z - 0.12f), new Color(0.2f, 0.2f, 0.22f), 1f);
        Solid(new Vector3(f.MinX + t, y0, f.MinZ + t), new Vector3(f.MinX + t + 0.6f, y0 + 2f, f.MaxZ - t), new Color(0.55f, 0.55f, 0.6f), "Shelf");
        // The shop enters itself in the footprint list and the count, so the footprint check and
        // the build log include it.
        Footprints.Add(f);
        Buildings++;
    }

    /// <summary>Gantry cranes and bollards along the sea quay.</summary>
    void HarbourQuay(CityLandmark lm)
    {
        var quay = lm.Point("Quay")?.Position ?? lm.Position;
        var sea = _l.Water.FirstOrDefault(w => w.Name == "Sea");
        // The sea's highest z is the waterline, with land beyond it. Without an area named Sea,
        // the edge is taken 8 m below the Quay point, or below the landmark's centre if that point
        // is missing too.
        float edge = sea?.MaxZ ?? quay.z - 8f;
        var yellow = new Color(0.95f, 0.72f, 0.15f);
        foreach (float x in new[] { quay.x - 20f, quay.x + 30f, quay.x + 80f })
        {
            // Four legs astride the quay edge, a portal beam and a boom out over the water.
            foreach (var (dx, z) in new[] { (-5f, edge + 2f), (5f, edge + 2f), (-5f, edge + 12f), (5f, edge + 12f) })
                Solid(new Vector3(x + dx - 0.5f, 0f, z - 0.5f), new Vector3(x + dx + 0.5f, 18f, z + 0.5f), yellow, "CraneLeg");
            Pieces(new Vector3(x - 5.6f, 18f, edge + 1.4f), new Vector3(x + 5.6f, 20f, edge + 12.6f), yellow * 0.9f, CityMat.Plain, 0.9f);
            // With the edge at z = -100, the legs stand at -98 and -88 and this boom reaches from
            // -130, 30 m out over the water, to -80. The high parts have no colliders; only the
            // legs block movement.
            Pieces(new Vector3(x - 1f, 19f, edge - 30f), new Vector3(x + 1f, 20.5f, edge + 20f), yellow, CityMat.Plain, 0.9f);
            Pieces(new Vector3(x - 1.8f, 20f, edge + 4f), new Vector3(x + 1.8f, 23f, edge + 9f), new Color(0.3f, 0.32f, 0.35f), CityMat.Plain, 0.9f);
        }
        // Tries 22 places, 12 m apart, and leaves out those where another water area cuts into the
        // quay.
        for (float x = quay.x - 100f; x < quay.x + 160f; x += 12f)
            if (!_l.InWater(x, edge + 1f))
                Geo.Cone(_m.At(CityMat.Plain, new Vector3(x, 0f, edge)), new Vector3(x, 0f, edge + 1f), 0.3f, 0.6f, 6, new Color(0.2f, 0.2f, 0.22f), 0.35f);
    }

    // ---- landmarks that take a whole block ---------------------------------------------------

    void ParkBlock(CityArea inner, System.Random rnd)
    {
        var pond = _l.Water.FirstOrDefault(w => w.Name == "Pond");
        var pb = _m.At(CityMat.Ground, inner.Centre);
        // Two crossing paths and a ring round the pond.
        float k = _l.KerbHeight + 0.03f;
        // Both paths are 3.2 m wide and shifted 60 m towards low x and low z from the block's
        // centre. The tree test and the bench row below repeat that 60, so change them together.
        // The block must be over 120 m each way, or the paths fall outside it.
        var c = inner.Centre;
        foreach (var p in Subtract(Rect(inner.MinX, c.z - 1.6f - 60f, inner.MaxX, c.z + 1.6f - 60f), _l.Water).Concat(Subtract(Rect(c.x - 1.6f - 60f, inner.MinZ, c.x + 1.6f - 60f, inner.MaxZ), _l.Water)))
            Ground(p, k, CityLook.Soil, 3f);
        if (pond is not null)
        {
            var ring = Rect(pond.MinX - 4f, pond.MinZ - 4f, pond.MaxX + 4f, pond.MaxZ + 4f);
            // With the pond wholly inside, Subtract returns four rectangles: a full strip below,
            // one piece on each side and a full strip above.
            foreach (var p in Subtract(ring, new[] { pond }))
                Ground(p, k, CityLook.Soil, 3f);
            // A low railing round the water.
            foreach (var (a, b2) in new[] { (new Vector3(pond.MinX - 0.3f, 0f, pond.MinZ - 0.6f), new Vector3(pond.MaxX + 0.3f, 0f, pond.MinZ - 0.3f)), (new Vector3(pond.MinX - 0.3f, 0f, pond.MaxZ + 0.3f), new Vector3(pond.MaxX + 0.3f, 0f, pond.MaxZ + 0.6f)), (new Vector3(pond.MinX - 0.6f, 0f, pond.MinZ), new Vector3(pond.MinX - 0.3f, 0f, pond.MaxZ)), (new Vector3(pond.MaxX + 0.3f, 0f, pond.MinZ), new Vector3(pond.MaxX + 0.6f, 0f, pond.MaxZ)) })
                Solid(a + new Vector3(0f, k, 0f), b2 + new Vector3(0f, k + 0.9f, 0f), new Color(0.35f, 0.28f, 0.20f), "PondRail", CityMat.Plain, 0.9f);
        }
        var fountain = _l.Landmark("Park")?.Point("Fountain")?.Position ?? c;
        Solid(fountain + new Vector3(-3f, k, -3f), fountain + new Vector3(3f, k + 0.6f, 3f), new Color(0.75f, 0.74f, 0.70f), "Fountain");
        // The basin is a solid block, so the water is a quad laid 2 cm above its top instead of
        // filling a hollow.
        Geo.Flat(_m.At(CityMat.Water, fountain), fountain.x - 2.6f, fountain.z - 2.6f, fountain.x + 2.6f, fountain.z + 2.6f, k + 0.62f, Color.white, 4f);
        Geo.Cone(_m.At(CityMat.Plain, fountain), fountain + new Vector3(0f, k + 0.6f, 0f), 0.5f, 1.8f, 6, new Color(0.75f, 0.74f, 0.70f), 0.25f);
        // Trees everywhere but on the paths and the water; benches by the paths.
        for (int i = 0; i < 80; i++)
        {
            // Eighty places are tried and rejected ones are not drawn again, so fewer trees stand.
            // Because a rejected place skips the draws for its tree, moving a path, the pond or
            // the fountain changes the trees that come after it.
            var at = new Vector3(Range(rnd, inner.MinX + 4f, inner.MaxX - 4f), _l.KerbHeight, Range(rnd, inner.MinZ + 4f, inner.MaxZ - 4f));
            if (MathF.Abs(at.z - (c.z - 60f)) < 7f || MathF.Abs(at.x - (c.x - 60f)) < 7f) continue;
            if (pond is not null && pond.Contains(at.x, at.z, 9f)) continue;
            if ((at - fountain).magnitude < 8f) continue;
            Tree(at, rnd, round: rnd.NextDouble() < 0.6);
        }
        for (float x = inner.MinX + 12f; x < inner.MaxX - 8f; x += 24f)
        {
            // Three metres from the path's middle is 1.4 m beyond its edge, and facing back,
            // towards low z, turns the bench to the path.
            var at = new Vector3(x, _l.KerbHeight, c.z - 60f + 3f);
            if (!_l.InWater(at.x, at.z)) Bench(at, Vector3.back);
        }
    }

    void StuntPark(CityArea inner)
    {
        float y0 = _l.KerbHeight;
        Ground(Rect(inner.MinX + 2f, inner.MinZ + 2f, inner.MaxX - 2f, inner.MaxZ - 2f), y0 + 0.03f, new Color(0.40f, 0.41f, 0.44f), 4f);
        var c = inner.Centre;
        // Solid wedge ramps: the slope's collider is a thin box along the slope, the high end a wall.
        var ramps = new (Vector3 At, float Yaw, float Length, float Height, float Width, Color Colour)[]
        {
            (c + new Vector3(-25f, y0, -20f), 0f, 10f, 2.2f, 6f, new Color(0.95f, 0.55f, 0.15f)),
            (c + new Vector3(-25f, y0, 12f), 180f, 10f, 2.2f, 6f, new Color(0.95f, 0.55f, 0.15f)),
            (c + new Vector3(10f, y0, -10f), 90f, 12f, 3.6f, 7f, new Color(0.85f, 0.20f, 0.18f)),
            (c + new Vector3(28f, y0, 20f), 270f, 9f, 1.4f, 8f, new Color(0.20f, 0.50f, 0.85f)),
            (c + new Vector3(0f, y0, 30f), 0f, 9f, 1.8f, 10f, new Color(0.95f, 0.85f, 0.20f)),
        };
        foreach (var r in ramps)
        {
            var yaw = Quaternion.Euler(0f, r.Yaw, 0f);
            var b = _m.At(CityMat.Plain, r.At);
            // The mesh is shared with everything else in this cell, so the ramp's transform
            // applies only to the two wedges added next. It has to go back to identity before
            // other code adds world-space geometry.
            b.matrix = Matrix4x4.TRS(r.At, yaw, Vector3.one);
            b.AddWedge(new Vector3(0f, r.Height / 2f, 0f), new Vector3(r.Width, r.Height, r.Length), r.Colour);
            // Stripes down the slope.
            b.AddWedge(new Vector3(0f, r.Height / 2f + 0.02f, 0f), new Vector3(0.5f, r.Height, r.Length), Color.white);
            b.matrix = Matrix4x4.identity;
            // For the first ramp, 10 m long and 2.2 m high, the angle is about 12.4 degrees and
            // the slope about 10.24 m. The collider uses the slope's length, since the level
            // length would leave it short.
            float angle = MathF.Atan2(r.Height, r.Length);
            float slope = MathF.Sqrt(r.Length * r.Length + r.Height * r.Height);
            var normal = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
            // The slope's midpoint is at half the height. Moving down the normal by 0.2 m, half
            // the box's thickness, brings the box's upper face level with the drawn slope.
            var centre = r.At + yaw * (new Vector3(0f, r.Height / 2f, 0f) - normal * 0.2f);
            // The negative turn about x lifts the local +z end, which is the ramp's high end; yaw
            // is applied after it, so a yaw of 90 makes the ramp rise towards +x.
            _m.Collider("Ramp", centre, new Vector3(r.Width, 0.4f, slope), yaw * Quaternion.Euler(-angle * Mathf.Rad2Deg, 0f, 0f));
            // A 0.4 m thick wall with its outer face at the high end, so nothing can drive in
            // under the slope from behind.
            _m.Collider("RampBack", r.At + yaw * new Vector3(0f, r.Height / 2f, r.Length / 2f - 0.2f), new Vector3(r.Width, r.Height, 0.4f), yaw);
        }
        // A flat-topped box to jump onto and the stands along one side.
        Solid(c + new Vector3(10f, y0, 18f), c + new Vector3(22f, y0 + 1.5f, 26f), new Color(0.6f, 0.6f, 0.62f), "JumpBox");
        Solid(new Vector3(inner.MinX + 3f, y0, inner.MaxZ - 9f), new Vector3(inner.MaxX - 3f, y0 + 1.5f, inner.MaxZ - 6f), new Color(0.5f, 0.52f, 0.56f), "Stand");
        Solid(new Vector3(inner.MinX + 3f, y0, inner.MaxZ - 6f), new Vector3(inner.MaxX - 3f, y0 + 3f, inner.MaxZ - 3f), new Color(0.5f, 0.52f, 0.56f), "Stand");
        // Tyre barriers in stripes round the course.
        for (float x = inner.MinX + 6f; x < inner.MaxX - 6f; x += 3f)
            Geo.BoxAt(_m.At(CityMat.Plain, new Vector3(x, 0f, inner.MinZ + 4f)), new Vector3(x, y0 + 0.4f, inner.MinZ + 4f), new Vector3(1.4f, 0.8f, 0.8f), ((int)(x / 3f)) % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.85f, 0.15f, 0.12f), 0.8f);
    }

    void PoliceStation(CityArea inner)
    {
        var lm = _l.Landmark("PoliceStation");
        var rnd = Rng(-5, -5);
        float y0 = _l.KerbHeight;
        // The car park on the avenue side with its bays, the station behind it.
        var park = Rect(inner.MinX + 4f, inner.MaxZ - 26f, inner.MaxX - 4f, inner.MaxZ);
        Ground(park, y0 + 0.03f, new Color(0.30f, 0.31f, 0.34f), 5f);
        for (float x = park.MinX + 2f; x < park.MaxX - 2f; x += 3f)
            Geo.Flat(_m.At(CityMat.Plain, new Vector3(x, 0f, park.MinZ)), x, park.MinZ + 1f, x + 0.12f, park.MinZ + 6f, y0 + 0.025f, CityLook.Marking, 1f);
        // The building takes what is left after 14 m in front, the 26 m car park and a 6 m gap, so
        // the block must be deeper than 46 m and wider than 28 m.
        Building(Rect(inner.MinX + 14f, inner.MinZ + 14f, inner.MaxX - 14f, park.MinZ - 6f), 4, 3.4f, new Color(0.82f, 0.84f, 0.88f), CityMat.Office, rnd, shopFront: false);
        // The blue band and the lamp over the entrance.
        var entrance = lm?.Point("Entrance")?.Position ?? park.Centre;
        var b = _m.At(CityMat.Plain, entrance);
        // Must equal the upper z edge passed to Building above, or the band and lamp float free of
        // the wall or vanish inside it.
        float front = park.MinZ - 6f;
        Geo.Box(b, new Vector3(inner.MinX + 14f, y0 + 3.4f, front), new Vector3(inner.MaxX - 14f, y0 + 4.4f, front + 0.2f), new Color(0.12f, 0.25f, 0.65f), 1f);
        Geo.BoxAt(b, new Vector3(entrance.x, y0 + 5f, front + 0.3f), new Vector3(0.6f, 0.6f, 0.4f), new Color(0.2f, 0.45f, 0.95f), 1f);
        // Police cars in the bays; the spawn points themselves stay clear.
        var spawns = lm?.Points.Where(p => p.Name.StartsWith("PoliceSpawn")).Select(p => p.Position).ToList() ?? new List<Vector3>();
        // Bay lines start at 2 m and repeat every 3 m, so 3.5 m is the middle of the first bay,
        // and the 6 m step uses every second one.
        for (float x = park.MinX + 3.5f; x < park.MaxX - 3f; x += 6f)
        {
            var at = new Vector3(x, y0, park.MinZ + 3.5f);
            // Compares x only, which is enough because the cars stand in a single row. A bay
            // skipped here draws no random number, so moving a spawn point can change which later
            // bays are filled.
            if (spawns.Exists(s => MathF.Abs(s.x - at.x) < 4f)) continue;
            if (rnd.NextDouble() < 0.6) ParkedCar(at, 0f, rnd, new Color(0.95f, 0.95f, 0.96f), police: true);
        }
    }
}
