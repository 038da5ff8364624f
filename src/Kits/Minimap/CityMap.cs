using Ironyard.Kits.City;

namespace Ironyard.Kits.Minimap;

/// <summary>
/// The city of the scene being played, for the minimap. A city scene's builder calls
/// <see cref="Register"/> with its layout and the player; the registration belongs to the
/// active scene and ends when that scene unloads (or on <see cref="Clear"/>). The map image
/// is drawn once per layout and kept while the same layout comes back.
/// </summary>
public static class CityMap
{
    static MinimapImage? _image;
    static GameObject? _anchor;

    public static CityLayout? Current { get; private set; }

    /// <summary>Whose position and heading the minimap follows.</summary>
    public static Transform? Player { get; set; }

    /// <summary>The map drawn from <see cref="Current"/>; null without a registered city.</summary>
    public static MinimapImage? Image => Current is null ? null : _image;

    /// <summary>Counts registrations, so a view can tell a new city from the one it shows.</summary>
    public static int Version { get; private set; }

    public static void Register(CityLayout layout, Transform? player)
    {
        if (layout is null)
        {
            Debug.LogWarning("CityMap.Register: no layout given; the minimap stays hidden.");
            return;
        }
        if (_image is null || !ReferenceEquals(_image.Layout, layout) || !_image.Texture.IsAlive)
        {
            _image = MinimapImage.Build(layout);
            Debug.Log($"Minimap: city map drawn, {_image.Texture.width}×{_image.Texture.height} pixels at {_image.MetresPerPixel:0.##} m a pixel.");
        }
        DropAnchor();
        Current = layout;
        Player = player;
        Version++;
        // Tied to the scene: when it unloads, its objects go and the registration with them.
        _anchor = new GameObject("CityMap");
        _anchor.AddComponent<CityMapAnchor>().version = Version;
    }

    public static void Clear()
    {
        DropAnchor();
        if (Current is null) return;
        Current = null;
        Player = null;
        Version++;
    }

    static void DropAnchor()
    {
        var old = _anchor;
        _anchor = null;
        if (old is null || !old.IsAlive) return;
        // Disowned first, so its end does not clear the city that replaces it.
        if (old.GetComponent<CityMapAnchor>() is { } a) a.version = -1;
        Object.Destroy(old);
    }

    /// <summary>Ends the registration only if it is still the one the anchor was made for.</summary>
    internal static void ClearIf(int version)
    {
        if (version == Version) Clear();
    }
}

/// <summary>Holds a city registration to its scene: destroying it (the scene unloading) clears the map.</summary>
public sealed class CityMapAnchor : Component
{
    internal int version;

    protected override void OnDestroy() => CityMap.ClearIf(version);
}
