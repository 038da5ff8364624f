using Ironyard.Game.Dialogue;

namespace Ironyard.Content.Dialogue;

/// <summary>The authored line sources (data assets under "Chat/"): the player's per scene, and one per kind of NPC.</summary>
public static class ChatLines
{
    public const string PlayerJail = "Chat/PlayerJail", PlayerCity = "Chat/PlayerCity";
    public const string Cellmate = "Chat/Cellmate", Inmate = "Chat/Inmate", OldTimer = "Chat/OldTimer", Tough = "Chat/Tough";
    public const string ShopKeeper = "Chat/ShopKeeper", ShopGreeter = "Chat/ShopGreeter", Contact = "Chat/Contact",
        Attendant = "Chat/Attendant", ParkGoer = "Chat/ParkGoer", Dancer = "Chat/Dancer", Fan = "Chat/Fan";

    public static readonly string[] All =
    {
        PlayerJail, PlayerCity, Cellmate, Inmate, OldTimer, Tough, ShopKeeper, ShopGreeter, Contact, Attendant, ParkGoer, Dancer, Fan,
    };

    /// <summary>Every line source as a data asset of its record type.</summary>
    public static IEnumerable<(string Path, Type Type)> Assets => All.Select(p => (p, typeof(ChatScriptable)));

    public static ChatScriptable? Load(string path) => Resources.Load<ChatScriptable>(path);
}
