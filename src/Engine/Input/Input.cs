namespace Ironyard.Engine;

/// <summary>
/// Keyboard, mouse, gamepad and on-screen controls, read once per frame before the frame
/// updates: GetKeyDown/GetKeyUp are true for exactly one frame. Positions are window pixels
/// with y up from the bottom-left corner, the same space the interface's world corners use.
/// </summary>
public static class Input
{
    static readonly List<IInputSource> Sources = new();
    static readonly InputFrame Frame = new();
    static HashSet<KeyCode> _held = new();
    static HashSet<KeyCode> _previous = new();
    static readonly HashSet<string> Complained = new();
    static Vector2 _mousePosition, _mousePositionDelta, _mouseDelta, _scroll, _leftStick, _rightStick;
    static string _inputString = "";
    static bool _installed;
    static int _polledFrame = -1;

    /// <summary>The stick past this deflection also holds W/A/S/D, so key-reading controls work from a pad.</summary>
    public const float StickKeyThreshold = 0.5f;

    /// <summary>Radial dead zone applied to the gamepad sticks by the device sources.</summary>
    public const float StickDeadZone = 0.19f;

    // ---- sources --------------------------------------------------------------------

    public static void AddSource(IInputSource source)
    {
        EnsureInstalled();
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    public static void RemoveSource(IInputSource source) => Sources.Remove(source);

    public static IReadOnlyList<IInputSource> sources => Sources;

    internal static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Runtime.AddSystem(new InputSystem(), InputSystem.Order);
    }

    // ---- keys -----------------------------------------------------------------------

    public static bool GetKey(KeyCode key) { EnsureInstalled(); return _held.Contains(key); }
    public static bool GetKeyDown(KeyCode key) { EnsureInstalled(); return _held.Contains(key) && !_previous.Contains(key); }
    public static bool GetKeyUp(KeyCode key) { EnsureInstalled(); return !_held.Contains(key) && _previous.Contains(key); }

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    public static bool anyKey => GetAnyHeld();
    public static bool anyKeyDown
    {
        get
        {
            EnsureInstalled();
            foreach (var k in _held) if (!_previous.Contains(k)) return true;
            return false;
        }
    }

    static bool GetAnyHeld() { EnsureInstalled(); return _held.Count > 0; }

    // ---- pointer, wheel, text ---------------------------------------------------------

    /// <summary>Pointer in window pixels, y up from the bottom-left; z is 0.</summary>
    public static Vector3 mousePosition => new(_mousePosition.x, _mousePosition.y, 0f);

    /// <summary>How far the pointer moved since the last frame.</summary>
    public static Vector3 mousePositionDelta => new(_mousePositionDelta.x, _mousePositionDelta.y, 0f);

    public static Vector2 mouseScrollDelta => _scroll;

    /// <summary>Characters typed this frame; '\b' is a backspace and '\n' a return.</summary>
    public static string inputString => _inputString;

    public static bool mousePresent => true;
    public static int touchCount => 0;
    public static bool touchSupported => false;

    // ---- axes and buttons ---------------------------------------------------------------

    /// <summary>A named axis in [-1, 1], smoothed for keys the way players expect from a keyboard.</summary>
    public static float GetAxis(string axisName) => ReadAxis(axisName, raw: false);

    /// <summary>The axis without key smoothing: -1, 0 or 1 for keys.</summary>
    public static float GetAxisRaw(string axisName) => ReadAxis(axisName, raw: true);

    public static bool GetButton(string buttonName) => ButtonKeys(buttonName)?.Any(GetKey) ?? false;
    public static bool GetButtonDown(string buttonName) => ButtonKeys(buttonName)?.Any(GetKeyDown) ?? false;
    public static bool GetButtonUp(string buttonName) => ButtonKeys(buttonName)?.Any(GetKeyUp) ?? false;

    /// <summary>Puts every smoothed axis back to 0 (after a menu opens, for instance).</summary>
    public static void ResetInputAxes()
    {
        foreach (var a in AxisTable.KeyAxes) a.value = 0f;
    }

    static float ReadAxis(string name, bool raw)
    {
        EnsureInstalled();
        if (!AxisTable.Known(name))
        {
            if (Complained.Add(name)) Debug.LogError($"Input axis '{name}' is not set up.");
            return 0f;
        }
        float best = VirtualInput.Axis(name);
        foreach (var a in AxisTable.KeyAxes)
            if (a.name == name) best = Stronger(best, raw ? a.Raw() : a.value);
        float analog = name switch
        {
            "Horizontal" => _leftStick.x,
            "Vertical" => _leftStick.y,
            "Mouse X" => (_mouseDelta.x * AxisTable.MouseSensitivity + _rightStick.x * AxisTable.RightStickSensitivity) * InputBindings.LookX,
            "Mouse Y" => (_mouseDelta.y * AxisTable.MouseSensitivity + _rightStick.y * AxisTable.RightStickSensitivity) * InputBindings.LookY,
            "Mouse ScrollWheel" => _scroll.y * AxisTable.MouseSensitivity,
            _ => 0f,
        };
        return Stronger(best, analog);
    }

