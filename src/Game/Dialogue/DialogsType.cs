namespace Ironyard.Game.Dialogue;

/// <summary>The kind of conversation a line list serves, and the one an NPC offers.</summary>
public enum DialogsType
{
    Greeting = 0,
    NormalConversation = 1,
    Fight = 2,
}
