using Ironyard.Engine;

namespace Ironyard.App;

/// <summary>Starts the SDK stand-ins: settings.json of the data folder, then the --ads-* flags and --seed on top.</summary>
internal static class ServicesWiring
{
    public static void Install(AppOptions options)
    {
        string folder = Application.persistentDataPath;
        var settings = string.IsNullOrEmpty(folder)
            ? new ServicesSettings()
            : ServicesSettings.Load(Path.Combine(folder, ServicesSettings.FileName));
        Apply(settings.Ads, options);
        if (options.Offline) settings.Offline = true;
        SdkServices.Install(settings);
        // The desktop game needs no network, so reachability is what the tester asks for.
        Application.internetReachability = settings.Offline
            ? NetworkReachability.NotReachable
            : NetworkReachability.ReachableViaLocalAreaNetwork;
        if (settings.Offline)
            Debug.Log($"Network: offline ({(options.Offline ? "--offline" : "network.offline in " + ServicesSettings.FileName)}); the game reports no connection.");
        AdOverlayPresenter.Install();
        if (!string.IsNullOrEmpty(folder)) Analytics.FilePath = Path.Combine(folder, Analytics.FileName);

        var ads = settings.Ads;
        var fills = AdSettings.Formats.Select(f => ads.GetFillRate(f)).Distinct().ToArray();
        Debug.Log(ads.Enabled
            ? $"Ad stand-ins: fill {(fills.Length == 1 ? Num(fills[0]) : "per format")}, latency {Num(ads.LatencySeconds)} s, "
              + $"failures {(ads.Failures.Count == 0 ? "none" : string.Join(",", ads.Failures))}, seed {ads.Seed ?? AdSettings.DefaultSeed}"
              + (ads.AutoClose == true ? ", full-screen ads close by themselves" : "") + "."
            : "Ad stand-ins: ads are off.");
    }

    internal static void Apply(AdSettings ads, AppOptions options)
    {
        if (options.AdsOff) ads.Enabled = false;
        if (options.AdsFill is float fill) ads.SetFillRate(fill);
        if (options.AdsLatency is float latency) ads.LatencySeconds = latency;
        if (options.AdsFail is { } failures)
        {
            ads.ClearFailures();
            foreach (var f in failures) ads.SetFailure(f, true);
        }
        if (options.Seed is int seed) ads.Seed = seed;
        // Without a window nobody can press the close control, so ads close when their countdown ends.
        ads.AutoClose ??= Application.isHeadless;
    }

    static string Num(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
