namespace Ironyard.Engine;

/// <summary>The two cells of an action: a keyboard-or-mouse key and a gamepad button.</summary>
public enum BindingDevice { Keyboard = 0, Pad = 1 }

/// <summary>
/// One control the player can move. <see cref="Key"/> and <see cref="Pad"/> are the codes the
/// game's components read for it (and so its defaults); the binding table decides which physical
/// key or button produces them. <see cref="KeyCode.None"/> means the action has no cell on that
/// device (its note says what drives it instead, "Left stick" for instance).
/// </summary>
public sealed class BindingAction
{
    public readonly string Id;
    public readonly string Label;

    /// <summary>Where the action is read: "" everywhere, else one of <see cref="BindingContexts"/>.</summary>
    public readonly string Context;

    public readonly KeyCode Key;
    public readonly KeyCode Pad;

    /// <summary>Shown on the controls screen but never moved (pause keeps Escape and Start).</summary>
    public readonly bool Fixed;

    /// <summary>Shown in a cell without a key (the stick, the mouse).</summary>
    public readonly string? KeyNote, PadNote;

    public BindingAction(string id, string label, string context, KeyCode key, KeyCode pad,
        bool isFixed = false, string? keyNote = null, string? padNote = null)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("An action needs an id.", nameof(id));
        Id = id;
        Label = label;
        Context = context ?? "";
        Key = key;
        Pad = pad;
        Fixed = isFixed;
        KeyNote = keyNote;
        PadNote = padNote;
    }

    public KeyCode Default(BindingDevice device) => device == BindingDevice.Pad ? Pad : Key;

    /// <summary>True when both can be read at the same moment (one of them everywhere, or the same place).</summary>
    public bool Overlaps(BindingAction other) => Context.Length == 0 || other.Context.Length == 0 || Context == other.Context;

    public bool ActiveIn(string context) => context.Length == 0 || Context.Length == 0 || Context == context;

    public override string ToString() => Id;
}

/// <summary>The places an action is read in; the player's pad bridge says which one is current.</summary>
public static class BindingContexts
{
    public const string Everywhere = "";
    public const string OnFoot = "foot";
    public const string Car = "car";
    public const string Bike = "bike";
}
