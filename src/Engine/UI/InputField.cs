/*
 * Holds the string of a text entry, edits it at a caret and mirrors it into a Text label.
 * Selection drives it: a left press or OnSelect leads to ActivateInputField, OnUpdateSelected
 * applies the frame's input, and OnDeselect or OnDisable ends the edit through
 * DeactivateInputField. Assigned text goes through SetText and typed characters through Insert;
 * both use Filter, which asks Allows about one character at a time. A change to m_Text or _focused
 * is followed by UpdateLabel, so that label and placeholder stay in step. The caret must stay
 * within 0 to m_Text.Length, because inserting and removing index with it.
 */
namespace Ironyard.Engine;

/// <summary>
/// A one-line text entry. A press focuses it (it becomes the selected object); while focused
/// it takes the frame's typed text, Backspace/Delete, Left/Right/Home/End, and Return ends the
/// edit. A press elsewhere also ends it. <see cref="characterLimit"/> 0 means no limit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    /// <summary>
    /// Standard, Autocorrected, Password and Custom have no case in Allows, so they accept whatever
    /// is not a control character.
    /// </summary>
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    /// <summary>
    /// MultiLineNewline is the value tested here: it makes Return insert a line break, while the
    /// other two submit.
    /// </summary>
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public class OnChangeEvent : SceneEvent<string> { }
    public class SubmitEvent : SceneEvent<string> { }

    public Text? textComponent;
    public Graphic? placeholder;
    [SerializeField] string m_Text = "";
    [SerializeField] int m_CharacterLimit;
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    public bool readOnly;
    public char asteriskChar = '*';
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 2;
    public Color caretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    public SubmitEvent onSubmit = new();

    /// <summary>
    /// Index of the gap before m_Text[_caret]; a value equal to the length puts the caret after the
    /// last character.
    /// </summary>
    int _caret;
    bool _focused;
    /// <summary>
    /// Start of the blink cycle, moved forward on focus and on typing so that the caret begins its
    /// visible half again.
    /// </summary>
    double _focusTime;

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public int characterLimit
    {
        get => m_CharacterLimit;
        // Running the current text through SetText again cuts it to the new limit and raises
        // onValueChanged if that altered it. Negative limits become 0.
        set { m_CharacterLimit = Math.Max(0, value); SetText(m_Text, true); }
    }

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, m_Text.Length);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    void SetText(string? value, bool notify)
    {
        // The whole value is filtered as if typed into an empty field, and null counts as empty.
        string filtered = Filter(value ?? "", 0, "");
        if (m_CharacterLimit > 0 && filtered.Length > m_CharacterLimit) filtered = filtered[..m_CharacterLimit];
        // An unchanged value raises no event, but the label is still refreshed because fields such
        // as contentType may have changed since.
        if (filtered == m_Text) { UpdateLabel(); return; }
        m_Text = filtered;
        // The caret keeps its index where it can: at 5 in "hello", assigning "hi" moves it to 2.
        _caret = Math.Clamp(_caret, 0, m_Text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    /// <summary>Keeps only the characters the content type allows, as if typed at <paramref name="at"/> into <paramref name="into"/>.</summary>
    string Filter(string input, int at, string into)
    {
        var sb = new System.Text.StringBuilder();
        string before = into[..Math.Min(at, into.Length)];
        foreach (char ch in input)
        {
            // Drops line breaks and tabs too, which is why Insert lets a permitted "\n" bypass
            // this method.
            if (char.IsControl(ch)) continue;
            // Characters already accepted count towards position and preceding text, so a later
            // character is judged by what was kept, not by the raw input.
            if (Allows(ch, before.Length + sb.Length, before + sb)) sb.Append(ch);
        }
        return sb.ToString();
    }

    bool Allows(char ch, int position, string textBefore) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !m_Text.StartsWith('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !m_Text.StartsWith('-'))
                                     || (ch == '.' && !textBefore.Contains('.') && !m_Text.Contains('.')),
        ContentType.Pin => char.IsAsciiDigit(ch),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        ContentType.Name => char.IsLetter(ch) || ch == ' ' || ch == '\'' || ch == '-',
        ContentType.EmailAddress => !char.IsWhiteSpace(ch),
        _ => true,
    };

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Ends the edit before the base class shuts down, so onEndEdit is still raised for a field
        // disabled while focused.
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field; the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        // Selecting this object can call back into this method through OnSelect; alreadySelecting
        // prevents a second selection from inside the first, and the _focused test below stops the
        // outer call from repeating the setup.
        if (!ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject) && !EventSystem.current.alreadySelecting)
            EventSystem.current.SetSelectedGameObject(gameObject);
        if (_focused) return;
        _focused = true;
        _caret = m_Text.Length;
        _focusTime = Time.realtimeSinceStartupAsDouble;
        UpdateLabel();
    }

    /// <summary>Ends the edit: raises <see cref="onEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that deselects or disables the field re-enters
        // and returns at once instead of raising onEndEdit twice.
        _focused = false;
        UpdateLabel();
        onEndEdit.Invoke(m_Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        bool changed = false;
        // A read-only field skips typed text, Delete and also Return, yet still moves its caret
        // with the keys below.
        if (!readOnly)
        {
            foreach (char ch in Input.inputString)
            {
                if (ch == '\b')
                {
                    // Removes the character left of the caret: "abc" with the caret at 2 becomes
                    // "ac" with the caret at 1.
                    if (_caret > 0) { m_Text = m_Text.Remove(_caret - 1, 1); _caret--; changed = true; }
                }
                else if (ch is '\n' or '\r')
                {
                    if (lineType == LineType.MultiLineNewline) changed |= Insert("\n");
                    else
                    {
                        // Edits made earlier in this frame are reported first, so listeners get
                        // onValueChanged before onSubmit.
                        if (changed) { UpdateLabel(); onValueChanged.Invoke(m_Text); changed = false; }
                        onSubmit.Invoke(m_Text);
                        // Dropping the selection ends the edit by way of OnDeselect; characters
                        // after the Return in this frame's input are discarded.
                        EventSystem.current.SetSelectedGameObject(null);
                        return;
                    }
                }
                else changed |= Insert(ch.ToString());
            }
            if (Input.GetKeyDown(KeyCode.Delete) && _caret < m_Text.Length) { m_Text = m_Text.Remove(_caret, 1); changed = true; }
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) _caret = Math.Max(0, _caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) _caret = Math.Min(m_Text.Length, _caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = m_Text.Length;
        UpdateLabel();
        // One event covers the frame's edits, raised after the label is up to date.
        if (changed) onValueChanged.Invoke(m_Text);
    }

    /// <summary>
    /// Inserts at the caret and returns whether the text changed; the caller refreshes the label
    /// and raises the event.
    /// </summary>
    bool Insert(string s)
    {
        if (m_CharacterLimit > 0 && m_Text.Length >= m_CharacterLimit) return false;
        string ok = lineType == LineType.MultiLineNewline && s == "\n" ? s : Filter(s, _caret, m_Text);
        if (ok.Length == 0) return false;
        if (m_CharacterLimit > 0 && m_Text.Length + ok.Length > m_CharacterLimit) ok = ok[..(m_CharacterLimit - m_Text.Length)];
        m_Text = m_Text.Insert(_caret, ok);
        _caret += ok.Length;
        _focusTime = Time.realtimeSinceStartupAsDouble; // the caret stays solid while typing
        return true;
    }

    protected override void LateUpdate()
    {
        if (!Object.IsLive(textComponent)) return;
        // One cycle lasts 1 / caretBlinkRate seconds, half on and half off: at 0.85 that is about
        // 0.59 s each. A rate of 0 or less keeps the caret lit.
        bool blinkOn = caretBlinkRate <= 0f || ((Time.realtimeSinceStartupAsDouble - _focusTime) * caretBlinkRate * 2.0) % 2.0 < 1.0;
        textComponent!.caretIndex = _focused && blinkOn ? _caret : -1;
    }

    void UpdateLabel()
    {
        if (Object.IsLive(textComponent))
        {
            textComponent!.supportRichText = false;
            // The mask has one character per character of text, so _caret is a valid index in both
            // forms. Pin is not masked.
            textComponent.text = contentType == ContentType.Password ? new string(asteriskChar, m_Text.Length) : m_Text;
            textComponent.caretColor = caretColor;
            textComponent.caretWidth = caretWidth;
            textComponent.caretIndex = _focused ? _caret : -1;
        }
        if (Object.IsLive(placeholder)) placeholder!.enabled = m_Text.Length == 0;
    }
}
