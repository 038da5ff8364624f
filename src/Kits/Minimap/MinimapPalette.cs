/*
 * Holds the fixed colours that both layers of the map draw from. MinimapImage writes the Color32
 * values into its pixels when a city is drawn, and MinimapView asks MarkerColour for a tint each
 * time it places an icon.
 */
using Ironyard.Kits.City;

namespace Ironyard.Kits.Minimap;

/// <summary>The map's colours: roads dark and plain so markers read over them, districts told apart by hue.</summary>
public static class MinimapPalette
{
    public static readonly Color32 Ground = new(112, 124, 96, 255);
    public static readonly Color32 Pavement = new(178, 174, 164, 255);
    public static readonly Color32 Road = new(54, 60, 74, 255);
    public static readonly Color32 Avenue = new(70, 76, 92, 255);
    public static readonly Color32 CentreLine = new(214, 206, 150, 255);
    public static readonly Color32 Water = new(58, 118, 178, 255);
    /// <summary>
    /// Painted two pixels wider than the water, which then covers all but this rim.
    /// </summary>
    public static readonly Color32 Shore = new(190, 184, 150, 255);
    /// <summary>
    /// Also tints the landmark dots on the full map, so they match the footprints.
    /// </summary>
    public static readonly Color32 Landmark = new(226, 150, 58, 255);

    /// <summary>
    /// A district without its own arm gets the last colour instead of failing.
    /// </summary>
    public static Color32 DistrictColour(District d) => d switch
    {
        District.Downtown => new Color32(122, 140, 166, 255),
        District.Industrial => new Color32(150, 128, 104, 255),
        District.Harbour => new Color32(124, 142, 148, 255),
        District.Park => new Color32(92, 158, 80, 255),
        District.Outskirts => new Color32(140, 146, 110, 255),
        _ => new Color32(196, 168, 140, 255),
    };

    /// <summary>Icon tint per marker kind.</summary>
    public static Color MarkerColour(MarkerKind kind) => kind switch
    {
        MarkerKind.Objective => new Color(1f, 0.82f, 0.16f),
        MarkerKind.Police => new Color(0.25f, 0.45f, 1f),
        MarkerKind.Vehicle => new Color(0.30f, 0.85f, 0.95f),
        MarkerKind.Shop => new Color(0.35f, 0.85f, 0.40f),
        _ => Color.white,
    };
}
