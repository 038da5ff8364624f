using System.Text;

namespace Ironyard.Engine;

/// <summary>
/// A device (or a script) that reports its state once per frame. Several sources are merged:
/// keys and buttons held by any source count as held, the last source that moved the
/// pointer places it, motion, wheel and typed text add up.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);

    /// <summary>Sources are polled in rising priority, so a higher one places the pointer when both move it.</summary>
    int Priority => 0;
}

/// <summary>What the sources report for one frame. Positions are window pixels, y up from the bottom-left corner.</summary>
public sealed class InputFrame
{
    /// <summary>Keys, mouse buttons (Mouse0…) and gamepad buttons (JoystickButton0…) held now.</summary>
    public HashSet<KeyCode> Held { get; } = new();

    /// <summary>Set when the source moved the pointer this frame.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Raw mouse motion this frame (also while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; set; }

    public Vector2 Scroll { get; set; }

    /// <summary>Characters typed this frame; '\b' is a backspace, '\n' a return.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Gamepad sticks after the dead zone, x right and y up, each in [-1, 1].</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    internal void Clear()
    {
        Held.Clear();
        Pointer = null;
        MouseDelta = Vector2.zero;
        Scroll = Vector2.zero;
        Text.Clear();
        LeftStick = RightStick = Vector2.zero;
    }

    /// <summary>Keeps the stronger deflection of two sources per axis.</summary>
    public static Vector2 Stronger(Vector2 a, Vector2 b) =>
        new(MathF.Abs(b.x) > MathF.Abs(a.x) ? b.x : a.x, MathF.Abs(b.y) > MathF.Abs(a.y) ? b.y : a.y);
}
