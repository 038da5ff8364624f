using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Controls;

/// <summary>
/// The car's horn: sounds while its key (H) or pad button (L3) is held and someone drives the car.
/// The two-tone clip is made on the first press, so a run that never honks makes none.
/// </summary>
public sealed class CarHorn : Component
{
    public const KeyCode Key = KeyCode.H, PadButton = KeyCode.JoystickButton8;
    const int Rate = 22050;

    static AudioClip? _clip;
    CarMotor? _motor;
    AudioSource? _source;

    public bool Sounding => _source is not null && _source.isPlaying;

    protected override void Start() => _motor = GetComponent<CarMotor>();

    protected override void Update()
    {
        bool want = _motor is not null && _motor.hasDriver && (Input.GetKey(Key) || Input.GetKey(PadButton));
        if (want == Sounding) return;
        if (want)
        {
            if (_source is null)
            {
                _source = gameObject.AddComponent<AudioSource>();
                _source.playOnAwake = false;
                _source.loop = true;
                _source.spatialBlend = 1f;
                _source.volume = 0.8f;
            }
            _source.clip = _clip ??= Make();
            _source.Play();
        }
        else _source?.Stop();
    }

    protected override void OnDisable() => _source?.Stop();

    /// <summary>A loop of two detuned square-ish tones, a car horn's chord (whole periods, so it loops without a click).</summary>
    static AudioClip Make()
    {
        const int frames = Rate / 10; // 0.1 s: 40 and 50 periods of 400 and 500 Hz
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Rate;
            double a = Math.Tanh(4 * Math.Sin(2 * Math.PI * 400 * t));
            double b = Math.Tanh(4 * Math.Sin(2 * Math.PI * 500 * t));
            data[i] = (float)(0.22 * (a + b));
        }
        return AudioClip.Create("car-horn", data, 1, Rate);
    }
}
