namespace Ironyard.Engine;

/// <summary>
/// Input injected by tests and automation. Calls between two polls take effect at the next
/// poll, so a press made now shows as GetKeyDown in the next frame; a tap is held for exactly
/// one frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<KeyCode> _held = new();
    readonly HashSet<KeyCode> _tapped = new();
    readonly HashSet<KeyCode> _releaseAtNextPoll = new();
    readonly System.Text.StringBuilder _text = new();
    Vector2 _pointer;
    bool _pointerMoved;
    Vector2 _mouseDelta, _scroll, _leftStick, _rightStick;

    public Vector2 pointer => _pointer;

    /// <summary>Polled after the devices, so its pointer wins when both move it.</summary>
    public int Priority { get; set; }

    /// <summary>
    /// Once placed, the pointer is reported every frame, so the real mouse cannot move it away
    /// (a script owns the pointer while it runs).
    /// </summary>
    public bool PinsPointer { get; set; }

    bool _pointerPlaced;

    public bool IsHeld(KeyCode key) => _held.Contains(key);

    public void Press(KeyCode key)
    {
        if (key == KeyCode.None) return;
        _held.Add(key);
        _releaseAtNextPoll.Remove(key);
    }

    public void Release(KeyCode key)
    {
        _held.Remove(key);
        _tapped.Remove(key);
    }

    /// <summary>Down for the next frame only, up on the one after.</summary>
    public void Tap(KeyCode key)
    {
        if (key == KeyCode.None) return;
        _held.Add(key);
        _tapped.Add(key);
    }

    public void ReleaseAll()
    {
        _held.Clear();
        _tapped.Clear();
        _releaseAtNextPoll.Clear();
    }

    /// <summary>Places the pointer (pixels, y up) without producing mouse-axis motion.</summary>
    public void MovePointer(Vector2 position)
    {
        _pointer = position;
        _pointerMoved = true;
        _pointerPlaced = true;
    }

    /// <summary>Raw mouse motion, as "Mouse X"/"Mouse Y" see it.</summary>
    public void MoveMouse(Vector2 delta) => _mouseDelta += delta;

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void Type(string text) => _text.Append(text);

    public void SetSticks(Vector2 left, Vector2 right)
    {
        _leftStick = left;
        _rightStick = right;
    }

    public void ButtonDown(int button = 0) => Press(KeyCode.Mouse0 + button);
    public void ButtonUp(int button = 0) => Release(KeyCode.Mouse0 + button);

    public void Poll(InputFrame frame)
    {
        foreach (var k in _releaseAtNextPoll) _held.Remove(k);
        _releaseAtNextPoll.Clear();

        frame.Held.UnionWith(_held);
        foreach (var k in _tapped) _releaseAtNextPoll.Add(k);
        _tapped.Clear();

        if (_pointerMoved || (PinsPointer && _pointerPlaced)) frame.Pointer = _pointer;
        _pointerMoved = false;
        frame.MouseDelta += _mouseDelta;
        frame.Scroll += _scroll;
        frame.Text.Append(_text);
        frame.LeftStick = InputFrame.Stronger(frame.LeftStick, _leftStick);
        frame.RightStick = InputFrame.Stronger(frame.RightStick, _rightStick);
        _mouseDelta = _scroll = Vector2.zero;
        _text.Clear();
    }
}
