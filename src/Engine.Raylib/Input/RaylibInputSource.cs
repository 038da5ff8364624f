/*
 * Turns raylib's current device state into one InputFrame per call of Poll. Two static tables pair
 * raylib's keys and mouse buttons with engine key codes, and a third does so for the pad; Poll
 * walks them and adds the code of whatever is down. The instance fields remember the last pointer
 * position and the cursor state last handed to raylib, so that only changes are passed on. Stick
 * readings go through DeadZone before they are merged into the frame.
 */
using Raylib_cs;

namespace Ironyard.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and the first gamepad from raylib, in the engine's terms: key codes,
/// pointer in window pixels with y up, typed characters (Backspace as '\b', Return as '\n'),
/// sticks with a radial dead zone. It also applies the cursor lock and visibility.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Built once when the type is initialised, then only read. Poll tests each entry in turn, so a
    /// key missing from the table never reaches the engine as held.
    /// </summary>
    static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeys();

    static readonly (MouseButton button, KeyCode code)[] Buttons =
    {
        (MouseButton.Left, KeyCode.Mouse0), (MouseButton.Right, KeyCode.Mouse1), (MouseButton.Middle, KeyCode.Mouse2),
        (MouseButton.Side, KeyCode.Mouse3), (MouseButton.Extra, KeyCode.Mouse4), (MouseButton.Forward, KeyCode.Mouse5),
        (MouseButton.Back, KeyCode.Mouse6),
    };

    // raylib remaps pads to the Xbox layout: A, B, X, Y, bumpers, back, start, stick clicks.
    static readonly (GamepadButton button, KeyCode code)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0), (GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButton2), (GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickButton4), (GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (GamepadButton.MiddleLeft, KeyCode.JoystickButton6), (GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (GamepadButton.LeftThumb, KeyCode.JoystickButton8), (GamepadButton.RightThumb, KeyCode.JoystickButton9),
        // raylib reports the triggers pulled past a tenth as buttons too.
        (GamepadButton.LeftTrigger2, KeyCode.JoystickButton10), (GamepadButton.RightTrigger2, KeyCode.JoystickButton11),
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow), (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow), (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    /// <summary>
    /// Starts as NaN so that no real position equals it and the first poll counts as a move.
    /// </summary>
    Vector2 _lastPointer = new(float.NaN, float.NaN);
    /// <summary>
    /// The mode and visibility last applied. ApplyCursor compares against them, so the starting
    /// values stand for a free, visible cursor and the first poll calls raylib only if the engine
    /// wants something else.
    /// </summary>
    CursorLockMode _appliedLock = CursorLockMode.None;
    bool _appliedVisible = true;

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // The four loops step both enums together, so they hold only while each run is contiguous
        // and in the same order on both sides: i = 2 pairs KeyboardKey.C with KeyCode.C.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock), (KeyboardKey.NumLock, KeyCode.Numlock),
            (KeyboardKey.PrintScreen, KeyCode.Print), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftWindows), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.RightSuper, KeyCode.RightWindows), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Adds to the frame and clears nothing: Held, Text, MouseDelta and Scroll keep what they
    /// already contain.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        // Comes before the mouse is read, so a lock requested since the last poll is already in
        // force for the readings below.
        ApplyCursor();

        foreach (var (key, code) in Keys)
            if (Raylib_cs.Raylib.IsKeyDown(key)) frame.Held.Add(code);
        foreach (var (button, code) in Buttons)
            if (Raylib_cs.Raylib.IsMouseButtonDown(button)) frame.Held.Add(code);

        int height = Screen.height;
        var m = Raylib_cs.Raylib.GetMousePosition();
        // Raylib measures y down from the top edge. With a height of 720, a mouse y of 100 becomes
        // 620.
        var pointer = new Vector2(m.X, height - m.Y);
        // A mouse at rest, or a locked one, leaves frame.Pointer as it was.
        if (pointer != _lastPointer && Cursor.lockState != CursorLockMode.Locked) frame.Pointer = pointer;
        // Updated even while locked, so releasing the lock does not by itself count as a move from
        // the position before it.
        _lastPointer = pointer;
        var d = Raylib_cs.Raylib.GetMouseDelta();
        // The y sign is turned to match the upward pointer axis.
        frame.MouseDelta += new Vector2(d.X, -d.Y);
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        frame.Scroll += new Vector2(wheel.X, wheel.Y);

        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so the loop drains everything typed since the last poll. Control characters are dropped;
        // surrogates and values above 0x10FFFF must be too, because ConvertFromUtf32 throws on
        // them. A code point above 0xFFFF is appended as two chars.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) frame.Text.Append(char.ConvertFromUtf32(c));
        // Backspace also follows the key repeat, so holding it keeps deleting, while Enter below
        // counts once per press. Both land after the characters typed in the same poll.
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.Text.Append('\b');
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)) frame.Text.Append('\n');

        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            // The D-pad yields the same codes as the keyboard's arrow keys, so readers of Held
            // cannot tell them apart.
            foreach (var (button, code) in PadButtons)
                if (Raylib_cs.Raylib.IsGamepadButtonDown(0, button)) frame.Held.Add(code);
            // Raylib's stick y grows downward, hence the minus; the dead zone is applied to both
            // axes together.
            var left = DeadZone(new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            var right = DeadZone(new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            frame.LeftStick = InputFrame.Stronger(frame.LeftStick, left);
            frame.RightStick = InputFrame.Stronger(frame.RightStick, right);
        }
    }

    /// <summary>Radial dead zone, rescaled so the live range still starts at 0 and reaches 1.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        float m = stick.magnitude;
        // Also keeps a centred stick, whose length is 0, away from the division by m below.
        if (m <= Input.StickDeadZone) return Vector2.zero;
        // With a dead zone of 0.2, a length of 0.6 gives (0.6 - 0.2) / 0.8 = 0.5. A diagonal
        // longer than 1 is capped at 1, and the direction is kept.
        float scaled = Math.Min(1f, (m - Input.StickDeadZone) / (1f - Input.StickDeadZone));
        return stick / m * scaled;
    }

    void ApplyCursor()
    {
        var mode = Cursor.lockState;
        // Only entering or leaving Locked reaches raylib; a change between two other modes is just
        // recorded.
        if (mode != _appliedLock)
        {
            if (mode == CursorLockMode.Locked) Raylib_cs.Raylib.DisableCursor();
            else if (_appliedLock == CursorLockMode.Locked) Raylib_cs.Raylib.EnableCursor();
            _appliedLock = mode;
        }
        // A locked cursor counts as hidden whatever Cursor.visible says.
        bool visible = Cursor.visible && mode != CursorLockMode.Locked;
        if (visible != _appliedVisible)
        {
            if (visible) Raylib_cs.Raylib.ShowCursor(); else Raylib_cs.Raylib.HideCursor();
            _appliedVisible = visible;
        }
    }
}
