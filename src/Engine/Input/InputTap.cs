namespace Ironyard.Engine;

/// <summary>
/// Sees what the devices reported each frame, after the sources are polled and before the
/// input layer reads or translates anything: the recorder keeps it, playback puts its own in.
/// </summary>
public static class InputTap
{
    public static Action<InputFrame>? Polled;
}
