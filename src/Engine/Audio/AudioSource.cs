namespace Ironyard.Engine;

/// <summary>
/// Plays clips on its object. One main clip (<see cref="clip"/>, <see cref="Play"/>) plus any
/// number of one-shots laid over it (<see cref="PlayOneShot"/>). Playback clocks run here,
/// in unscaled frame time times the pitch, whatever the backend: with the silent backend
/// <see cref="time"/> and <see cref="isPlaying"/> behave as with a device.
/// </summary>
public sealed class AudioSource : Component
{
    const double EndTolerance = 1e-6; // float frame deltas must not miss a clip's end by a rounding error

    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] bool _loop;
    [SerializeField] bool _mute;
    [SerializeField] float _spatialBlend;
    [SerializeField] AudioCategory _category;

    /// <summary>Starts the clip each time the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds over a paused game).</summary>
    public bool ignoreListenerPause;

    /// <summary>Accepted for 3D sources; sound is not attenuated by distance.</summary>
    public float minDistance = 1f;
    public float maxDistance = 500f;

    sealed class Voice
    {
        public AudioClip clip = null!;
        public IAudioVoice? handle;
        public double time;
        public float scale = 1f;
        public int startFrame;
    }

    Voice? _main;            // the main clip while it plays (or is paused); null when stopped
    double _stoppedTime;     // where the next Play starts when stopped (set through time)
    double _delay;           // seconds before a delayed main clip starts
    readonly List<Voice> _oneShots = new();
    bool _paused;
    internal bool tracked;

    // ---- settings ---------------------------------------------------------------

    /// <summary>The main clip. Changing it stops the main clip (one-shots play on).</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
            _stoppedTime = 0;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed, −3..3. Sound cannot run backwards here: a negative pitch plays forwards at its size.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, -3f, 3f);
            float speed = Speed;
            _main?.handle?.SetPitch(speed);
            foreach (var v in _oneShots) v.handle?.SetPitch(speed);
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _main?.handle?.SetLoop(value);
        }
    }

    /// <summary>Silences the source without stopping its clocks.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Which of the player's volumes (music or effects) scales this source.</summary>
    public AudioCategory category
    {
        get => _category;
        set
        {
            if (_category == value) return;
            _category = value;
            ApplyVolume();
        }
    }

    /// <summary>0 = 2D, 1 = 3D; accepted and kept, the mix is 2D.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    float Speed => MathF.Abs(_pitch);

    // ---- state ------------------------------------------------------------------

    /// <summary>True while the main clip or a one-shot plays; false when paused or stopped.</summary>
    public bool isPlaying => !_paused && (_main is not null || _oneShots.Count > 0);

    /// <summary>Seconds into the main clip. Set it to seek, also before <see cref="Play"/>.</summary>
    public float time
    {
        get => (float)(_main?.time ?? _stoppedTime);
        set
        {
            float len = _clip?.length ?? 0f;
            double t = float.IsNaN(value) || len <= 0f ? 0 : Math.Clamp(value, 0f, len);
            if (t >= len) t = 0;
            if (_main is null) { _stoppedTime = t; return; }
            _main.time = t;
            _main.handle?.Seek((float)t);
        }
    }

    /// <summary>The playback position in sample frames of the main clip.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : (int)(time * _clip.frequency);
        set { if (_clip is not null) time = (float)value / _clip.frequency; }
    }

    // ---- playback -----------------------------------------------------------------

    /// <summary>
    /// Plays the main clip: from the start when it was playing, from where it was when paused,
    /// from <see cref="time"/> when stopped.
    /// </summary>
    public void Play() => PlayAfter(0);

    /// <summary>Plays the main clip after <paramref name="delay"/> seconds of unscaled time.</summary>
    public void PlayDelayed(float delay) => PlayAfter(Math.Max(0f, delay));

    void PlayAfter(double delay)
    {
        if (!CanPlay("Play")) return;
        if (_paused)
        {
            UnPause();
            if (_main is not null && delay <= 0) return; // a paused clip resumes where it was
        }
        if (_clip is null) return;
        double start = _main is null ? _stoppedTime : 0;
        StopMain();
        _main = new Voice { clip = _clip, time = start, startFrame = Time.frameCount };
        _delay = delay;
        if (delay <= 0) StartVoice(_main, _loop);
        AudioSystem.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"PlayOneShot on '{name}' was called with no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        if (_paused) UnPause();
        var v = new Voice { clip = clip, scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), startFrame = Time.frameCount };
        _oneShots.Add(v);
        StartVoice(v, false);
        AudioSystem.Track(this);
    }

    /// <summary>Holds everything this source plays; <see cref="UnPause"/> or <see cref="Play"/> continues it.</summary>
    public void Pause()
    {
        if (_paused || (_main is null && _oneShots.Count == 0)) return;
        _paused = true;
        ForEachVoice(static h => h.Pause());
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (!HeldByListener) ForEachVoice(static h => h.Resume());
    }

    /// <summary>Stops the main clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) v.handle?.Stop();
        _oneShots.Clear();
        _paused = false;
        _stoppedTime = 0;
    }

    /// <summary>Plays a clip once at a place, on a temporary object that removes itself afterwards.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.Play();
        // Destroy runs in scaled time while the clock here is unscaled.
        Destroy(go, clip.length * Math.Max(Time.timeScale, 0.01f));
    }

    // ---- lifecycle ------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    // ---- inner workings ---------------------------------------------------------------

    bool CanPlay(string op)
    {
        if (destroyed) return false;
        if (!enabled || owner is null || !owner.activeInHierarchy)
        {
            Debug.LogWarning($"{op} on '{name}': cannot play a disabled audio source.");
            return false;
        }
        return true;
    }

    bool HeldByListener => AudioListener.pause && !ignoreListenerPause;

    float VolumeOf(Voice v) => _mute ? 0f : Mathf.Clamp01(_volume * v.scale) * AudioMix.CategoryVolume(_category);

    internal void ApplyCategoryVolume() => ApplyVolume();

    void StartVoice(Voice v, bool loop)
    {
        v.handle = AudioSettings.backend.Start(v.clip, (float)v.time, loop, VolumeOf(v), Speed);
        if (_paused || HeldByListener) v.handle.Pause();
    }

    void StopMain()
    {
        _main?.handle?.Stop();
        _main = null;
        _delay = 0;
    }

    void ApplyVolume()
    {
        if (_main?.handle is { } h) h.SetVolume(VolumeOf(_main));
        foreach (var v in _oneShots) v.handle?.SetVolume(VolumeOf(v));
    }

    void ForEachVoice(Action<IAudioVoice> act)
    {
        if (_main?.handle is { } h) act(h);
        foreach (var v in _oneShots) if (v.handle is not null) act(v.handle);
    }

    internal void ApplyListenerPause(bool held)
    {
        if (ignoreListenerPause || _paused) return;
        ForEachVoice(held ? static h => h.Pause() : static h => h.Resume());
    }

    /// <summary>Moves the clocks on by one frame; false when nothing is left playing.</summary>
    internal bool AdvanceClock(float dt, int frame)
    {
        if (destroyed) return false;
        if (_paused || HeldByListener) return _main is not null || _oneShots.Count > 0;
        double step = dt * (double)Speed;

        if (_main is { } m && m.startFrame != frame)
        {
            double mainStep = step;
            if (_delay > 0)
            {
                _delay -= dt;
                if (_delay > 0) mainStep = 0;
                else
                {
                    mainStep = -_delay * Speed; // the part of the frame after the delay ran out
                    _delay = 0;
                    StartVoice(m, _loop);
                }
            }
            m.time += mainStep;
            double len = m.clip.length;
            if (m.time >= len - EndTolerance)
            {
                if (_loop && len > 0)
                {
                    m.time %= len;
                    if (m.time >= len - EndTolerance) m.time = 0;
                }
                else
                {
                    StopMain();
                    _stoppedTime = 0;
                }
            }
        }

        for (int i = 0; i < _oneShots.Count; i++)
        {
            var v = _oneShots[i];
            if (v.startFrame == frame) continue;
            v.time += step;
            if (v.time >= v.clip.length - EndTolerance)
            {
                v.handle?.Stop();
                _oneShots.RemoveAt(i--);
            }
        }
        return _main is not null || _oneShots.Count > 0;
    }
}