    static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static KeyCode[]? ButtonKeys(string name)
    {
        if (AxisTable.Buttons.TryGetValue(name, out var keys)) return keys;
        if (Complained.Add(name)) Debug.LogError($"Input button '{name}' is not set up.");
        return null;
    }

    // ---- the frame -----------------------------------------------------------------------

    internal static void Poll()
    {
        if (_polledFrame == Time.frameCount) return;
        _polledFrame = Time.frameCount;

        Frame.Clear();
        foreach (var s in Sources.OrderBy(x => x.Priority).ToArray())
        {
            try { s.Poll(Frame); }
            catch (Exception e) { Debug.LogError($"Input source {s.GetType().Name} failed: {e.Message}"); }
        }
        InputTap.Polled?.Invoke(Frame);

        (_previous, _held) = (_held, _previous);
        _held.Clear();
        InputBindings.Translate(Frame.Held, _held);
        _held.UnionWith(VirtualInput.Held);
        _leftStick = Frame.LeftStick;
        _rightStick = Frame.RightStick;
        if (_leftStick.x > StickKeyThreshold) _held.Add(KeyCode.D);
        if (_leftStick.x < -StickKeyThreshold) _held.Add(KeyCode.A);
        if (_leftStick.y > StickKeyThreshold) _held.Add(KeyCode.W);
        if (_leftStick.y < -StickKeyThreshold) _held.Add(KeyCode.S);

        var before = _mousePosition;
        if (Frame.Pointer is Vector2 p) _mousePosition = p;
        _mousePositionDelta = _mousePosition - before;
        _mouseDelta = Frame.MouseDelta;
        _scroll = Frame.Scroll;
        _inputString = Frame.Text.ToString();

        float dt = Time.unscaledDeltaTime;
        foreach (var a in AxisTable.KeyAxes) a.Step(_held, dt);
    }

    internal static void Reset()
    {
        Sources.Clear();
        _held.Clear();
        _previous.Clear();
        Complained.Clear();
        _mousePosition = _mousePositionDelta = _mouseDelta = _scroll = _leftStick = _rightStick = Vector2.zero;
        _inputString = "";
        _polledFrame = -1;
        foreach (var a in AxisTable.KeyAxes) a.value = 0f;
        VirtualInput.ReleaseAll();
        InputBindings.ResetState();
        Cursor.Reset();
        _installed = false;
    }
}

/// <summary>Polls the input sources at the start of every frame's update phase.</summary>
internal sealed class InputSystem : IEngineSystem
{
    public const int Order = -100;

    public void BeforeUpdate() => Input.Poll();

    public void Shutdown() => Input.Reset();
}

/// <summary>The named axes and buttons and their keys, with the smoothing of a keyboard axis.</summary>
internal static class AxisTable
{
    /// <summary>Mouse axes are raw pixel deltas scaled by this.</summary>
    public const float MouseSensitivity = 0.1f;
    public const float RightStickSensitivity = 1f;

    internal sealed class KeyAxis
    {
        public readonly string name;
        public readonly KeyCode positive, negative, altPositive, altNegative;
        public float sensitivity = 3f, gravity = 3f, dead = 0.001f;
        public bool snap = true;
        public float value;
        int _raw;

        public KeyAxis(string name, KeyCode positive, KeyCode negative, KeyCode altPositive, KeyCode altNegative)
        {
            this.name = name;
            this.positive = positive;
            this.negative = negative;
            this.altPositive = altPositive;
            this.altNegative = altNegative;
        }

        public float Raw() => _raw;

        /// <summary>Moves toward the keys' target at sensitivity, falls back at gravity, and snaps through 0 on reversal.</summary>
        public void Step(HashSet<KeyCode> held, float dt)
        {
            int target = (held.Contains(positive) || held.Contains(altPositive) ? 1 : 0)
                       - (held.Contains(negative) || held.Contains(altNegative) ? 1 : 0);
            _raw = target;
            if (target != 0)
            {
                if (snap && value != 0f && MathF.Sign(value) != target) value = 0f;
                value = Mathf.MoveTowards(value, target, sensitivity * dt);
            }
            else value = Mathf.MoveTowards(value, 0f, gravity * dt);
            if (MathF.Abs(value) < dead) value = 0f;
        }
    }

    public static readonly KeyAxis[] KeyAxes =
    {
        new("Horizontal", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow),
        new("Vertical", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow),
    };

    static readonly HashSet<string> Names = new() { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" };

    public static bool Known(string name) => Names.Contains(name);

    public static readonly Dictionary<string, KeyCode[]> Buttons = new()
    {
        ["Fire1"] = new[] { KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0 },
        ["Fire2"] = new[] { KeyCode.LeftAlt, KeyCode.Mouse1, KeyCode.JoystickButton1 },
        ["Fire3"] = new[] { KeyCode.LeftShift, KeyCode.Mouse2, KeyCode.JoystickButton2 },
        ["Jump"] = new[] { KeyCode.Space, KeyCode.JoystickButton3 },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 },
        ["Cancel"] = new[] { KeyCode.Escape, KeyCode.JoystickButton1 },
    };
}
