using System.Collections;
using Ironyard.Game.Flow;
using Ironyard.Kits.City;

namespace Ironyard.Game.Dialogue;

/// <summary>
/// A non-player character that talks. A greeting NPC watches the space in front of it and greets
/// the player who steps in, waiting for the player's answer; any NPC answers the lines of a
/// conversation the player starts. Each line stays in the NPC's speech box for its word time.
/// </summary>
public class ChatSystem : Component
{
    public ChatScriptable? ChatData;
    public CharacterState thisCharacterState = new();
    public Animator? CharacterAnimtor;
    public bool WaitingForRelply;
    public List<ChatScriptable.chat> thisCharacterDialogs = new();
    public GameObject? DialogBox;
    public Text? DialogText;
    /// <summary>The listener's answer operation: the text to answer with, and what to call when the answer is done.</summary>
    public Action<string, Action>? ReplayObject;
    public PathMover? splineMove;
    public float DialogRadius = 1f;
    public float DialogMaxDistance = 10f;
    public LayerMask DialogCollisionLayerMask = Physics.DefaultRaycastLayers;

    /// <summary>Raised when a conversation the player started with this NPC has played its last answer.</summary>
    public SceneEvent OnConversationEnded = new();

    protected override void Awake()
    {
        CharacterAnimtor = GetComponentInChildren<Animator>(true);
        splineMove = GetComponent<PathMover>();
        var lines = ChatData?.Find(thisCharacterState.CharacterConversationType);
        thisCharacterDialogs = lines ?? new List<ChatScriptable.chat>();
        // Said once: such an NPC simply never greets.
        if (lines is null)
            Debug.LogWarning($"ChatSystem on {name}: no {thisCharacterState.CharacterConversationType} lines; it will not greet.");
        else if (lines.Count == 0)
            Debug.LogWarning($"ChatSystem on {name}: its {thisCharacterState.CharacterConversationType} lines are empty; it will not greet.");
    }

    protected override void OnEnable()
    {
        RefreshAnimationState();
        if (splineMove) splineMove!.enabled = thisCharacterState.characterMovementType == CharacterMovementType.Walk;
    }

    /// <summary>The exchanges of the first line list of the NPC's conversation type (empty when there is none).</summary>
    public List<ChatScriptable.chat> CharacterDialog() =>
        ChatData?.Find(thisCharacterState.CharacterConversationType) ?? new List<ChatScriptable.chat>();

    /// <summary>Plays the state named after the movement type from a random point, so NPCs of a kind are not in step.</summary>
    public void RefreshAnimationState()
    {
        if (!CharacterAnimtor) return;
        CharacterAnimtor!.Play(thisCharacterState.characterMovementType.ToString(), 0, Random.Range(0f, 1f));
    }

    /// <summary>The NPC answers with <paramref name="ReplyText"/>, then calls <paramref name="OnComplete"/>.</summary>
    public void TalkReply(string ReplyText, Action OnComplete)
    {
        Debug.Log("The Replay is " + ReplyText);
        StartCoroutine(ChatReply(ReplyText, OnComplete));
    }

    public void FinishTalking() => thisCharacterState.isTalking = false;

    protected override void LateUpdate() => DialogSphareCast();

    void DialogSphareCast()
    {
        // Only an idle greeter acts on what it sees, so the others need not look.
        if (thisCharacterState.CharacterConversationType != DialogsType.Greeting || thisCharacterState.isTalking) return;
        // The sweep is the costly part and only the player matters: skip it while the player is out of its reach.
        if (PlayerOutOfReach()) return;
        if (!Physics.SphereCast(transform.position, DialogRadius, transform.forward, out var hit, DialogMaxDistance, DialogCollisionLayerMask)) return;
        if (!hit.collider.CompareTag(Tags.Player)) return;
        var listener = hit.collider.GetComponent<PlayerChatSystem>();
        ReplayObject = listener ? new Action<string, Action>(listener!.GreetingReply) : null;
        if (thisCharacterDialogs.Count == 0) return;
        StartCoroutine(startGreeting(Random.Range(0, thisCharacterDialogs.Count)));
    }

    /// <summary>Room for the player's own collider around its position.</summary>
    const float PlayerReach = 2f;
    static Transform? _player;
    static int _lookedForPlayer = -30;

    bool PlayerOutOfReach()
    {
        float reach = DialogMaxDistance + DialogRadius + PlayerReach;
        var here = transform.position;
        if (Levels.PlayerVehicle.Current is { } vehicle && vehicle && (vehicle.transform.position - here).sqrMagnitude <= reach * reach) return false;
        return PlayerAt() is { } player && (player - here).sqrMagnitude > reach * reach;
    }

    /// <summary>The player's position, its transform looked up again at most every 30 frames while missing; null without a player (then the sweep decides).</summary>
    static Vector3? PlayerAt()
    {
        // A frame count below the last look is a new run (the count starts again).
        if (!_player && (Time.frameCount - _lookedForPlayer >= 30 || Time.frameCount < _lookedForPlayer))
        {
            _lookedForPlayer = Time.frameCount;
            _player = GameObject.FindWithTag(Tags.Player)?.transform;
        }
        return _player ? _player!.position : null;
    }

    public IEnumerator startGreeting(int DialogInt)
    {
        thisCharacterState.isTalking = true;
        var line = thisCharacterDialogs[DialogInt];
        if (DialogText) DialogText!.text = line.Dialog;
        DialogBox?.SetActive(true);
        WaitingForRelply = true;
        yield return new WaitForSeconds(ChatTiming.Seconds(line.Dialog));
        // The NPC's line stays up while the listener answers.
        ReplayObject?.Invoke(line.Reply, () =>
        {
            DialogBox?.SetActive(false);
            WaitingForRelply = false;
            Invoke(nameof(FinishTalking), 8f);
        });
    }

    public IEnumerator ChatReply(string ReplyText, Action OnComplete)
    {
        thisCharacterState.isTalking = true;
        if (DialogText) DialogText!.text = ReplyText;
        DialogBox?.SetActive(true);
        yield return new WaitForSeconds(ChatTiming.Seconds(ReplyText));
        DialogBox?.SetActive(false);
        OnComplete?.Invoke();
    }
}
