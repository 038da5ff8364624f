namespace Ironyard.Game.Vehicles;

/// <summary>
/// Turns the bike's key states into smoothed axes. Keys come from the keyboard or from on-screen
/// controls pressing the same virtual keys, so one code path serves both.
/// </summary>
public class Input_Manager : Component
{
    public bool combineLeanAndSteering;
    public float inputSmoothingTime = 0.5f;
    public float vInputTime;
    public float hzInputTime;
    public float hzInput;
    public float vInput;
    public float leanInput;
    public float wheelieInput;

    public float HzInput => hzInput;
    public float VInput => vInput;
    public float LeanInput => leanInput;
    public float WheelieInput => wheelieInput;

    protected override void Start()
    {
        hzInput = 0f;
        vInput = 0f;
    }

    protected override void Update()
    {
        VerticalInput();
        HZInput();
        GetLeanValue();
        GetLeanBackValue();
    }

    /// <summary>Ramp fraction; a zero smoothing time gives 0 rather than a division by zero.</summary>
    protected float Ramp(float time)
    {
        float s = inputSmoothingTime;
        if (!(s > 0f)) return 0f;
        float r = time / s;
        return float.IsNaN(r) ? 0f : Mathf.Clamp01(r);
    }

    public virtual void VerticalInput() => Axis(KeyCode.W, KeyCode.S, ref vInputTime, ref vInput);

    public virtual void HZInput() => Axis(KeyCode.D, KeyCode.A, ref hzInputTime, ref hzInput);

    public virtual void GetLeanValue()
    {
        if (combineLeanAndSteering) { leanInput = hzInput; return; }
        bool left = Input.GetKey(KeyCode.Mouse0), right = Input.GetKey(KeyCode.Mouse1);
        if (left || right)
        {
            if (left) leanInput = -1f;
            if (right) leanInput = 1f;
        }
        else leanInput = 0f;
    }

    public virtual void GetLeanBackValue()
    {
        bool forward = Input.GetKey(KeyCode.LeftControl), back = Input.GetKey(KeyCode.LeftShift);
        if (forward || back)
        {
            if (forward) wheelieInput = -1f;
            if (back) wheelieInput = 1f;
        }
        else wheelieInput = 0f;
    }

    /// <summary>
    /// One smoothed axis: a held key ramps its own sign up over the smoothing time; the opposite key
    /// first runs the axis back to zero at twice the speed. The negative key is handled last, so it
    /// wins when both are held.
    /// </summary>
    void Axis(KeyCode positive, KeyCode negative, ref float time, ref float value)
    {
        float dt = Time.deltaTime;
        time = Mathf.Clamp(time, 0f, Mathf.Max(0f, inputSmoothingTime));
        bool pos = Input.GetKey(positive), neg = Input.GetKey(negative);
        if (pos || neg)
        {
            if (pos)
            {
                if (value < 0f) { time -= 2f * dt; value = -Ramp(time); }
                else { time += dt; value = Ramp(time); }
            }
            if (neg)
            {
                if (value > 0.01f) { time -= 2f * dt; value = Ramp(time); }
                else { time += dt; value = -Ramp(time); }
            }
        }
        else if (time > 0.01f)
        {
            time -= dt;
            if (value < 0f) value = -Ramp(time);
            else if (value > 0f) value = Ramp(time);
        }
        else
        {
            time = 0f;
            value = 0f;
        }
    }
}
