/*
 * Checks the countdown that CountingAds shows in a label before it raises Adscall. Build wires the
 * label and a listener that notes the time of each call; the tests then enable the object and
 * advance the engine clock.
 */
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class CountingAdsTests
{
    static (CountingAds Counter, Text Label, List<double> Calls) Build()
    {
        var go = new GameObject("Countdown", typeof(RectTransform));
        // Kept inactive so that the label and the listener are in place before enabling starts the
        // count.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        var counter = go.AddComponent<CountingAds>();
        counter.countingtext = label;
        var calls = new List<double>();
        counter.Adscall.AddListener(() => calls.Add((double)Time.time));
        return (counter, label, calls);
    }

    [Fact]
    public void Counts_2_1_0_and_calls_the_ad_three_seconds_after_enable()
    {
        using var h = new EngineHarness(dt: 0.02f, physics: false);
        var (counter, label, calls) = Build();
        double start = (double)Time.time;
        counter.gameObject.SetActive(true);
        // Enabling takes the first step from 3 at once, so 2 shows without a frame passing.
        Assert.Equal("2", label.text);
        h.Advance(1f);
        Assert.Equal("1", label.text);
        h.Advance(1f);
        Assert.Equal("0", label.text);
        Assert.Empty(calls);
        h.Advance(1.1f);
        Assert.Single(calls);
        // The lower bound forgives float rounding; the upper one leaves room for a 0.02 s frame.
        Assert.InRange(calls[0] - start, 3.0 - 1e-6, 3.0 + 0.03);
        Assert.True(h.Logged("counter when  zero"));
    }

    [Fact]
    public void Disabling_before_zero_cancels_the_ad_and_enabling_starts_again_from_3()
    {
        using var h = new EngineHarness(dt: 0.02f, physics: false);
        var (counter, label, calls) = Build();
        counter.gameObject.SetActive(true);
        h.Advance(2.5f);
        counter.enabled = false;
        h.Advance(3f);
        Assert.Empty(calls);

        counter.enabled = true;
        Assert.Equal("2", label.text);
        // A count resumed where it stopped would have called the ad within this time; only a fresh
        // one is still waiting at 2.5 s.
        h.Advance(2.5f);
        Assert.Empty(calls);
        h.Advance(1f);
        Assert.Single(calls);
    }
}
