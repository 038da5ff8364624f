namespace Ironyard.App.Automation;

public enum ScriptVerb
{
    Wait, Key, Hold, Click, Pointer, Type, Screenshot,
    ExpectMenu, ExpectPopup, ExpectActive, ExpectText, ExpectLog, ExpectPref, Teleport, Quit, SteerTo,
    SteerToObject, AimAt, WaitLog, LookAt,
}

public enum KeyMode { Down, Up, Tap }

/// <summary>One line of an automation script, parsed.</summary>
public sealed record ScriptAction(int Line, ScriptVerb Verb)
{
    /// <summary>The path, text, file, probe value, preference key or object name.</summary>
    public string Text { get; init; } = "";
    /// <summary>The expected text (expect-text) or value (expect-pref).</summary>
    public string Value { get; init; } = "";
    public Ironyard.Engine.KeyCode Key { get; init; }
    public KeyMode Mode { get; init; }
    /// <summary>Seconds (wait, hold, wait-log), the pointer's x or the teleport's x.</summary>
    public float Number { get; init; }
    /// <summary>The pointer's y or the teleport's y.</summary>
    public float Number2 { get; init; }
    /// <summary>steer-to / fly-to: the target point; with steer-to-object, the radius that counts as there, the seconds allowed (aim-at too), the top speed.</summary>
    public Ironyard.Engine.Vector3 Point { get; init; }
    public bool UseHeight { get; init; }
    public float Radius { get; init; }
    public float Seconds { get; init; }
    public float Cruise { get; init; }
    /// <summary>The teleport's z.</summary>
    public float Number3 { get; init; }
    /// <summary>The heading a teleport turns the player to (degrees about y); NaN keeps it.</summary>
    public float Yaw { get; init; } = float.NaN;
}
