/*
 * Declares the game's bindable actions as one static table, which ControlSettings.Install hands to
 * InputBindings.Define. Each row joins an id, a title, a context and the default key and pad
 * button; some defaults come from the constants of CarHorn, RadioKey, VehicleKeyScheme and
 * VehicleDrivingAction, so a change there carries through to the table. The context strings also
 * link rows to Sections, which gives the headings and their order. KeyName and SectionTitle turn
 * key codes and contexts into display text and keep no state.
 */
using Ironyard.Kits.TouchInput;

namespace Ironyard.Game.Controls;

/// <summary>
/// The controls the game reads, with the key and pad button each component reads today (so the
/// defaults change nothing). Pad names follow the Xbox layout raylib reports: A 0, B 1, X 2, Y 3,
/// LB 4, RB 5, Back 6, Start 7, L3 8, R3 9, LT 10, RT 11.
/// </summary>
public static class ControlActions
{
    /// <summary>
    /// The context lets one key serve several actions: Space is Jump on foot, Air kick in the car
    /// and Front brake on the bike, and T is Ask on foot but Right the bike on the bike.
    /// </summary>
    const string All = BindingContexts.Everywhere, Foot = BindingContexts.OnFoot, Car = BindingContexts.Car, Bike = BindingContexts.Bike;
    /// <summary>
    /// Marks a cell without a default. Fists has None for the pad, while Look has None for both
    /// devices and carries the notes "Mouse" and "Right stick" instead.
    /// </summary>
    const KeyCode None = KeyCode.None;

    /// <summary>
    /// These strings are what ControlSettings writes as JSON property names, so changing one cuts a
    /// player's stored rebinding off from its action. The titles in Table are not stored and can be
    /// reworded.
    /// </summary>
    public const string MoveForward = "move_forward", MoveBack = "move_back", MoveLeft = "move_left", MoveRight = "move_right";
    /// <summary>
    /// Look and Pause are the two actions whose rows are marked isFixed.
    /// </summary>
    public const string Look = "look", EnterExit = "enter_exit", Map = "map", Task = "task", Pause = "pause";
    /// <summary>
    /// Jump has a second use: ControlSettings.Install looks it up to tell whether this table is
    /// already defined.
    /// </summary>
    public const string Run = "run", Jump = "jump", Fire = "fire", Aim = "aim", Reload = "reload", SwitchWeapon = "switch_weapon";
    public const string Fists = "fists", Pistol = "pistol", Ask = "ask", Use = "use", Inventory = "inventory";
    /// <summary>
    /// A row has room for one key and one pad button, so the handbrake's second pad button needs an
    /// id of its own; its keyNote refers back to the first handbrake row.
    /// </summary>
    public const string Accelerate = "accelerate", Brake = "brake", Handbrake = "handbrake", HandbrakeSecond = "handbrake_2", AirKick = "air_kick", Horn = "horn", Radio = "radio";
    /// <summary>
    /// Ids must be unique across contexts, because a stored cell names its device and id but no
    /// context. Hence "bike_brake" here beside the car's "brake", though both rows carry the title
    /// "Brake / reverse".
    /// </summary>
    public const string Throttle = "bike_throttle", BikeBrake = "bike_brake", LeanLeft = "lean_left", LeanRight = "lean_right";
    public const string Wheelie = "wheelie", LeanForward = "lean_forward", FrontBrake = "front_brake", Nitrous = "nitrous", RightBike = "right_bike";

    /// <summary>The sections of the controls screen, in order, with their titles.</summary>
    public static readonly (string context, string title)[] Sections =
    {
        (All, "General"), (Foot, "On foot"), (Car, "Car"), (Bike, "Bike"),
    };

