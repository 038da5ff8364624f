using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

/// <summary>
/// A small city for the map: 8×8 blocks of 120 m, two avenues crossing at the centre, a park
/// over blocks (3, 4) and (4, 4) with the street between them left out and a pond inside,
/// the harbour's water along the east edge, a downtown core and a few landmarks.
/// </summary>
public static class MinimapFixture
{
    public static CityLayout City()
    {
        var l = new CityLayout { Seed = 3, Columns = 8, Rows = 8, Pitch = 120f, OriginX = -480f, OriginZ = -480f };
        l.Streets.Add(new CityStreet { Axis = StreetAxis.NorthSouth, Index = 4, Name = "Central Avenue", LanesPerDirection = 2, Avenue = true });
        l.Streets.Add(new CityStreet { Axis = StreetAxis.EastWest, Index = 4, Name = "Harbour Road", LanesPerDirection = 2, Avenue = true });
        // The park spans two blocks: the avenue piece between them is not built.
        l.Gaps.Add(new CityGap { Axis = StreetAxis.NorthSouth, I = 4, J = 4 });
        l.Blocks.Add(new CityBlock { Column = 3, Row = 4, District = District.Park, Landmark = "City Park" });
        l.Blocks.Add(new CityBlock { Column = 4, Row = 4, District = District.Park, Landmark = "City Park" });
        for (int c = 3; c <= 4; c++)
        for (int r = 2; r <= 3; r++)
            l.Blocks.Add(new CityBlock { Column = c, Row = r, District = District.Downtown });
        for (int r = 0; r < 8; r++)
            l.Blocks.Add(new CityBlock { Column = 7, Row = r, District = r < 4 ? District.Industrial : District.Harbour });
        l.Water.Add(new CityArea { Name = "Harbour", MinX = 500f, MinZ = -520f, MaxX = 640f, MaxZ = 520f });
        l.Water.Add(new CityArea { Name = "Pond", MinX = -40f, MinZ = 30f, MaxX = 20f, MaxZ = 80f });
        l.Landmarks.Add(new CityLandmark { Name = "Police Station", Kind = LandmarkKind.PoliceStation, X = -300f, Z = -300f, SizeX = 50f, SizeZ = 40f });
        l.Landmarks.Add(new CityLandmark { Name = "Airfield", Kind = LandmarkKind.Airfield, X = -700f, Z = 0f, SizeX = 120f, SizeZ = 500f, RotationY = 10f });
        l.Landmarks.Add(new CityLandmark { Name = "Computer Shop", Kind = LandmarkKind.ComputerShop, X = 180f, Z = 300f, SizeX = 30f, SizeZ = 30f });
        l.Landmarks.Add(new CityLandmark { Name = "City Park", Kind = LandmarkKind.Park, X = 0f, Z = 60f });
        return l;
    }
}
