namespace Ironyard.Game.Flow;

/// <summary>
/// Static callback slots through which components that do not know each other meet.
/// A slot is empty (null) or holds callbacks; raising an empty slot does nothing.
/// </summary>
public static class EventsManager
{
    public static Action? OnLevelCompleted;
    public static Action? OnLevelFailed;
    public static Action? OnTaskCompleted;
    public static Action<bool>? ShowSceneObject;
    public static Action<AudioClip?, float>? OnBgMusicUpdate;

    public static void RaiseLevelCompleted() => OnLevelCompleted?.Invoke();
    public static void RaiseLevelFailed() => OnLevelFailed?.Invoke();
    public static void RaiseTaskCompleted() => OnTaskCompleted?.Invoke();
    public static void RaiseShowSceneObject(bool state) => ShowSceneObject?.Invoke(state);
    public static void RaiseBgMusicUpdate(AudioClip? clip, float volume) => OnBgMusicUpdate?.Invoke(clip, volume);

    /// <summary>Empties every slot (a new run in tests).</summary>
    internal static void Clear()
    {
        OnLevelCompleted = null;
        OnLevelFailed = null;
        OnTaskCompleted = null;
        ShowSceneObject = null;
        OnBgMusicUpdate = null;
    }
}
