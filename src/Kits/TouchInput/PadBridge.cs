namespace Ironyard.Kits.TouchInput;

/// <summary>
/// Presses the keys of the current vehicle's scheme (<see cref="VehicleKeyScheme"/>) from the pad's
/// buttons and triggers (and, for the car, from W/A/S/D and the left stick), so vehicles that read
/// only key states drive from the keyboard, the pad and the on-screen buttons alike. Holds are
/// counted (<see cref="VirtualKeyHolds"/>); everything it holds is let go when the kind changes
/// or the bridge is switched off. A press shows to the vehicle from the next frame.
/// </summary>
public class PadBridge : Component
{
    VehicleKind _kind;
    readonly HashSet<KeyCode> _holding = new();
    readonly HashSet<KeyCode> _wanted = new();

    /// <summary>The scheme in use; <see cref="VehicleKind.None"/> on foot.</summary>
    public VehicleKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            LetGoAll();
            _kind = value;
            if (isActiveAndEnabled) SetContext();
        }
    }

    public IReadOnlyCollection<KeyCode> Holding => _holding;

    protected override void Update() => Bridge();

    /// <summary>Which of the player's bindings are read: the on-foot ones, the car's or the bike's.</summary>
    public static string ContextOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Car or VehicleKind.Aircraft => BindingContexts.Car,
        VehicleKind.Bike => BindingContexts.Bike,
        _ => BindingContexts.OnFoot,
    };

    static PadBridge? _contextOwner;

    void SetContext() { _contextOwner = this; InputBindings.Context = ContextOf(_kind); }

    void DropContext()
    {
        if (!ReferenceEquals(_contextOwner, this)) return;
        _contextOwner = null;
        InputBindings.Context = BindingContexts.Everywhere;
    }

    protected override void OnEnable() => SetContext();

    /// <summary>Brings the held keys in line with the pad now.</summary>
    public void Bridge()
    {
        _wanted.Clear();
        foreach (var b in VehicleKeyScheme.For(_kind))
            if (Input.GetKey(b.Source)) _wanted.Add(b.Target);
        foreach (var k in _holding.ToArray())
            if (!_wanted.Contains(k)) { _holding.Remove(k); VirtualKeyHolds.Let(k); }
        foreach (var k in _wanted)
            if (_holding.Add(k)) VirtualKeyHolds.Hold(k);
    }

    void LetGoAll()
    {
        foreach (var k in _holding) VirtualKeyHolds.Let(k);
        _holding.Clear();
    }

    protected override void OnDisable() { LetGoAll(); DropContext(); }

    protected override void OnDestroy() { LetGoAll(); DropContext(); }
}
