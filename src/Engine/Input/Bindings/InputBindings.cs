namespace Ironyard.Engine;

/// <summary>
/// The player's bindings: which physical key or button produces each code the game reads.
/// <see cref="Input"/> translates the devices' keys through it once a frame, so a component that
/// reads <c>Input.GetKey(KeyCode.F)</c> follows the rebinding of enter/exit without knowing.
///
/// Rules of the translation, for the actions read in the current <see cref="Context"/>:
/// a code that belongs to an action is held only while a key bound to that action is held (so an
/// old default stops working once moved away); a physical key bound to actions holds each of their
/// codes (two actions on one key both fire: a conflict the controls screen marks); every other key
/// passes through as itself (menus, typing, the arrow keys). Actions of other contexts leave their
/// codes alone, so Space can be jump on foot and the front brake on the bike. On-screen buttons and
/// the stick's W/A/S/D press the game's codes directly and are not translated.
/// </summary>
public static class InputBindings
{
    static readonly List<BindingAction> ActionList = new();
    static readonly Dictionary<(string, BindingDevice), KeyCode> Bound = new();
    static readonly Dictionary<string, Compiled> CompiledByContext = new();
    static HashSet<KeyCode> _physical = new(), _physicalBefore = new();
    static float _sensitivity = 1f;

    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f, DefaultSensitivity = 1f;

    /// <summary>Keys no action may take: Escape and the pad's Start always pause or go back, F11 and F12 are the window's.</summary>
    public static readonly IReadOnlyList<KeyCode> Reserved = new[] { KeyCode.Escape, KeyCode.JoystickButton7, KeyCode.F11, KeyCode.F12 };

    /// <summary>Raised after any binding or look setting changes (the screen redraws, the store saves).</summary>
    public static event Action? Changed;

    public static IReadOnlyList<BindingAction> Actions => ActionList;

    /// <summary>Where the player is now ("" when nobody says: every action is read).</summary>
    public static string Context { get; set; } = BindingContexts.Everywhere;

