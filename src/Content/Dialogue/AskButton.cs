using Ironyard.Content.Scenes;
using Ironyard.Game.Dialogue;
using Ironyard.Game.Levels;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Dialogue;

/// <summary>
/// The talk control of the HUD: a "T  Talk" button at the bottom of the screen, shown while an
/// NPC stands within the player's reach in front; the button, T and the pad's LB start the
/// conversation. Sits above the vehicle hint, which can show at the same time.
/// </summary>
public static class AskButton
{
    public const string Name = "AskControl";
    public const string Caption = "T  Talk";
    public const KeyCode Key = KeyCode.T, PadButton = KeyCode.JoystickButton4;

    public static AskControl Build(Transform hud)
    {
        var root = Node(Name, hud);
        Stretch(root, 0f);
        var control = root.gameObject.AddComponent<AskControl>();
        var button = TextButton("TalkButton", root, Caption, new Color(0.10f, 0.55f, 0.62f), 38);
        var rt = (RectTransform)button.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(300f, 80f);
        rt.anchoredPosition = new Vector2(0f, 156f);
        button.onClick.AddListener(control.Ask);
        control.button = button.gameObject;
        button.gameObject.SetActive(false);
        return control;
    }
}

/// <summary>Finds the player's conversation component, shows the button when someone is in reach, and asks on the controls.</summary>
public sealed class AskControl : Component
{
    public GameObject? button;
    PlayerChatSystem? _chat;
    float _nextLookup;
    int _frame;
    bool _shown;

    /// <summary>Whether the talk button shows now.</summary>
    public bool Shown => _shown;

    protected override void OnDisable()
    {
        _shown = false;
        button?.SetActive(false);
    }

    protected override void Update()
    {
        // The HUD outlives scenes: look the player up again when it went with its scene (at most once a second).
        if (!_chat && Time.unscaledTime >= _nextLookup)
        {
            _nextLookup = Time.unscaledTime + 1f;
            _chat = Object.FindObjectOfType<PlayerChatSystem>();
        }
        bool onFoot = _chat && PlayerVehicle.Current is null;
        if (onFoot && (Input.GetKeyDown(AskButton.Key) || Input.GetKeyDown(AskButton.PadButton))) Ask();
        // The sweep every few frames is plenty for a hint.
        if (++_frame % 4 != 0 && !(_shown && _chat && _chat!.isTalking)) return;
        bool show = onFoot && !_chat!.isTalking && _chat.NpcInReach();
        if (show == _shown) return;
        _shown = show;
        button?.SetActive(show);
    }

    public void Ask()
    {
        if (!_chat || PlayerVehicle.Current is not null) return;
        _chat!.Ask();
        if (_chat.isTalking && _shown)
        {
            _shown = false;
            button?.SetActive(false);
        }
    }
}
