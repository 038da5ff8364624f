/*
 * Meters boost fuel and raises isBoosting, which RB_Controller turns into extra wheel torque or a
 * forward push. Update samples the key each frame, and FixedUpdate spends or refills fuel from
 * that state. timeToEmptyTank and timeToRefil describe the same current tank on two scales, while
 * numberOfTanks counts that tank together with the full ones. Start must store the full values
 * first, since refilling and the clamps work against them.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>
/// Nitrous from a few refilling tanks. Hold mode boosts while left Alt is held; burst mode empties a
/// whole tank per press. Fuel is counted in seconds of boost at a fixed 0.02 per physics step.
/// </summary>
public class NitrousManager : Component
{
    const float StepFuel = 0.02f;

    public bool isBoosting;
    public float nitrousPower = 200f;
    public bool forwardForce;
    public float timeToEmptyTank = 3f;
    public float timeToRefil = 5f;
    public int numberOfTanks = 3;
    public bool saveNitrous = true;
    public GameObject? vfx;
    public AudioSource? nitrousSFX;
    public bool isHoldingNitrous;
    public float ogTimeToRefilTanks;
    public float ogTimeToEmptyTanks;
    public float ogNoTanks;
    /// <summary>
    /// Latched by the key and cleared when a tank runs out, so a burst carries on after the key is
    /// released.
    /// </summary>
    public bool startBoost;
    public bool hasNitrous = true;

    protected override void Start()
    {
        if (!hasNitrous) return;
        ogTimeToRefilTanks = timeToRefil;
        ogTimeToEmptyTanks = timeToEmptyTank;
        ogNoTanks = numberOfTanks;
        ShowVfx(false);
    }

    protected override void Update()
    {
        if (!hasNitrous) return;
        isHoldingNitrous = Input.GetKey(KeyCode.LeftAlt);
        if (!isHoldingNitrous) return;
        startBoost = true;
        if (numberOfTanks == 0)
        {
            StopSound();
            ShowVfx(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (!hasNitrous) return;
        bool trigger = saveNitrous ? isHoldingNitrous : startBoost;
        if (trigger)
        {
            if (timeToEmptyTank > 0f && numberOfTanks >= 1)
            {
                ShowVfx(true);
                if (nitrousSFX && !nitrousSFX!.isPlaying) nitrousSFX.Play();
                isBoosting = true;
                // Drains the refill timer in proportion, so both timers reach zero together: with
                // 5 and 3 seconds, each step takes about 0.033 from one and 0.02 from the other,
                // over 150 steps.
                timeToRefil -= ogTimeToEmptyTanks > 0f ? StepFuel * ogTimeToRefilTanks / ogTimeToEmptyTanks : 0f;
                timeToEmptyTank -= StepFuel;
            }
            else
            {
                ShowVfx(false);
                StopSound();
            }
            if (timeToEmptyTank <= 0f && numberOfTanks >= 1)
            {
                numberOfTanks--;
                timeToRefil = ogTimeToRefilTanks;
                timeToEmptyTank = ogTimeToEmptyTanks;
                if (!saveNitrous) startBoost = false;
            }
            if (!saveNitrous && numberOfTanks == 0)
            {
                // Burst mode keeps one empty tank in place of none, so refilling starts from zero
                // fuel.
                numberOfTanks = 1;
                timeToEmptyTank = 0f;
                timeToRefil = 0f;
            }
        }
        else
        {
            ShowVfx(false);
            StopSound();
            isBoosting = false;
            if (timeToRefil < ogTimeToRefilTanks) timeToRefil += StepFuel;
            timeToEmptyTank = ogTimeToEmptyTanks * (ogTimeToRefilTanks > 0f ? Mathf.Clamp01(timeToRefil / ogTimeToRefilTanks) : 1f);
            // The clamp below pins the timer to exactly the full value, which makes this equality
            // reachable. Emptying one of three tanks leaves 2 with full timers; the first idle
            // step makes it 3 with zero fuel, which then fills over about 250 steps.
            if (timeToRefil == ogTimeToRefilTanks && numberOfTanks < ogNoTanks)
            {
                numberOfTanks++;
                timeToRefil = 0f;
                timeToEmptyTank = 0f;
            }
        }
        timeToRefil = Mathf.Clamp(timeToRefil, 0f, ogTimeToRefilTanks);
        timeToEmptyTank = Mathf.Clamp(timeToEmptyTank, 0f, ogTimeToEmptyTanks);
    }

    void ShowVfx(bool on)
    {
        if (vfx && vfx!.activeSelf != on) vfx.SetActive(on);
    }

    void StopSound()
    {
        if (nitrousSFX && nitrousSFX!.isPlaying) nitrousSFX.Stop();
    }
}
