namespace Ironyard.Kits.TouchInput;

/// <summary>Which key scheme a vehicle reads.</summary>
public enum VehicleKind { None = 0, Car = 1, Bike = 2, Aircraft = 3 }

/// <summary>While <see cref="Source"/> is held, the pad bridge holds <see cref="Target"/>.</summary>
public readonly record struct KeyBinding(KeyCode Source, KeyCode Target);

/// <summary>
/// The keys each vehicle kind reads and where the pad (and, for the car, W/A/S/D) finds them.
/// The engine already turns the left stick into W/A/S/D and the D-pad into the arrows, and feeds
/// the sticks into the "Horizontal", "Vertical", "Mouse X" and "Mouse Y" axes.
/// Pad (Xbox layout): A 0, B 1, X 2, Y 3 (enter/leave), LB 4, RB 5, Back 6, Start 7, L3 8, R3 9,
/// left trigger 10, right trigger 11.
/// </summary>
public static class VehicleKeyScheme
{
    public const KeyCode PadA = KeyCode.JoystickButton0, PadB = KeyCode.JoystickButton1, PadX = KeyCode.JoystickButton2;
    public const KeyCode PadLB = KeyCode.JoystickButton4, PadRB = KeyCode.JoystickButton5, PadL3 = KeyCode.JoystickButton8;
    public const KeyCode LeftTrigger = KeyCode.JoystickButton10, RightTrigger = KeyCode.JoystickButton11;

    /// <summary>Car: arrows to drive and steer, B handbrake, Space the air kick; W/A/S/D and the left stick drive too.</summary>
    public static readonly KeyBinding[] Car =
    {
        new(KeyCode.W, KeyCode.UpArrow), new(KeyCode.S, KeyCode.DownArrow),
        new(KeyCode.A, KeyCode.LeftArrow), new(KeyCode.D, KeyCode.RightArrow),
        new(RightTrigger, KeyCode.UpArrow), new(LeftTrigger, KeyCode.DownArrow),
        new(PadB, KeyCode.B), new(PadX, KeyCode.B), new(PadA, KeyCode.Space),
    };

    /// <summary>
    /// Bike: W/A/S/D (the left stick already gives them), the mouse buttons lean, left Shift lean
    /// back, left Control lean forward, Space the front brake, left Alt nitrous.
    /// </summary>
    public static readonly KeyBinding[] Bike =
    {
        new(RightTrigger, KeyCode.W), new(LeftTrigger, KeyCode.S),
        new(PadLB, KeyCode.Mouse0), new(PadRB, KeyCode.Mouse1),
        new(PadX, KeyCode.LeftShift), new(PadB, KeyCode.LeftControl),
        new(PadA, KeyCode.Space), new(PadL3, KeyCode.LeftAlt),
    };

    /// <summary>Aircraft: its flight axes come from the sticks; on the runway it drives like the car, the left trigger is the air brake.</summary>
    public static readonly KeyBinding[] Aircraft = Car;

    public static IReadOnlyList<KeyBinding> For(VehicleKind kind) => kind switch
    {
        VehicleKind.Car => Car,
        VehicleKind.Bike => Bike,
        VehicleKind.Aircraft => Aircraft,
        _ => Array.Empty<KeyBinding>(),
    };

    /// <summary>The keys the vehicle itself reads, for on-screen controls: (key, label in words a new player reads; "\n" breaks it).</summary>
    public static IReadOnlyList<(KeyCode key, string label)> OnScreenKeys(VehicleKind kind) => kind switch
    {
        VehicleKind.Car or VehicleKind.Aircraft => new[]
        {
            (KeyCode.LeftArrow, "<"), (KeyCode.RightArrow, ">"), (KeyCode.DownArrow, "Brake\nReverse"), (KeyCode.UpArrow, "Gas"),
            (KeyCode.B, "Hand\nbrake"), (KeyCode.Space, "Air\nkick"),
        },
        VehicleKind.Bike => new[]
        {
            (KeyCode.A, "<"), (KeyCode.D, ">"), (KeyCode.S, "Brake\nReverse"), (KeyCode.W, "Gas"),
            (KeyCode.Mouse0, "Lean\nleft"), (KeyCode.Mouse1, "Lean\nright"), (KeyCode.LeftShift, "Wheelie"), (KeyCode.LeftControl, "Lean\nforward"),
            (KeyCode.Space, "Front\nbrake"), (KeyCode.LeftAlt, "Nitro"),
        },
        _ => Array.Empty<(KeyCode, string)>(),
    };
}
