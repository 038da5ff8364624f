namespace Ironyard.Engine;

/// <summary>
/// The ears of the scene. Its static <see cref="volume"/> is the game's own master volume (the
/// player's settings in <see cref="AudioMix"/> multiply it) and
/// <see cref="pause"/> holds every source that does not ignore it. There is no 3D
/// panning, so where the listener sits does not matter.
/// </summary>
public sealed class AudioListener : Component
{
    static float _volume = 1f;
    static bool _pause;

    /// <summary>Master volume, kept within 0..1.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            AudioSystem.Ensure();
            _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            AudioMix.ApplyListenerGain();
        }
    }

    /// <summary>While set, sources hold still (their clocks stop) unless they ignore the listener pause.</summary>
    public static bool pause
    {
        get => _pause;
        set
        {
            AudioSystem.Ensure();
            if (_pause == value) return;
            _pause = value;
            AudioSystem.ListenerPauseChanged();
        }
    }

    internal static void ResetStatics()
    {
        _volume = 1f;
        _pause = false;
    }
}
