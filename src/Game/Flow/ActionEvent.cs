namespace Ironyard.Game.Flow;

/// <summary>Three single-callback slots for the canvas and camera toggles; the last toggle created wins each slot.</summary>
public static class ActionEvent
{
    public static Action? TouchControlsCanvas;
    public static Action? MainCanvas;
    public static Action? Playercamera;

    internal static void Clear()
    {
        TouchControlsCanvas = null;
        MainCanvas = null;
        Playercamera = null;
    }
}
