/*
 * Turns pointer and selection events into the visible state of a control, and into clicks for a
 * button. The event handlers only set flags and call Refresh, which derives one state from the
 * flags and interactability and passes it to DoStateTransition when it differs from the one shown.
 * Update repeats that check each frame, since interactability can change from outside without an
 * event. Enabling applies the state at once, and disabling clears the flags so no old hover or
 * press survives.
 */
namespace Ironyard.Engine;

/// <summary>Tints of a control in each of its states, multiplied into its target graphic.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a fresh value on each read, so changing the result does not alter the defaults. The
    /// disabled tint is also about half transparent (128 of 255).
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) => normalColor == o.normalColor && highlightedColor == o.highlightedColor &&
        pressedColor == o.pressedColor && selectedColor == o.selectedColor && disabledColor == o.disabledColor &&
        colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;
    public override readonly bool Equals(object? obj) => obj is ColorBlock o && Equals(o);
    /// <summary>
    /// The hash leaves out some compared fields. Equal blocks still hash alike, and blocks that
    /// differ only in those fields collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor);
}

/// <summary>Sprites a control swaps in for its states.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls: interactable or not (also through the canvas groups above), and a
/// tint or sprite per state: normal, highlighted under the pointer, pressed, disabled.
/// There is no keyboard navigation between controls; a control is selected only when code
/// (or an input field taking focus) selects it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] bool m_Interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    [SerializeField] Graphic? m_TargetGraphic;

    bool _pointerInside, _pointerDown, _selected;
    /// <summary>
    /// The state last applied. -1 matches no real state, so the next Refresh while active is sure
    /// to run a transition.
    /// </summary>
    SelectionState _shown = (SelectionState)(-1);

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // Give up the selection before refreshing, so a control that was just switched off
            // does not remain the event system's selected object.
            if (!value && Object.IsLive(EventSystem.current.currentSelectedGameObject) &&
                ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject))
                EventSystem.current.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    /// <summary>The graphic the state tint applies to (the image on this object unless set).</summary>
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        // The refresh is forced because the state itself has not changed: an ordinary one would
        // return early and leave the new graphic without its tint.
        set { m_TargetGraphic = value; Refresh(true); }
    }

    public Image? image
    {
        // Null when the target graphic is some other kind of graphic.
        get => m_TargetGraphic as Image;
        set => m_TargetGraphic = value;
    }

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;
    protected bool hasSelection => _selected;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(gameObject);

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// Looks only at the held button, not at where the pointer is. It stays true when the pointer
    /// is dragged off the control, while the Pressed state also needs the pointer inside.
    /// </summary>
    protected bool IsPressed() => IsActive() && IsInteractable() && _pointerDown;

    protected override void Awake()
    {
        // Fills in the graphic only when none was assigned, so a target on another object is kept.
        if (m_TargetGraphic is null) m_TargetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        // Forget the pointer and selection, so enabling the control later does not bring back a
        // hover or press from before.
        _pointerInside = _pointerDown = _selected = false;
        _shown = (SelectionState)(-1);
        // Take the tint off with no fade, because Update no longer refreshes a disabled control.
        if (transition == Transition.ColorTint && Object.IsLive(m_TargetGraphic))
            m_TargetGraphic!.CrossFadeColor(Color.white, 0f, true, true);
    }

    // A canvas group above may change at any time: re-check the shown state each frame.
    protected override void Update() => Refresh(false);

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests is the priority. Disabled beats everything, and hover beats
            // selection, so a selected control under the pointer shows Highlighted. With the
            // button held but the pointer dragged outside, it falls through to Selected or Normal.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            if (_selected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    protected void Refresh(bool instant)
    {
        // Property changes on an inactive control show nothing yet; OnEnable applies the resulting
        // state when it becomes active.
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        // This makes the call from Update cheap and keeps a running fade from being restarted each
        // frame. An instant refresh goes through even when the state is the same.
        if (state == _shown && !instant) return;
        _shown = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            // The guards make a missing target graphic, or one that is not an Image when swapping
            // sprites, a silent no-op.
            case Transition.ColorTint when Object.IsLive(m_TargetGraphic):
                var tint = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                m_TargetGraphic!.CrossFadeColor(tint * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap when m_TargetGraphic is Image img:
                // Normal, and any state whose sprite is unset, writes null and so removes the
                // override of the previous state.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void Select()
    {
        // A request made while a selection change is already under way is dropped, not queued,
        // which keeps select handlers from starting a nested change.
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // The press flag is left alone, so moving back in with the button still held shows Pressed
        // again.
        _pointerInside = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button must not end a left press that is still held.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        Refresh(false);
    }
}

/// <summary>A push button: a left click (press and release on it) raises <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : SceneEvent { }

    public ButtonClickedEvent onClick = new();

    void Press()
    {
        // Checked when the click or submit arrives, not when the press began, so a button disabled
        // in between raises nothing.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Only the pointer route filters by button. OnSubmit carries no button and goes straight
        // to Press.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
