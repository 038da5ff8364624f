/*
 * Drives a nitrous tank component through virtual Left Alt presses and checks its fuel, tank
 * count, boost flags and flame. The constructor builds the bike but runs no frame, so a test can
 * still change the mode or tank count before its first Step, which runs the component's start-up.
 * At 0.02 s a step, time is measured by counting steps: 3 s of fuel is 150 steps. Dispose then
 * releases the keys and closes the harness.
 */
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>Nitrous tanks at the default 0.02 s physics step, one step per frame.</summary>
public sealed class NitrousTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);
    readonly NitrousManager _n;
    readonly GameObject _vfx;

    public NitrousTests()
    {
        var bike = new GameObject("Bike");
        _vfx = new GameObject("Flame");
        _vfx.transform.SetParent(bike.transform, false);
        _n = bike.AddComponent<NitrousManager>();
        _n.vfx = _vfx;
        var sfx = new GameObject("Sfx").AddComponent<AudioSource>();
        sfx.playOnAwake = false;
        _n.nitrousSFX = sfx;
    }

    public void Dispose()
    {
        // Pressed keys live in static state, and some tests end with Left Alt still down, so
        // without this the next test would start with it held.
        VirtualInput.ReleaseAll();
        _h.Dispose();
    }

    /// <summary>
    /// Holds the key for one frame, then releases it without stepping, so the release is first seen
    /// by whatever step the caller runs next.
    /// </summary>
    void Tap()
    {
        VirtualInput.Press(KeyCode.LeftAlt);
        _h.Step();
        VirtualInput.Release(KeyCode.LeftAlt);
    }

    [Fact]
    public void Start_remembers_the_authored_tanks_and_hides_the_flame()
    {
        _h.Step();
        Assert.Equal((5f, 3f, 3f), (_n.ogTimeToRefilTanks, _n.ogTimeToEmptyTanks, _n.ogNoTanks));
        Assert.False(_vfx.activeSelf);
    }

    [Fact]
    public void Burst_mode_one_press_empties_one_whole_tank()
    {
        _n.saveNitrous = false;
        _h.Step();
        Tap();
        _h.Step();
        // The count starts at 1 for the step just above; the step inside Tap is left out, which
        // the range below leaves room for. The limit of 400 ends the loop if the tank never
        // empties.
        int steps = 1;
        while (_n.numberOfTanks == 3 && steps < 400) { Assert.True(_vfx.activeSelf); _h.Step(); steps++; }
        Assert.InRange(steps, 148, 151); // 3 s of fuel at 0.02 per step, without the key held
        Assert.Equal(2, _n.numberOfTanks);
        Assert.False(_n.startBoost);
        _h.Step(5);
        Assert.False(_n.isBoosting);
        Assert.False(_vfx.activeSelf);
    }

    [Fact]
    public void Burst_mode_keeps_the_last_tank_refilling_from_empty()
    {
        _n.saveNitrous = false;
        _n.numberOfTanks = 1;
        _h.Step();
        Tap();
        // About 150 steps drain the tank and the few left over refill it. A full refill takes 250
        // steps for 3 s of fuel, or 0.012 a step, so five steps give about 0.06, well under the
        // 0.2 limit.
        _h.Step(155);
        Assert.Equal(1, _n.numberOfTanks);
        Assert.InRange(_n.timeToEmptyTank, 0f, 0.2f);
    }

    [Fact]
    public void Hold_mode_boosts_only_while_held_and_a_tank_refills_from_empty_in_five_seconds()
    {
        _h.Step();
        VirtualInput.Press(KeyCode.LeftAlt);
        _h.Step(10);
        Assert.True(_n.isBoosting);
        // Ten steps therefore burn fuel nine times: 3 - 0.18 = 2.82.
        Assert.Equal(3f - 9 * 0.02f, _n.timeToEmptyTank, 3); // the first frame's step ran before the key was read
        VirtualInput.Release(KeyCode.LeftAlt);
        _h.Step(2);
        Assert.False(_n.isBoosting);
        Assert.False(_vfx.activeSelf);

        // Burn the first tank dry: the count drops, then the refill restarts it from empty.
        VirtualInput.Press(KeyCode.LeftAlt);
        Assert.True(_h.StepUntil(() => _n.numberOfTanks == 2, 400));
        VirtualInput.Release(KeyCode.LeftAlt);
        // The count is back at 3 while the fuel still reads zero, so a regained tank is counted
        // before it is full.
        Assert.True(_h.StepUntil(() => _n.numberOfTanks == 3 && _n.timeToEmptyTank == 0f, 10));
        int steps = 0;
        while (_n.timeToEmptyTank < _n.ogTimeToEmptyTanks && steps < 400) { _h.Step(); steps++; }
        // Five seconds at 0.02 s is 250 steps, with one step of slack either way.
        Assert.InRange(steps, 249, 251);
        Assert.Equal(_n.ogTimeToRefilTanks, _n.timeToRefil);
    }

    [Fact]
    public void Without_tanks_holding_the_key_shows_nothing()
    {
        _n.numberOfTanks = 0;
        _h.Step();
        VirtualInput.Press(KeyCode.LeftAlt);
        _h.Step(20);
        Assert.False(_n.isBoosting);
        Assert.False(_vfx.activeSelf);
        Assert.False(_n.nitrousSFX!.isPlaying);
    }

    [Fact]
    public void A_bike_without_nitrous_ignores_the_key()
    {
        _n.hasNitrous = false;
        _h.Step();
        VirtualInput.Press(KeyCode.LeftAlt);
        _h.Step(20);
        Assert.False(_n.isBoosting);
        Assert.False(_n.isHoldingNitrous);
        Assert.Equal(3f, _n.timeToEmptyTank);
    }
}