    /// <summary>Multiplies the look axes ("Mouse X", "Mouse Y") from the mouse and the right stick.</summary>
    public static float MouseSensitivity
    {
        get => _sensitivity;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
            if (v == _sensitivity) return;
            _sensitivity = v;
            Changed?.Invoke();
        }
    }

    static bool _invertY;

    /// <summary>Turns "Mouse Y" round: pushing the mouse or the stick up looks down.</summary>
    public static bool InvertY
    {
        get => _invertY;
        set
        {
            if (value == _invertY) return;
            _invertY = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Factors <see cref="Input"/> puts on the devices' look motion.</summary>
    internal static float LookX => _sensitivity;
    internal static float LookY => _invertY ? -_sensitivity : _sensitivity;

    // ---- the table -------------------------------------------------------------------------

    /// <summary>Sets the game's actions, every one at its defaults.</summary>
    public static void Define(IEnumerable<BindingAction> actions)
    {
        var list = actions.ToList();
        var dup = list.GroupBy(a => a.Id).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new ArgumentException($"Two actions are called '{dup.Key}'.");
        ActionList.Clear();
        ActionList.AddRange(list);
        Bound.Clear();
        Invalidate();
    }

    public static BindingAction? Find(string id) => ActionList.FirstOrDefault(a => a.Id == id);

    /// <summary>The physical key bound to the action's cell; None when it has no cell or was cleared.</summary>
    public static KeyCode Get(string id, BindingDevice device)
    {
        var a = Find(id);
        if (a is null) return KeyCode.None;
        return Bound.TryGetValue((id, device), out var k) ? k : a.Default(device);
    }

    public static bool IsPadButton(KeyCode key) => key >= KeyCode.JoystickButton0 && key <= KeyCode.JoystickButton19;

    /// <summary>Whether <paramref name="key"/> may go into a cell of that device; the reason when not.</summary>
    public static bool CanBind(BindingDevice device, KeyCode key, out string reason)
    {
        reason = "";
        if (key == KeyCode.None) { reason = "no key"; return false; }
        if (Reserved.Contains(key)) { reason = $"{key} is kept for pause and the window"; return false; }
        if (device == BindingDevice.Pad && !IsPadButton(key)) { reason = "a pad cell takes a pad button"; return false; }
        if (device == BindingDevice.Keyboard && IsPadButton(key)) { reason = "a key cell takes a key or mouse button"; return false; }
        return true;
    }

    /// <summary>
    /// Actions that read the same code on that device where this one is read: the game cannot tell
    /// them apart, so they move together (enter/exit and using a computer share the pad's Y).
    /// </summary>
    public static IEnumerable<BindingAction> Linked(BindingAction action, BindingDevice device)
    {
        var code = action.Default(device);
        if (code == KeyCode.None) yield break;
        foreach (var other in ActionList)
            if (!ReferenceEquals(other, action) && !other.Fixed && other.Default(device) == code && other.Overlaps(action))
                yield return other;
    }

    /// <summary>Binds the action's cell (and the cells linked to it) to the key; false, with a log line, when refused.</summary>
    public static bool Rebind(string id, BindingDevice device, KeyCode key)
    {
        var a = Find(id);
        if (a is null) { Debug.LogWarning($"Controls: no action '{id}' to bind."); return false; }
        if (a.Fixed || a.Default(device) == KeyCode.None) { Debug.LogWarning($"Controls: {a.Label} has no {device} cell to change."); return false; }
        if (!CanBind(device, key, out var reason)) { Debug.LogWarning($"Controls: {a.Label} cannot take {key}: {reason}."); return false; }
        Set(a, device, key);
        foreach (var l in Linked(a, device).ToList()) Set(l, device, key);
        Invalidate();
        Debug.Log($"Controls: {a.Label} ({device}) bound to {key}.");
        Changed?.Invoke();
        return true;
    }

    /// <summary>Leaves the cell without a key: nothing produces its code any more.</summary>
    public static bool Unbind(string id, BindingDevice device)
    {
        var a = Find(id);
        if (a is null || a.Fixed || a.Default(device) == KeyCode.None) return false;
        Set(a, device, KeyCode.None);
        foreach (var l in Linked(a, device).ToList()) Set(l, device, KeyCode.None);
        Invalidate();
        Debug.Log($"Controls: {a.Label} ({device}) cleared.");
        Changed?.Invoke();
        return true;
    }

    static void Set(BindingAction a, BindingDevice device, KeyCode key)
    {
        if (key == a.Default(device)) Bound.Remove((a.Id, device));
        else Bound[(a.Id, device)] = key;
    }

    /// <summary>Every action back on its default key and button, the look back to normal.</summary>
    public static void ResetToDefaults()
    {
        Bound.Clear();
        _sensitivity = DefaultSensitivity;
        _invertY = false;
        Invalidate();
        Debug.Log("Controls: back to the default keys.");
        Changed?.Invoke();
    }

    /// <summary>The cells that differ from their defaults.</summary>
    public static IEnumerable<(string id, BindingDevice device, KeyCode key)> Overrides()
    {
        foreach (var a in ActionList)
            foreach (var d in new[] { BindingDevice.Keyboard, BindingDevice.Pad })
                if (Bound.TryGetValue((a.Id, d), out var k)) yield return (a.Id, d, k);
    }

    /// <summary>Puts stored cells and look settings back in one go; a cell that names no action or a refused key is skipped with a log line.</summary>
    public static void Load(IEnumerable<(string id, BindingDevice device, KeyCode key)> cells, float sensitivity, bool invertY)
    {
        Bound.Clear();
        foreach (var (id, device, key) in cells)
        {
            var a = Find(id);
            if (a is null) { Debug.LogWarning($"Controls: a stored binding names no action '{id}'; left out."); continue; }
            if (a.Fixed || a.Default(device) == KeyCode.None) continue;
            if (key != KeyCode.None && !CanBind(device, key, out var reason))
            {
                Debug.LogWarning($"Controls: the stored {key} for {a.Label} is refused ({reason}); its default stays.");
                continue;
            }
            Set(a, device, key);
        }
        _sensitivity = float.IsFinite(sensitivity) ? Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
        _invertY = invertY;
        Invalidate();
        Changed?.Invoke();
    }

    /// <summary>
    /// Other actions on the same physical key where this one is read too: both fire on that key.
    /// Linked actions are one control and no conflict.
    /// </summary>
    public static List<BindingAction> Conflicts(string id, BindingDevice device)
    {
        var result = new List<BindingAction>();
        var a = Find(id);
        if (a is null || a.Fixed) return result;
        var key = Get(id, device);
        if (key == KeyCode.None) return result;
        var linked = Linked(a, device).ToHashSet();
        foreach (var other in ActionList)
        {
            if (ReferenceEquals(other, a) || other.Fixed || linked.Contains(other) || !other.Overlaps(a)) continue;
            if (Get(other.Id, device) == key) result.Add(other);
        }
        return result;
    }

    // ---- the frame ---------------------------------------------------------------------------

    sealed class Compiled
    {
        public readonly HashSet<KeyCode> Claimed = new();
        public (KeyCode physical, KeyCode code)[] Map = Array.Empty<(KeyCode, KeyCode)>();
    }

    static void Invalidate() => CompiledByContext.Clear();

    static Compiled For(string context)
    {
        if (CompiledByContext.TryGetValue(context, out var c)) return c;
        c = new Compiled();
        var map = new List<(KeyCode, KeyCode)>();
        foreach (var a in ActionList)
        {
            if (a.Fixed || !a.ActiveIn(context)) continue;
            foreach (var d in new[] { BindingDevice.Keyboard, BindingDevice.Pad })
            {
                var code = a.Default(d);
                if (code == KeyCode.None) continue;
                c.Claimed.Add(code);
                var key = Get(a.Id, d);
                if (key != KeyCode.None && !map.Contains((key, code))) map.Add((key, code));
            }
        }
        c.Map = map.ToArray();
        CompiledByContext[context] = c;
        return c;
    }

    /// <summary>Turns the devices' keys into the codes the game reads (adds to <paramref name="into"/>).</summary>
    internal static void Translate(HashSet<KeyCode> physical, HashSet<KeyCode> into)
    {
        (_physicalBefore, _physical) = (_physical, _physicalBefore);
        _physical.Clear();
        _physical.UnionWith(physical);
        _physical.UnionWith(VirtualInput.Held);

        if (ActionList.Count == 0) { into.UnionWith(physical); return; }
        var c = For(Context ?? "");
        foreach (var k in physical)
            if (!c.Claimed.Contains(k)) into.Add(k);
        foreach (var (p, code) in c.Map)
            if (physical.Contains(p)) into.Add(code);
    }

    // ---- the keys as pressed, before the bindings (the pointer's clicks, the controls screen) ----
    // Devices and on-screen controls both count: what a finger or a script presses is pressed.

    public static bool GetPhysicalKey(KeyCode key) { Input.EnsureInstalled(); return _physical.Contains(key); }
    public static bool GetPhysicalKeyDown(KeyCode key) { Input.EnsureInstalled(); return _physical.Contains(key) && !_physicalBefore.Contains(key); }
    public static bool GetPhysicalKeyUp(KeyCode key) { Input.EnsureInstalled(); return !_physical.Contains(key) && _physicalBefore.Contains(key); }

    /// <summary>The first key or button that went down this frame, in code order; None when none did.</summary>
    public static KeyCode FirstPhysicalKeyDown(Func<KeyCode, bool>? accept = null)
    {
        KeyCode best = KeyCode.None;
        foreach (var k in _physical)
            if (!_physicalBefore.Contains(k) && (accept is null || accept(k)) && (best == KeyCode.None || k < best)) best = k;
        return best;
    }

    /// <summary>Between runs: the actions stay defined, every cell and the look go back to defaults, no key is held.</summary>
    internal static void ResetState()
    {
        Bound.Clear();
        Invalidate();
        Context = BindingContexts.Everywhere;
        _sensitivity = DefaultSensitivity;
        _invertY = false;
        _physical.Clear();
        _physicalBefore.Clear();
        Changed = null;
    }
}