    /// <summary>
    /// Arguments run id, title, context, keyboard default, pad default: Jump is Space and
    /// JoystickButton0, on foot. Saved settings hold just the cells that differ from these
    /// defaults, so editing a default also changes the control for players who never rebound it. A
    /// new action needs an id constant above and a row here, with a context that Sections lists if
    /// it is to have its own heading.
    /// </summary>
    public static readonly BindingAction[] Table =
    {
        // Everywhere. The stick and the arrow keys always move as well; menus keep the arrows.
        new(MoveForward, "Move forward", All, KeyCode.W, None, padNote: "Left stick"),
        new(MoveBack, "Move back", All, KeyCode.S, None, padNote: "Left stick"),
        new(MoveLeft, "Move left", All, KeyCode.A, None, padNote: "Left stick"),
        new(MoveRight, "Move right", All, KeyCode.D, None, padNote: "Left stick"),
        new(Look, "Look", All, None, None, isFixed: true, keyNote: "Mouse", padNote: "Right stick"),
        new(EnterExit, "Enter / exit vehicle", All, Ironyard.Kits.Driving.VehicleDrivingAction.DefaultEnterKey, Ironyard.Kits.Driving.VehicleDrivingAction.DefaultEnterButton),
        new(Map, "Map", All, KeyCode.M, KeyCode.JoystickButton9),
        new(Task, "Show task", All, KeyCode.Tab, KeyCode.JoystickButton6),
        new(Pause, "Pause / back", All, KeyCode.Escape, KeyCode.JoystickButton7, isFixed: true),

        new(Run, "Run", Foot, KeyCode.LeftShift, KeyCode.JoystickButton8),
        new(Jump, "Jump", Foot, KeyCode.Space, KeyCode.JoystickButton0),
        new(Fire, "Fire", Foot, KeyCode.Mouse0, KeyCode.JoystickButton11),
        new(Aim, "Aim", Foot, KeyCode.Mouse1, KeyCode.JoystickButton10),
        new(Reload, "Reload", Foot, KeyCode.R, KeyCode.JoystickButton2),
        new(SwitchWeapon, "Switch weapon", Foot, KeyCode.Q, KeyCode.JoystickButton5),
        new(Fists, "Fists", Foot, KeyCode.Alpha1, None),
        new(Pistol, "Pistol", Foot, KeyCode.Alpha2, None),
        new(Ask, "Ask (talk)", Foot, KeyCode.T, KeyCode.JoystickButton4),
        new(Use, "Use computer", Foot, KeyCode.E, KeyCode.JoystickButton3),
        new(Inventory, "Inventory", Foot, KeyCode.I, None),

        // The car reads the arrows; the pad bridge turns W/A/S/D and the triggers into them.
        new(Accelerate, "Accelerate", Car, None, VehicleKeyScheme.RightTrigger, keyNote: "Move forward"),
        new(Brake, "Brake / reverse", Car, None, VehicleKeyScheme.LeftTrigger, keyNote: "Move back"),
        new(Handbrake, "Handbrake", Car, KeyCode.B, VehicleKeyScheme.PadB),
        new(HandbrakeSecond, "Handbrake (2nd)", Car, None, VehicleKeyScheme.PadX, keyNote: "Handbrake key"),
        new(AirKick, "Air kick", Car, KeyCode.Space, VehicleKeyScheme.PadA),
        new(Horn, "Horn", Car, CarHorn.Key, CarHorn.PadButton),
        new(Radio, "Radio: next song", Car, RadioKey.Key, RadioKey.PadButton),

        new(Throttle, "Throttle", Bike, None, VehicleKeyScheme.RightTrigger, keyNote: "Move forward"),
        new(BikeBrake, "Brake / reverse", Bike, None, VehicleKeyScheme.LeftTrigger, keyNote: "Move back"),
        new(LeanLeft, "Lean left", Bike, KeyCode.Mouse0, VehicleKeyScheme.PadLB),
        new(LeanRight, "Lean right", Bike, KeyCode.Mouse1, VehicleKeyScheme.PadRB),
        new(Wheelie, "Wheelie", Bike, KeyCode.LeftShift, VehicleKeyScheme.PadX),
        new(LeanForward, "Lean forward", Bike, KeyCode.LeftControl, VehicleKeyScheme.PadB),
        new(FrontBrake, "Front brake", Bike, KeyCode.Space, VehicleKeyScheme.PadA),
        new(Nitrous, "Nitrous", Bike, KeyCode.LeftAlt, VehicleKeyScheme.PadL3),
        new(RightBike, "Right the bike", Bike, KeyCode.T, None),
    };

    /// <summary>A key or button as the screen shows it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "none",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        >= KeyCode.Mouse3 and <= KeyCode.Mouse6 => $"Mouse {key - KeyCode.Mouse0 + 1}",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(),
        >= KeyCode.A and <= KeyCode.Z => key.ToString(),
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.JoystickButton0 => "A",
        KeyCode.JoystickButton1 => "B",
        KeyCode.JoystickButton2 => "X",
        KeyCode.JoystickButton3 => "Y",
        KeyCode.JoystickButton4 => "LB",
        KeyCode.JoystickButton5 => "RB",
        KeyCode.JoystickButton6 => "Back",
        KeyCode.JoystickButton7 => "Start",
        KeyCode.JoystickButton8 => "L3",
        KeyCode.JoystickButton9 => "R3",
        KeyCode.JoystickButton10 => "LT",
        KeyCode.JoystickButton11 => "RT",
        >= KeyCode.JoystickButton12 and <= KeyCode.JoystickButton19 => $"Pad {key - KeyCode.JoystickButton0}",
        _ => key.ToString(),
    };

    /// <summary>
    /// With no match, FirstOrDefault yields a default tuple whose title is null, despite its
    /// non-nullable type, so an unlisted context reads "General" instead of failing.
    /// </summary>
    public static string SectionTitle(string context) => Sections.FirstOrDefault(s => s.context == context).title ?? "General";
}
