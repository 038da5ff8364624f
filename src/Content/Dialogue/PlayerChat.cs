using Ironyard.Game.Dialogue;
using Ironyard.Kits;

namespace Ironyard.Content.Dialogue;

/// <summary>The player's talking: the conversation component with the scene's lines and a speech box over the player's head.</summary>
public static class PlayerChat
{
    /// <param name="lines">the player's line source; the city's unless the scene has its own</param>
    public static PlayerChatSystem AttachTo(GameObject player, string lines = ChatLines.PlayerCity)
    {
        var chat = player.GetComponent<PlayerChatSystem>() ?? player.AddComponent<PlayerChatSystem>();
        chat.ChatData = ChatLines.Load(lines);
        chat.CurrentConversationType = DialogsType.NormalConversation;
        var head = player.transform.FindDeep(HumanoidRig.Head) ?? player.transform;
        var (box, text) = SpeechBoxes.Build("Player", "You", head, player: true);
        chat.DialogBox = box;
        chat.DialogText = text;
        return chat;
    }
}
