/*
 * Checks how service settings are read from JSON text, from a file and from a command-line list.
 * Parse does not throw on bad input: it adds a message to the caller's list and goes on, so tests
 * check both the messages and the resulting values. Load does the same for a file, sends the
 * messages to the log and leaves the disk alone. TryParseFailures is stricter and refuses a list
 * with a single error text. Describe flattens settings into one string, which lets a test compare
 * a parsed result with the defaults in one step.
 */
using System.Text.RegularExpressions;

namespace Ironyard.Engine.Tests.Services;

public class ServicesSettingsTests
{
    /// <summary>
    /// Tests that claim the defaults were kept see only what is listed here, so a new ad setting
    /// has to be added to be covered. City counts are checked in a test of their own.
    /// </summary>
    static string Describe(ServicesSettings s)
    {
        var a = s.Ads;
        var parts = new List<string>
        {
            $"enabled={a.Enabled}", $"seed={a.Seed}", $"latency={a.LatencySeconds}", $"init={a.InitSeconds}",
            $"refresh={a.BannerRefreshSeconds}", $"autoClose={a.AutoClose}", $"deps={s.DependencyStatus}", $"offline={s.Offline}",
            "failures=" + string.Join(",", a.Failures),
        };
        // With the defaults, the rewarded format gives "Rewarded:fill=1,countdown=5".
        foreach (var f in AdSettings.Formats) parts.Add($"{f}:fill={a.GetFillRate(f)},countdown={a.GetCountdownSeconds(f)}");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Each row has exactly one mistake and a piece of the message it must cause. Messages name the
    /// full key path, and where a number is out of range also the limits, the value found and the
    /// value used.
    /// </summary>
    [Theory]
    [InlineData("""{"ads":{"fillRate":1.5}}""", "ads.fillRate must be a number from 0 to 1")]
    [InlineData("""{"ads":{"fillRate":"high"}}""", "ads.fillRate must be a number or an object")]
    [InlineData("""{"ads":{"fillRate":{"rewarded":-0.1}}}""", "ads.fillRate.rewarded must be a number from 0 to 1, not -0.1; using 1")]
    [InlineData("""{"ads":{"fillRate":{"video":0.5}}}""", "ads.fillRate.video: not an ad format")]
    [InlineData("""{"ads":{"latencySeconds":-1}}""", "ads.latencySeconds must be a number from 0 to 60, not -1; using 1")]
    [InlineData("""{"ads":{"latencySeconds":"2"}}""", "ads.latencySeconds must be a number")]
    [InlineData("""{"ads":{"latencySeconds":1e9}}""", "ads.latencySeconds must be a number")]
    [InlineData("""{"ads":{"initSeconds":null}}""", "ads.initSeconds must be a number")]
    [InlineData("""{"ads":{"bannerRefreshSeconds":-5}}""", "ads.bannerRefreshSeconds must be a number")]
    [InlineData("""{"ads":{"enabled":"yes"}}""", "ads.enabled must be true or false")]
    [InlineData("""{"ads":{"autoClose":1}}""", "ads.autoClose must be true or false")]
    [InlineData("""{"ads":{"seed":1.5}}""", "ads.seed must be a whole number")]
    [InlineData("""{"ads":{"countdownSeconds":{"banner":3}}}""", "not an ad format with a countdown")]
    [InlineData("""{"ads":{"countdownSeconds":{"rewarded":61}}}""", "ads.countdownSeconds.rewarded must be a number from 0 to 60, not 61; using 5")]
    [InlineData("""{"ads":{"loadFail":"rewarded"}}""", "ads.loadFail must be a list of ad formats")]
    [InlineData("""{"ads":{"loadFail":["video"]}}""", "ads.loadFail: \"video\" is not an ad format")]
    [InlineData("""{"ads":{"showFail":["banner"]}}""", "banner is an ad view and has no show failure")]
    [InlineData("""{"ads":{"fillrate":0.5}}""", "unknown key ads.fillrate")]
    [InlineData("""{"ads":[]}""", "ads must be an object")]
    [InlineData("""{"ads":""", "not valid JSON")]
    [InlineData("""[1,2]""", "the top level must be an object")]
    [InlineData("""{"appServices":{"dependencyStatus":"ok"}}""", "appServices.dependencyStatus \"ok\" is not one of")]
    [InlineData("""{"network":{"offline":"yes"}}""", "network.offline must be true or false, not \"yes\"; using false")]
    [InlineData("""{"network":{"reachable":false}}""", "unknown key network.reachable")]
    [InlineData("""{"network":true}""", "network must be an object")]
    public void A_bad_value_is_reported_and_keeps_its_default(string json, string problem)
    {
        var problems = new List<string>();
        var settings = ServicesSettings.Parse(json, problems);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // One mistake must give one message, so a rejected value may not set off further
        // complaints.
        Assert.Single(problems);
        // A bad value goes back to its default and not to the nearest limit: a latency of -1
        // becomes 1, not 0, and a countdown of 61 becomes 5, not 60.
        Assert.Equal(Describe(new ServicesSettings()), Describe(settings));
    }

    [Fact]
    public void Good_values_are_taken_and_other_sections_left_alone()
    {
        var problems = new List<string>();
        var s = ServicesSettings.Parse("""
            {
              // comments and trailing commas are fine in a hand-edited file
              "window": { "width": 1920 },
              "ads": {
                "enabled": false, "seed": -4, "latencySeconds": 0, "initSeconds": 2.5, "autoClose": true,
                "fillRate": { "rewarded": 0.25, "appopen": 0 },
                "countdownSeconds": 2,
                "loadFail": ["MRec", "all"], "showFail": ["network-interstitial"],
              },
              "appServices": { "dependencyStatus": "unavailableupdating" },
              "network": { "offline": true },
            }
            """, problems);
        // The "window" section belongs to someone else and passes in silence, whereas an unknown
        // key inside "ads" or "network" is reported, as the rows above show.
        Assert.Empty(problems);
        var a = s.Ads;
        Assert.False(a.Enabled);
        Assert.Equal(-4, a.Seed);
        Assert.Equal(0f, a.LatencySeconds);
        Assert.Equal(2.5f, a.InitSeconds);
        Assert.True(a.AutoClose);
        Assert.Equal(0.25f, a.GetFillRate(AdFormat.Rewarded));
        Assert.Equal(0f, a.GetFillRate(AdFormat.AppOpen));
        // The fill rate object names only two formats; those it leaves out keep the default of 1.
        Assert.Equal(1f, a.GetFillRate(AdFormat.Banner));
        Assert.Equal(2f, a.GetCountdownSeconds(AdFormat.Rewarded));
        // A single countdown number goes to the formats that have a countdown. A banner has none
        // and stays at 0.
        Assert.Equal(0f, a.GetCountdownSeconds(AdFormat.Banner));
        // "all" already covers each format, so naming MRec beside it is accepted and changes
        // nothing.
        Assert.All(AdSettings.Formats, f => Assert.True(a.Fails(f, AdFailureKind.Load)));
        // Filtering the whole format list also proves that the show failure did not spread to
        // another format.
        Assert.Equal(new[] { AdFormat.NetworkInterstitial }, AdSettings.Formats.Where(f => a.Fails(f, AdFailureKind.Show)));
        // The file has this name in small letters, so status names are matched without regard to
        // case.
        Assert.Equal(DependencyStatus.UnavailableUpdating, s.DependencyStatus);
        Assert.True(s.Offline);
    }

    /// <summary>
    /// Above 0 and below 10 the value is raised to 10 with a warning, so 0.01 and 9.5 both end at
    /// 10. The limit itself is accepted, and 0 is kept as it stands without a warning.
    /// </summary>
    [Theory]
    [InlineData(0.01, 10, true)]
    [InlineData(9.5, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(45, 45, false)]
    [InlineData(0, 0, false)]
    public void A_banner_refresh_below_the_shortest_is_raised_to_it(double seconds, float expected, bool warned)
    {
        var problems = new List<string>();
        // JSON needs a decimal point; under a culture that writes a comma, 9.5 would become "9,5"
        // and break the text.
        string value = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var s = ServicesSettings.Parse("{\"ads\":{\"bannerRefreshSeconds\":" + value + "}}", problems);
        Assert.Equal(expected, s.Ads.BannerRefreshSeconds);
        Assert.Equal(warned ? 1 : 0, problems.Count);
        if (warned) Assert.Contains($"ads.bannerRefreshSeconds {value} is below the shortest refresh of 10 s; using 10", problems[0]);
        // Set from code, the same floor holds.
        Assert.Equal(expected, new AdSettings { BannerRefreshSeconds = (float)seconds }.BannerRefreshSeconds);
    }

    /// <summary>
    /// Two kinds of bad count are treated differently. A negative, fractional or textual one falls
    /// back to the default of 30 cars or 60 pedestrians, while a whole number that is too large is
    /// cut to the maximum: -3 cars gives 30, but 9000 gives 500. A missing key keeps its default
    /// without a message.
    /// </summary>
    [Theory]
    [InlineData("{\"city\":{\"cars\":12,\"pedestrians\":0}}", 12, 0, null)]
    [InlineData("{\"city\":{\"cars\":-3}}", 30, 60, "city.cars must be a whole number from 0 to 500, not -3; using 30")]
    [InlineData("{\"city\":{\"pedestrians\":2.5}}", 30, 60, "city.pedestrians must be a whole number from 0 to 1000, not 2.5; using 60")]
    [InlineData("{\"city\":{\"cars\":\"many\"}}", 30, 60, "city.cars must be a whole number from 0 to 500, not \"many\"; using 30")]
    [InlineData("{\"city\":{\"cars\":9000,\"pedestrians\":40}}", 500, 40, "city.cars 9000 is above the most the city keeps, 500; using 500")]
    [InlineData("{\"city\":[1]}", 30, 60, "city must be an object; using the default population")]
    [InlineData("{\"city\":{\"trams\":3}}", 30, 60, "unknown key city.trams; ignored")]
    public void The_city_population_is_read_held_in_range_and_defaulted_with_a_warning(string json, int cars, int walkers, string? problem)
    {
        var problems = new List<string>();
        var s = ServicesSettings.Parse(json, problems);
        Assert.Equal((cars, walkers), (s.City.Cars, s.City.Pedestrians));
        if (problem is null) Assert.Empty(problems);
        else Assert.Equal(problem, Assert.Single(problems));
        // Clone has to carry the city counts as well, or a copied settings object would fall back
        // to other numbers.
        Assert.Equal((cars, walkers), (s.Clone().City.Cars, s.Clone().City.Pedestrians));
    }

    [Fact]
    public void The_documented_example_file_parses_without_a_problem()
    {
        // Tests run from a build output folder, so the search climbs until it meets the folder
        // with the solution file. It ends as null at the drive's root, which the next check
        // reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ironyard.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string doc = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "services.md"));
        // Singleline lets the dot cross line breaks, and the lazy match stops at the first closing
        // fence, so only the first JSON block in the document is tested.
        var block = Regex.Match(doc, "```json\\n(.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, "docs/services.md has a json block");
        var problems = new List<string>();
        ServicesSettings.Parse(block.Groups[1].Value, problems);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_file_is_read_but_never_written()
    {
        // Load takes no problem list, so its messages can be seen only in the harness's log.
        using var h = new EngineHarness();
        var dir = Directory.CreateTempSubdirectory("ironyard-settings-");
        try
        {
            string path = Path.Combine(dir.FullName, ServicesSettings.FileName);
            var defaults = ServicesSettings.Load(path);
            // A missing file means plain defaults, and reading must not create one.
            Assert.False(File.Exists(path));
            Assert.Equal(Describe(new ServicesSettings()), Describe(defaults));

            File.WriteAllText(path, """{"ads":{"latencySeconds":2,"fillRate":7}}""");
            var before = File.GetLastWriteTimeUtc(path);
            var s = ServicesSettings.Load(path);
            // The good latency is taken although the fill rate beside it is refused: one bad value
            // does not discard the rest of the file.
            Assert.Equal(2f, s.Ads.LatencySeconds);
            Assert.Equal(1f, s.Ads.GetFillRate(AdFormat.Interstitial));
            Assert.True(h.Logged("[Warning] settings.json: ads.fillRate must be a number from 0 to 1, not 7"));
            // The same write time shows that the corrected fill rate was not saved back over the
            // user's text.
            Assert.Equal(before, File.GetLastWriteTimeUtc(path));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// An entry is a format, optionally followed by a colon and a kind. Spaces and letter case
    /// don't matter, and a missing kind means load, which is also left out when printed: " AppOpen
    /// : load " gives "appopen". "all:show" skips banner and mrec because ad views have no show
    /// failure, and "none" is a valid way to ask for an empty list.
    /// </summary>
    [Theory]
    [InlineData("rewarded", "rewarded")]
    [InlineData("rewarded,interstitial:show", "rewarded interstitial:show")]
    [InlineData(" AppOpen : load ", "appopen")]
    [InlineData("network-interstitial:SHOW", "network-interstitial:show")]
    [InlineData("all", "banner mrec interstitial rewarded appopen network-interstitial")]
    [InlineData("all:show", "interstitial:show rewarded:show appopen:show network-interstitial:show")]
    [InlineData("none", "")]
    public void Failure_lists_from_the_command_line(string text, string expected)
    {
        // The error text is passed as the assertion's message, so a refused row shows its reason.
        Assert.True(AdSettings.TryParseFailures(text, out var failures, out string error), error);
        Assert.Equal(expected, string.Join(" ", failures));
    }

    /// <summary>
    /// One bad entry refuses the list even when its neighbours are good, as with the gap between
    /// two commas in the fourth row. A blank text is refused as well; asking for no failures takes
    /// the word "none".
    /// </summary>
    [Theory]
    [InlineData("video", "'video' is not an ad format")]
    [InlineData("banner:show", "ad views (banner) have no show failure")]
    [InlineData("rewarded:display", "the failure kind must be load or show")]
    [InlineData("rewarded,,banner", "'' is not an ad format")]
    [InlineData(" ", "the failure list is empty")]
    public void Bad_failure_lists_are_refused(string text, string message)
    {
        Assert.False(AdSettings.TryParseFailures(text, out _, out string error));
        Assert.Contains(message, error);
    }
}
