namespace Ironyard.Engine;

/// <summary>Which volume slider a source answers to.</summary>
public enum AudioCategory { Effects = 0, Music = 1 }

/// <summary>
/// The player's volume settings and the fade that stands in for a hard cut. A voice plays at
/// its source's volume times its category's volume; the device's listener gain is
/// <see cref="AudioListener.volume"/> times <see cref="master"/> times the current fade.
/// The fade runs in real frame time, so it also moves while the game is paused.
/// </summary>
public static class AudioMix
{
    /// <summary>Seconds a full fade takes: long enough not to click, short enough to feel instant.</summary>
    public const float FadeSeconds = 0.25f;

    static float _master = 1f, _music = 1f, _effects = 1f;
    static float _fade = 1f, _fadeTarget = 1f;

    public static float master
    {
        get => _master;
        set { AudioSystem.Ensure(); _master = Clamp(value); ApplyListenerGain(); }
    }

    public static float music
    {
        get => _music;
        set { AudioSystem.Ensure(); _music = Clamp(value); AudioSystem.CategoryVolumeChanged(); }
    }

    public static float effects
    {
        get => _effects;
        set { AudioSystem.Ensure(); _effects = Clamp(value); AudioSystem.CategoryVolumeChanged(); }
    }

    /// <summary>The fade's gain now, 0..1.</summary>
    public static float fade => _fade;

    /// <summary>Where the fade is heading: 0 faded out, 1 full.</summary>
    public static float fadeTarget => _fadeTarget;

    /// <summary>True while the fade is still moving.</summary>
    public static bool isFading => _fade != _fadeTarget;

    /// <summary>Fades every sound out (<paramref name="audible"/> false) or back in over <see cref="FadeSeconds"/>.</summary>
    public static void FadeTo(bool audible)
    {
        AudioSystem.Ensure();
        _fadeTarget = audible ? 1f : 0f;
    }

    public static float CategoryVolume(AudioCategory category) => category == AudioCategory.Music ? _music : _effects;

    /// <summary>What a full-volume voice of <paramref name="category"/> is heard at: listener, master, fade and category together.</summary>
    public static float EffectiveGain(AudioCategory category) => ListenerGain * CategoryVolume(category);

    /// <summary>The gain the device applies on top of every voice.</summary>
    public static float ListenerGain => AudioListener.volume * _master * _fade;

    internal static void Step(float dt)
    {
        if (_fade == _fadeTarget) return;
        float step = dt <= 0f ? 0f : dt / FadeSeconds;
        _fade = _fade < _fadeTarget ? MathF.Min(_fadeTarget, _fade + step) : MathF.Max(_fadeTarget, _fade - step);
        ApplyListenerGain();
    }

    internal static void ApplyListenerGain() => AudioSettings.backend.SetMasterVolume(ListenerGain);

    internal static void Reset()
    {
        _master = _music = _effects = 1f;
        _fade = _fadeTarget = 1f;
    }

    static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
