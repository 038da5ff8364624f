/*
 * Builds one map image from the fixture city and compares pixels at chosen world positions with
 * the palette colour of what the layout puts there. Further tests check the area that the image
 * covers and the direction of its rows.
 */
using Ironyard.Kits.City;
using Ironyard.Kits.Minimap;

namespace Ironyard.Game.Tests.World;

/// <summary>The map image is drawn from the layout: what the layout says lies at a place is what the map shows there.</summary>
public class MinimapImageTests
{
    /// <summary>
    /// Must stay above `Map`: static fields are initialised in the order they are written, and the
    /// image is built from this layout.
    /// </summary>
    static readonly CityLayout City = MinimapFixture.City();
    static readonly MinimapImage Map = MinimapImage.Build(City);

    /// <summary>
    /// Adding 60 m, half the 120 m pitch, moves a point from a street line to the middle of a
    /// block. Where features overlap, the case fixes which one wins: (-10, 55) lies in both park
    /// and pond and must be water. The airfield point is 200 m north of its centre; turned by 10
    /// degrees that is about 35 m sideways, inside the half width of 60 m.
    /// </summary>
    public static TheoryData<string, float, float, string> Places => new()
    {
        { "a street between two blocks", City.LineX(2), City.LineZ(2) + 60f, "Road" },
        { "a junction", City.LineX(2), City.LineZ(3), "Road" },
        { "the east-west street on the south edge", City.LineX(5) + 60f, City.LineZ(0), "Road" },
        { "the avenue beside its centre line", City.LineX(4) + 4f, City.LineZ(1) + 60f, "Avenue" },
        { "the harbour basin", 570f, 0f, "Water" },
        { "the pond in the park", -10f, 55f, "Water" },
        { "the avenue piece left out for the park", City.LineX(4), City.LineZ(4) + 100f, "Park" },
        { "a park block", -60f, 20f, "Park" },
        { "a residential block", City.LineX(1) + 60f, City.LineZ(6) + 60f, "Residential" },
        { "a downtown block", City.LineX(3) + 60f, City.LineZ(2) + 60f, "Downtown" },
        { "an industrial block", City.LineX(7) + 60f, City.LineZ(1) + 60f, "Industrial" },
        { "the police station's footprint", -300f, -300f, "Landmark" },
        { "the airfield outside the grid", -700f, 200f, "Landmark" },
        { "open ground outside the grid", -500f, 400f, "Ground" },
        { "the pavement beside a road", City.LineX(2) + City.LaneWidth + 1.5f, City.LineZ(2) + 60f, "Pavement" },
    };

    /// <summary>
    /// Names not listed are parsed as a `District`, so a misspelt case throws instead of comparing
    /// with a wrong colour.
    /// </summary>
    static Color32 Expected(string what) => what switch
    {
        "Road" => MinimapPalette.Road,
        "Avenue" => MinimapPalette.Avenue,
        "Water" => MinimapPalette.Water,
        "Landmark" => MinimapPalette.Landmark,
        "Ground" => MinimapPalette.Ground,
        "Pavement" => MinimapPalette.Pavement,
        _ => MinimapPalette.DistrictColour(Enum.Parse<District>(what)),
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_map_shows_what_the_layout_holds(string place, float x, float z, string what)
    {
        // The colours must be equal without tolerance, so a new place should lie clear of edges.
        Assert.True(Expected(what).Equals(Map.PixelAt(x, z)), $"{place} at ({x}, {z}) should be {what}, is {Map.PixelAt(x, z)}");
    }

    [Fact]
    public void The_map_covers_the_grid_the_water_and_the_landmarks_in_one_bounded_texture()
    {
        // The airfield is centred at -700 and 120 m wide, which gives -760 before its rotation
        // pushes the corners further west. The harbour's water ends at 640.
        Assert.True(Map.MinX < -760f, "the airfield west of the grid is on the map");
        Assert.True(Map.MaxX > 640f, "the harbour east of the grid is on the map");
        Assert.InRange(Math.Max(Map.Texture.width, Map.Texture.height), 256, MinimapImage.MaxSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), Map.WorldToUv(new Vector3((Map.MinX + Map.MaxX) / 2f, 0f, (Map.MinZ + Map.MaxZ) / 2f)));
    }

    [Fact]
    public void North_is_up_in_the_texture()
    {
        // Row 0 is the south edge: a point further north lands on a higher row.
        var south = Map.WorldToPixel(0f, -400f);
        // Only z differs between the two points, so an equal column also shows that the image is
        // not turned.
        var north = Map.WorldToPixel(0f, 400f);
        Assert.True(north.y > south.y);
        Assert.Equal(south.x, north.x);
    }
}
