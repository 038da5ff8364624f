namespace Ironyard.Content;

/// <summary>Resource paths of the authored data assets.</summary>
public static class ContentPaths
{
    public const string DefaultPlayerRecord = "PlayerPrefData";
}
