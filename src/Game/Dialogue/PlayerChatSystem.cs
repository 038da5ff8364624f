using System.Collections;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Dialogue;

/// <summary>
/// The player's side of talking: answers NPC greetings in the player's speech box, and on
/// <see cref="Ask"/> plays the player's conversation with every NPC in front, line by line,
/// each NPC answering through <see cref="ChatSystem.TalkReply"/>.
/// </summary>
public class PlayerChatSystem : Component
{
    public ChatScriptable? ChatData;
    public DialogsType CurrentConversationType = DialogsType.NormalConversation;
    public bool isTalking;
    public bool WaitingForRelply;
    public List<ChatScriptable.chat> thisCharacterDialogs = new();
    public GameObject? DialogBox;
    public Text? DialogText;
    public int dialogIndex;
    public float DialogRadius = 1f;
    public float DialogMaxDistance = 10f;

    bool _saidNoLines;

    /// <summary>Starts a conversation with the NPCs in front; for the talk control.</summary>
    public void Ask()
    {
        if (isTalking) return;
        var lines = ChatData?.Find(CurrentConversationType);
        if (lines is null || lines.Count == 0)
        {
            if (!_saidNoLines) Debug.LogWarning($"PlayerChatSystem on {name}: no {CurrentConversationType} lines to say; talking does nothing.");
            _saidNoLines = true;
            return;
        }
        thisCharacterDialogs = lines;
        DialogSphareCast();
    }

    /// <summary>The player answers a greeting with <paramref name="ReplyText"/>, then calls <paramref name="OnComplete"/>.</summary>
    public void GreetingReply(string ReplyText, Action OnComplete)
    {
        Debug.Log("The Replay is " + ReplyText);
        StartCoroutine(ChatReply(ReplyText, OnComplete));
    }

    public void FinishTalking() => isTalking = false;

    /// <summary>
    /// Sweeps from the component's local position (relative to its parent) along its forward
    /// direction and starts a conversation with every NPC hit.
    /// </summary>
    public void DialogSphareCast()
    {
        var start = transform.localPosition;
        var direction = transform.forward;
        var hits = Physics.SphereCastAll(start, DialogRadius, direction, DialogMaxDistance);
        if (hits.Length == 0) return;
        foreach (var hit in hits)
        {
            Debug.Log(string.Format("{0} -- {1}", start, direction));
            Debug.Log("Hit: " + hit.collider.name + " : tag is : " + hit.collider.tag);
            if (!hit.collider.CompareTag(Tags.Npc)) continue;
            dialogIndex = 0;
            var other = hit.collider.GetComponent<ChatSystem>();
            StartCoroutine(startChat(0, other ? new Action<string, Action>(other!.TalkReply) : null, other));
        }
    }

    /// <summary>Whether <see cref="Ask"/> would find an NPC now (the same sweep, without its log lines).</summary>
    public bool NpcInReach()
    {
        foreach (var hit in Physics.SphereCastAll(transform.localPosition, DialogRadius, transform.forward, DialogMaxDistance))
            if (hit.collider.CompareTag(Tags.Npc)) return true;
        return false;
    }

    public IEnumerator startChat(int DialogInt, Action<string, Action>? Replay, ChatSystem? Other)
    {
        isTalking = true;
        var line = thisCharacterDialogs[DialogInt];
        if (DialogText) DialogText!.text = line.Dialog;
        DialogBox?.SetActive(true);
        WaitingForRelply = true;
        yield return new WaitForSeconds(ChatTiming.Seconds(line.Dialog));
        DialogBox?.SetActive(false);

        void Answered()
        {
            dialogIndex++;
            if (dialogIndex < thisCharacterDialogs.Count)
            {
                WaitingForRelply = false;
                StartCoroutine(startChat(dialogIndex, Other ? new Action<string, Action>(Other!.TalkReply) : null, Other));
                return;
            }
            DialogBox?.SetActive(false);
            isTalking = false;
            WaitingForRelply = false;
            if (Other) Other!.OnConversationEnded.Invoke();
        }

        if (Replay is not null) Replay(line.Reply, Answered);
        else
        {
            // Nobody to answer (an "npc" without a chat component): go on rather than stay stuck talking.
            Debug.LogWarning($"PlayerChatSystem: {(Other ? Other!.name : "the NPC")} cannot answer; the conversation goes on without it.");
            Answered();
        }
    }

    public IEnumerator ChatReply(string ReplyText, Action OnComplete)
    {
        isTalking = true;
        if (DialogText) DialogText!.text = ReplyText;
        DialogBox?.SetActive(true);
        yield return new WaitForSeconds(ChatTiming.Seconds(ReplyText));
        DialogBox?.SetActive(false);
        OnComplete?.Invoke();
        isTalking = false;
    }
}
