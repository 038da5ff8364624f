using Ironyard.Game.Data;

namespace Ironyard.Content;

/// <summary>Resource paths of the authored data assets.</summary>
public static class ContentPaths
{
    public const string DefaultPlayerRecord = "PlayerPrefData";
    public const string AdsData = "AdsData";
    public const string StoreCatalogue = "StoreItemsDataAsset";
    public const string CityLayout = "CityLayout";

    /// <summary>Every authored data asset with the record type it must read as.</summary>
    public static readonly IReadOnlyList<(string Path, Type Type)> DataAssets = new (string, Type)[]
    {
        (DefaultPlayerRecord, typeof(PlayerPrefDataAsset)),
        (AdsData, typeof(Ironyard.Game.Services.AdsData)),
        (StoreCatalogue, typeof(Ironyard.Game.Store.StoreItemsDataAsset)),
        (CityLayout, typeof(Ironyard.Kits.City.CityLayout)),
        (Computer.ComputerScreen.AssetPath, typeof(Ironyard.Game.Computer.StoreSystemDataAsset)),
    }.Concat(Dialogue.ChatLines.Assets).ToArray();
}
