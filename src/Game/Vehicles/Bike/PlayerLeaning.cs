/*
 * Keeps one timer per axis and maps it linearly to an offset between two limits, so a held input
 * slides the rider and a released one lets it drift back to the centre. Start finds the
 * Input_Manager on the object or its parents. Update then clamps the timers, moves them and writes
 * the local position.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>Slides the rider's body forward/back and side to side with the wheelie and lean axes.</summary>
public class PlayerLeaning : Component
{
    public float maxLeanForward = 0.5f;
    public float maxLeanBack = -0.3f;
    public float maxLeanSide = 0.45f;
    public float forwardLeanSmoothTime = 0.5f;
    public float rightLeanSmoothTime = 0.5f;
    public Input_Manager? inputs;
    public float forwardPos, rightPos;
    public float forwardInput, rightInput;
    public float forwardT, rightT;
    public bool firstLeanFinished, firstLeanFinished2;
    public float updateCount;

    protected override void Start() => inputs = GetComponentInParent<Input_Manager>();

    static float Ramp(float t, float s) => s > 0f ? Mathf.Clamp01(t / s) : 0f;

    float Forward(float t) => maxLeanBack + Ramp(t, forwardLeanSmoothTime) * (maxLeanForward - maxLeanBack);

    /// <summary>
    /// With the defaults, timers of 0, 0.25 and 0.5 seconds give offsets of -0.45, 0 and 0.45, so
    /// the centre lies at half the smoothing time.
    /// </summary>
    float Side(float t) => 2f * maxLeanSide * Ramp(t, rightLeanSmoothTime) - maxLeanSide;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!firstLeanFinished)
        {
            // A small negative start makes the centring branches run. At exactly 0 with no input
            // the timers would stay at 0, which stands for the far end of the range.
            forwardPos = -0.01f;
            rightPos = -0.01f;
            firstLeanFinished = true;
        }
        forwardT = Mathf.Clamp(forwardT, 0f, Mathf.Max(0f, forwardLeanSmoothTime));
        rightT = Mathf.Clamp(rightT, 0f, Mathf.Max(0f, rightLeanSmoothTime));
        forwardInput = inputs ? inputs!.WheelieInput : 0f;
        rightInput = inputs ? inputs!.LeanInput : 0f;

        if (forwardInput != 0f) { forwardT += forwardInput * dt; forwardPos = Forward(forwardT); }
        else
        {
            // Both tests run in one frame: when the first step crosses zero, the second takes it
            // back, so the rider rests within about a step of the centre.
            if (forwardPos > 0f) { forwardT -= dt; forwardPos = Forward(forwardT); }
            if (forwardPos < 0f) { forwardT += dt; forwardPos = Forward(forwardT); }
        }

        if (rightInput != 0f) { rightT += rightInput * dt; rightPos = Side(rightT); }
        else
        {
            if (rightPos > 0f) { rightT -= dt; rightPos = Side(rightT); }
            if (rightPos < 0f) { rightT += dt; rightPos = Side(rightT); }
        }

        // The bike settles on its suspension first; moving the rider meanwhile shows as a jolt.
        if (updateCount < 10f) { updateCount++; return; }
        transform.localPosition = new Vector3(rightPos, transform.localPosition.y, forwardPos);
    }
}
