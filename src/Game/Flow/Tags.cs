namespace Ironyard.Game.Flow;

/// <summary>Tag texts of scene objects that code compares against.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Npc = "npc";
    public const string action = "action";
    public const string drop = "drop";
    public const string Interactable = "Interactable";
}
