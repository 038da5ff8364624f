/*
 * Refills one reusable dialog per request: MessageDisplayText stores the type and callbacks, which
 * the two answer methods read when a button is pressed.
 */
namespace Ironyard.Game.Flow;

/// <summary>The one modal box: a text, up to three buttons and the caller's callbacks.</summary>
public class MessageBox : Component
{
    public MessageBoxType Type;
    public Text? MessageArea;
    public SceneEvent GirlToggle = new();
    public GameObject? Yes, No, Close;
    public Action? YesAction, NoAction, CloseAction;

    public void MessageDisplayText(MessageBoxType type, string txt, bool yes, bool no, bool close,
        Action? OkPopup = null, Action? NoPopup = null, Action? ClosePopup = null)
    {
        Type = type;
        SetShown(Yes, false);
        SetShown(No, false);
        SetShown(Close, false);
        if (MessageArea) MessageArea!.text = txt;
        // Overwritten even with null, so a callback left from an earlier request cannot answer
        // this one.
        YesAction = OkPopup;
        NoAction = NoPopup;
        CloseAction = ClosePopup;
        SetShown(Yes, yes);
        SetShown(No, no);
        SetShown(Close, close);
        GirlToggle?.Invoke();
    }

    /// <summary>
    /// The stored type decides, not the presence of a callback: a Reward box given an OkPopup just
    /// closes without running it.
    /// </summary>
    public void ActionButtonYes()
    {
        if (Type == MessageBoxType.Quit) Application.Quit();
        if (Type == MessageBoxType.Message)
        {
            YesAction?.Invoke();
            GirlToggle?.Invoke();
        }
        gameObject.SetActive(false);
    }

    /// <summary>No and Close share this: the box goes first, then the callbacks run.</summary>
    public void ActionButtonOK_Close()
    {
        // Hidden first, so a callback that shows the box again leaves it visible.
        gameObject.SetActive(false);
        GirlToggle?.Invoke();
        NoAction?.Invoke();
        CloseAction?.Invoke();
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
