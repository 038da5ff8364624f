namespace Ironyard.Game.Store;

/// <summary>Dresses the male character of the wardrobe.</summary>
public class CharacterStore : WardrobeDresser
{
}
