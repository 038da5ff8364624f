namespace Ironyard.Game.Store;

/// <summary>The animated twin of <see cref="CharacterStore"/>: the same fields, records and behaviour.</summary>
public class AnimStore : WardrobeDresser
{
}
