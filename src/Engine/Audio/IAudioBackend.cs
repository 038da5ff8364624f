namespace Ironyard.Engine;

/// <summary>
/// The audio device as the engine sees it. The front API keeps every playback clock itself
/// (so game logic that waits for a clip's end runs the same with or without a device); a
/// backend only makes the sound.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the silent backend (no device, or headless).</summary>
    bool isAudible { get; }

    /// <summary>One line for the log: what plays the sound.</summary>
    string description { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startTime"/> seconds into it.</summary>
    IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch);

    /// <summary>The listener volume, 0..1, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame, after the frame's play calls (refills streams).</summary>
    void Update();
}

/// <summary>One playing sound of a backend. After <see cref="Stop"/> the voice is spent.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    void Seek(float time);
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>Plays nothing; the sources' clocks still run, so timing matches a real device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    sealed class NullVoice : IAudioVoice
    {
        public static readonly NullVoice Shared = new();
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }
        public void Seek(float time) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
    }

    public bool isAudible => false;
    public string description => "silent audio";
    public IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch) => NullVoice.Shared;
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>Process-wide audio settings: which backend makes the sound.</summary>
public static class AudioSettings
{
    static IAudioBackend _backend = SilentAudioBackend.Instance;

    /// <summary>The backend in use; the silent one until the application installs a device.</summary>
    public static IAudioBackend backend => _backend;

    /// <summary>Installs a backend (the application does this once at start-up); null restores the silent one.</summary>
    public static void SetBackend(IAudioBackend? backend)
    {
        AudioSystem.StopEverything();
        _backend = backend ?? SilentAudioBackend.Instance;
        AudioMix.ApplyListenerGain();
    }
}
