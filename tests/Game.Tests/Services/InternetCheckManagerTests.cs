/*
 * Checks that InternetCheckManager shows and hides its panel according to the network state it
 * samples every five seconds. The constructor builds the manager with its panel as a child, and
 * RunTo moves the clock to an absolute time while watching the panel on each frame. Reachability
 * is a static setting that the tests change, so Dispose puts it back.
 */
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class InternetCheckManagerTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.05f, physics: false);
    readonly GameObject _panel;

    public InternetCheckManagerTests()
    {
        var go = new GameObject("InternetCheckManager");
        // The manager wakes only after its panel is assigned, because it hides the panel when it
        // starts.
        go.SetActive(false);
        var m = go.AddComponent<InternetCheckManager>();
        _panel = new GameObject("InterNetCheckPanel");
        _panel.transform.SetParent(go.transform, false);
        m.InterNetCheckPanel = _panel;
        go.SetActive(true);
    }

    public void Dispose()
    {
        // Without this reset a test that ended offline would leave the next one starting without a
        // network.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _h.Dispose();
    }

    /// <summary>Runs to the given time since the start and says whether the panel showed on any frame of the way.</summary>
    bool RunTo(float seconds)
    {
        bool shown = false;
        // The small margin keeps a clock that sums to just under the target from running one frame
        // too many.
        while (Time.time < seconds - 1e-4f)
        {
            _h.Step();
            // Gathering over all frames catches a panel that shows briefly and is hidden again
            // before the end.
            shown |= _panel.activeSelf;
        }
        return shown;
    }

    [Fact]
    public void The_panel_follows_the_network_at_each_five_second_check()
    {
        _h.Step();
        Assert.False(_panel.activeSelf, "hidden when the manager starts");
        Application.internetReachability = NetworkReachability.NotReachable;
        // 4.9 and 5.1 bracket the first check, and 9.9 and 10.1 below bracket the second, so the
        // tests do not depend on its exact frame.
        Assert.False(RunTo(4.9f), "no check before five seconds");
        RunTo(5.1f);
        Assert.True(_panel.activeSelf);

        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        RunTo(9.9f);
        Assert.True(_panel.activeSelf, "it waits for the next check");
        RunTo(10.1f);
        Assert.False(_panel.activeSelf);
    }

    [Fact]
    public void Losing_the_network_for_three_seconds_between_checks_shows_no_panel()
    {
        _h.Step();
        RunTo(5.5f);
        Application.internetReachability = NetworkReachability.NotReachable;
        // The outage from 5.5 to 8.5 s falls between the checks at 5 and 10 s; running on to 16 s
        // takes in the checks at 10 and 15 s.
        bool shown = RunTo(8.5f);
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        shown |= RunTo(16f);
        Assert.False(shown);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        var first = InternetCheckManager.instance;
        var dup = new GameObject("Duplicate");
        dup.AddComponent<InternetCheckManager>();
        _h.Step();
        Assert.False(dup.IsAlive);
        Assert.Same(first, InternetCheckManager.instance);
    }
}
