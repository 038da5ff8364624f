using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ironyard.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device (miniaudio). Plain one-shots from the start play as
/// aliases of one uploaded sound per clip, so any number overlap; looping clips, clips made
/// to loop and starts part-way in play as streams refilled from the clip's samples each
/// frame, wrapping without a seam. All calls come from the main thread.
/// A voice never jumps in loudness: volume changes, pauses and resumes ramp over
/// <see cref="RampSeconds"/> each frame, as a hard step in the waveform is heard as a click.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream sub-buffer: about 90 ms at 22 kHz, so a slow frame does not starve it.</summary>
    const int StreamChunk = 2048;

    /// <summary>Seconds a voice takes from silent to full (and back) when its volume changes or it pauses.</summary>
    public const float RampSeconds = 0.08f;

    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    double _lastUpdate;

    readonly Dictionary<AudioClip, (int version, Sound sound)> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, (int version, float[] pcm)> _pcm = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> _retired = new();
    readonly List<SoundVoice> _voices = new();
    readonly List<StreamVoice> _streams = new();
    bool _disposed;

    RaylibAudioBackend() { }

    /// <summary>
    /// Opens the default audio device. Without one (no sound card, no server) it logs so and
    /// returns the silent backend: the game runs on the same, without sound.
    /// </summary>
    public static IAudioBackend Open()
    {
        try
        {
            RL.SetAudioStreamBufferSizeDefault(StreamChunk);
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                // raylib has let go of the failed device itself; closing it again only warns.
                Debug.Log("No audio device could be opened: the game runs without sound.");
                return SilentAudioBackend.Instance;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"The audio library could not be loaded ({e.Message}): the game runs without sound.");
            return SilentAudioBackend.Instance;
        }
        return new RaylibAudioBackend();
    }

    public bool isAudible => !_disposed;

    public string description => "raylib audio device";

    public IAudioVoice Start(AudioClip clip, float startTime, bool loop, float volume, float pitch)
    {
        if (_disposed) return SilentAudioBackend.Instance.Start(clip, startTime, loop, volume, pitch);
        if (!loop && !clip.isLoopable && startTime <= 0f)
        {
            var baseSound = SoundOf(clip);
            if (RL.IsSoundValid(baseSound))
            {
                var alias = RL.LoadSoundAlias(baseSound);
                var v = new SoundVoice(this, alias);
                v.ramp.Start(volume);
                RL.SetSoundVolume(alias, volume);
                v.SetPitch(pitch);
                RL.PlaySound(alias);
                _voices.Add(v);
                return v;
            }
        }
        var s = new StreamVoice(this, clip, PcmOf(clip), startTime, loop, volume, pitch);
        _streams.Add(s);
        return s;
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (_disposed) return;
        double now = _clock.Elapsed.TotalSeconds;
        float step = (float)Math.Clamp((now - _lastUpdate) / RampSeconds, 0.0, 1.0);
        _lastUpdate = now;
        for (int i = 0; i < _voices.Count; i++) _voices[i].StepRamp(step);
        for (int i = 0; i < _streams.Count; i++)
        {
            var s = _streams[i];
            if (s.stopped) { _streams.RemoveAt(i--); continue; }
            s.StepRamp(step);
            s.Refill();
        }
    }

    /// <summary>
    /// Where a voice's loudness is and where it is heading. Asked to pause, it heads for silence
    /// and only then holds the device's playback; resumed, it plays again from silence up.
    /// </summary>
    struct Ramp
    {
        public float target, applied;
        public bool pausing, held, fresh;

        public void Start(float volume) { target = applied = volume; pausing = held = false; fresh = true; }

        /// <summary>A voice paused before it was ever heard holds at once: nothing of it should sound.</summary>
        public bool HoldAtOnce()
        {
            pausing = true;
            if (!fresh || held) return false;
            applied = 0f;
            held = true;
            return true;
        }

        /// <summary>Moves by <paramref name="step"/> (a fraction of the full range); true when the gain changed.</summary>
        public bool Step(float step)
        {
            float goal = pausing ? 0f : target;
            if (applied == goal) return false;
            applied = applied < goal ? MathF.Min(goal, applied + step) : MathF.Max(goal, applied - step);
            return true;
        }

        public bool ReadyToHold => pausing && !held && applied <= 0f;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.ToArray()) v.Stop();
        foreach (var s in _streams.ToArray()) s.Stop();
        foreach (var (_, (_, sound)) in _sounds) RL.UnloadSound(sound);
        foreach (var sound in _retired) RL.UnloadSound(sound);
        _sounds.Clear();
        _retired.Clear();
        _pcm.Clear();
        RL.CloseAudioDevice();
        _disposed = true;
    }

    // ---- clip data -------------------------------------------------------------------

    float[] PcmOf(AudioClip clip)
    {
        if (_pcm.TryGetValue(clip, out var e) && e.version == clip.version) return e.pcm;
        var pcm = clip.PeekData().ToArray();
        _pcm[clip] = (clip.version, pcm);
        return pcm;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var e))
        {
            if (e.version == clip.version) return e.sound;
            // New samples: aliases of the old upload may still play, so it is unloaded at the end.
            _sounds.Remove(clip);
            _retired.Add(e.sound);
        }
        var pcm = PcmOf(clip);
        Sound sound;
        fixed (float* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // raylib's frame count
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            sound = RL.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = (clip.version, sound);
        return sound;
    }

    // ---- voices ----------------------------------------------------------------------

    sealed class SoundVoice : IAudioVoice
    {
        readonly RaylibAudioBackend _owner;
        Sound _sound;
        bool _stopped;

        public SoundVoice(RaylibAudioBackend owner, Sound sound)
        {
            _owner = owner;
            _sound = sound;
        }

        public Ramp ramp;

        public void SetVolume(float volume) => ramp.target = volume;
        public void SetPitch(float pitch) { if (!_stopped) RL.SetSoundPitch(_sound, Math.Max(pitch, 0.01f)); }
        public void SetLoop(bool loop) { } // a one-shot voice cannot loop; looping sources start streams
        public void Seek(float time) { }   // likewise: seeking sources play as streams from their start time
        public void Pause()
        {
            if (ramp.HoldAtOnce() && !_stopped) { RL.SetSoundVolume(_sound, 0f); RL.PauseSound(_sound); }
        }

        public void Resume()
        {
            ramp.pausing = false;
            if (!ramp.held || _stopped) return;
            ramp.held = false;
            RL.ResumeSound(_sound);
        }

        public void StepRamp(float step)
        {
            if (_stopped) return;
            ramp.fresh = false;
            if (ramp.Step(step)) RL.SetSoundVolume(_sound, ramp.applied);
            if (ramp.ReadyToHold) { ramp.held = true; RL.PauseSound(_sound); }
        }

        public void Stop()
        {
            if (_stopped || _owner._disposed) { _stopped = true; return; }
            _stopped = true;
            RL.StopSound(_sound);
            RL.UnloadSoundAlias(_sound);
            _owner._voices.Remove(this);
        }
    }

    sealed class StreamVoice : IAudioVoice
    {
        readonly RaylibAudioBackend _owner;
        readonly AudioStream _stream;
        readonly float[] _pcm;
        readonly int _channels, _frames, _rate;
        readonly float[] _chunk;
        long _pos;   // next frame to queue
        bool _loop, _drained;
        public bool stopped;

        public StreamVoice(RaylibAudioBackend owner, AudioClip clip, float[] pcm, float startTime, bool loop, float volume, float pitch)
        {
            _owner = owner;
            _pcm = pcm;
            _channels = clip.channels;
            _frames = clip.samples;
            _rate = clip.frequency;
            _loop = loop;
            _chunk = new float[StreamChunk * _channels];
            _pos = Math.Clamp((long)(startTime * _rate), 0, _frames - 1);
            _stream = RL.LoadAudioStream((uint)_rate, 32, (uint)_channels);
            ramp.Start(volume);
            RL.SetAudioStreamVolume(_stream, volume);
            SetPitch(pitch);
            Refill();
            RL.PlayAudioStream(_stream);
        }

        public Ramp ramp;

        public void SetVolume(float volume) => ramp.target = volume;
        public void SetPitch(float pitch) { if (!stopped) RL.SetAudioStreamPitch(_stream, Math.Max(pitch, 0.01f)); }
        public void SetLoop(bool loop) => _loop = loop;

        public void Seek(float time)
        {
            _pos = Math.Clamp((long)(time * _rate), 0, _frames - 1);
            _drained = false;
        }

        public void Pause()
        {
            if (ramp.HoldAtOnce() && !stopped) { RL.SetAudioStreamVolume(_stream, 0f); RL.PauseAudioStream(_stream); }
        }

        public void Resume()
        {
            ramp.pausing = false;
            if (!ramp.held || stopped) return;
            ramp.held = false;
            RL.ResumeAudioStream(_stream);
        }

        public void StepRamp(float step)
        {
            if (stopped) return;
            ramp.fresh = false;
            if (ramp.Step(step)) RL.SetAudioStreamVolume(_stream, ramp.applied);
            if (ramp.ReadyToHold) { ramp.held = true; RL.PauseAudioStream(_stream); }
        }

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            if (_owner._disposed) return;
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
        }

        /// <summary>Queues the next chunks into whichever sub-buffers the device has finished with.</summary>
        public void Refill()
        {
            for (int guard = 0; guard < 2 && !stopped && RL.IsAudioStreamProcessed(_stream); guard++)
            {
                int n = _chunk.Length;
                for (int i = 0; i < n; i += _channels)
                {
                    if (_pos >= _frames)
                    {
                        if (_loop) _pos = 0;
                        else { _drained = true; Array.Clear(_chunk, i, n - i); break; } // silence after the end
                    }
                    Array.Copy(_pcm, _pos * _channels, _chunk, i, _channels);
                    _pos++;
                }
                fixed (float* p = _chunk) RL.UpdateAudioStream(_stream, p, StreamChunk);
                if (_drained && !_loop) _pos = _frames; // keep feeding silence until the source stops us
            }
        }
    }
}
