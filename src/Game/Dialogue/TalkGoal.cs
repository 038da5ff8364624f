namespace Ironyard.Game.Dialogue;

/// <summary>
/// A mission task done by talking: while its object is active it listens to the named NPC and
/// raises <see cref="Talked"/> when a conversation with it ends. Conversations held before the
/// task is lit do not count.
/// </summary>
public class TalkGoal : Component
{
    /// <summary>The NPC's object name in the scene.</summary>
    public string Npc = "";
    public SceneEvent Talked = new();

    ChatSystem? _npc;
    bool _warned;

    public ChatSystem? Target => _npc;

    protected override void OnEnable() => Listen();

    // An NPC placed after the task lit up is picked up on a later frame.
    protected override void Update()
    {
        if (!_npc) Listen();
    }

    void Listen()
    {
        _npc = GameObject.Find(Npc)?.GetComponent<ChatSystem>();
        if (!_npc)
        {
            if (!_warned) Debug.LogWarning($"TalkGoal {name}: no NPC named '{Npc}' in the scene.");
            _warned = true;
            return;
        }
        _npc!.OnConversationEnded.RemoveListener(OnTalked);
        _npc.OnConversationEnded.AddListener(OnTalked);
    }

    protected override void OnDisable()
    {
        if (_npc) _npc!.OnConversationEnded.RemoveListener(OnTalked);
    }

    void OnTalked()
    {
        Debug.Log($"Talked to {Npc}");
        Talked.Invoke();
    }
}
