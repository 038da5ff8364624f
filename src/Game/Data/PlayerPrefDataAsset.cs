namespace Ironyard.Game.Data;

/// <summary>The authored default progress record, used until the first save.</summary>
public class PlayerPrefDataAsset
{
    public PlayerPrefData playerPrefData = new();
}
