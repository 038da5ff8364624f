using Ironyard.Game.Vehicles;

namespace Ironyard.Content.Vehicles;

/// <summary>Spins an aeroplane's propeller: idling while someone sits in it, faster with throttle and speed.</summary>
public sealed class Propeller : Component
{
    public Aircraft? aircraft;
    public CarMotor? carMotor;
    /// <summary>Turns per second at idle and at full power.</summary>
    public float idleRate = 4f, fullRate = 22f;
    float _angle, _rate;

    protected override void Update()
    {
        float target = 0f;
        if (carMotor is not null && carMotor.hasDriver)
        {
            float power = aircraft is null ? 0f : Mathf.Max(aircraft.Throttle, Mathf.Clamp01(carMotor.velocity / 80f));
            if (Input.GetKey(KeyCode.UpArrow)) power = Mathf.Max(power, 0.7f);
            target = Mathf.Lerp(idleRate, fullRate, power);
        }
        _rate = Mathf.MoveTowards(_rate, target, 12f * Time.deltaTime);
        _angle = (_angle + _rate * 360f * Time.deltaTime) % 360f;
        transform.localRotation = Quaternion.Euler(0f, 0f, _angle);
    }
}
