namespace Ironyard.Engine;

/// <summary>
/// Runs the playback clocks of the sources that play, at the start of each frame (so a clip
/// started during a frame counts from the next one), and lets the backend refill its
/// streams at the end of the frame. Joins the runtime on first use.
/// </summary>
internal sealed class AudioSystem : IEngineSystem
{
    static readonly AudioSystem Instance = new();
    static bool _registered;
    readonly List<AudioSource> _active = new();

    public static void Ensure()
    {
        if (_registered) return;
        _registered = true;
        Runtime.AddSystem(Instance, 300);
    }

    public static void Track(AudioSource source)
    {
        Ensure();
        if (source.tracked) return;
        source.tracked = true;
        Instance._active.Add(source);
    }

    public static void ListenerPauseChanged()
    {
        bool held = AudioListener.pause;
        foreach (var s in Instance._active.ToArray()) s.ApplyListenerPause(held);
    }

    /// <summary>A category's volume changed: every voice playing now takes it at once.</summary>
    public static void CategoryVolumeChanged()
    {
        foreach (var s in Instance._active) s.ApplyCategoryVolume();
    }

    public static void StopEverything()
    {
        foreach (var s in Instance._active.ToArray()) s.Stop();
    }

    void IEngineSystem.BeforeUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        int frame = Time.frameCount;
        AudioMix.Step(dt);
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.AdvanceClock(dt, frame)) continue;
            s.tracked = false;
            _active.RemoveAt(i--);
        }
    }

    void IEngineSystem.EndFrame() => AudioSettings.backend.Update();

    void IEngineSystem.Shutdown()
    {
        foreach (var s in _active.ToArray()) { s.Stop(); s.tracked = false; }
        _active.Clear();
        AudioListener.ResetStatics();
        AudioMix.Reset();
        AudioMix.ApplyListenerGain();
        _registered = false;
    }
}
