using Ironyard.Kits.City;

namespace Ironyard.Content.City;

/// <summary>The authored city layout, loaded once from its data asset.</summary>
public static class CityLayoutAsset
{
    public static CityLayout Load()
    {
        var layout = Resources.Load<CityLayout>(ContentPaths.CityLayout);
        if (layout is not null) return layout;
        Debug.LogError("City layout missing: building the plain grid");
        return new CityLayout();
    }
}
