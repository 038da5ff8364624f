/*
 * Checks how AppServicesManager acts on the answer to its dependency check. Start installs
 * services that will give a chosen answer, creates the manager and runs one frame, which leaves
 * the answer still pending. The tests then step the engine until it arrives and read the log and
 * the static AppServicesAnalytics state.
 */
using Ironyard.Game.Services;

namespace Ironyard.Game.Tests.Services;

public class AppServicesManagerTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.05f, physics: false);
    public void Dispose() => _h.Dispose();

    AppServicesManager Start(DependencyStatus answer)
    {
        SdkServices.Install(new ServicesSettings { DependencyStatus = answer });
        var m = new GameObject("AppServices").AddComponent<AppServicesManager>();
        _h.Step();
        return m;
    }

    [Fact]
    public void Available_dependencies_set_up_collection_properties_user_and_timeout_in_order()
    {
        var m = Start(DependencyStatus.Available);
        Assert.False(m.servicesInitialized, "the answer comes later");
        // UnavailableOther is also what the field holds before any answer, so the status alone
        // does not tell a pending check from a failed one.
        Assert.Equal(DependencyStatus.UnavailableOther, m.dependencyStatus);
        Assert.True(_h.StepUntil(() => m.servicesInitialized, 100));

        Assert.Equal(DependencyStatus.Available, m.dependencyStatus);
        int data = _h.Log.FindIndex(l => l == "[Info] Enabling data collection.");
        int props = _h.Log.FindIndex(l => l == "[Info] Set user properties.");
        // FindIndex gives -1 for a missing line; data >= 0 together with props > data therefore
        // proves that both lines exist and in which order.
        Assert.True(data >= 0 && props > data, string.Join("\n", _h.Log));
        Assert.True(AppServicesAnalytics.IsCollectionEnabled);
        Assert.Equal("Google", AppServicesAnalytics.UserProperties[AppServicesAnalytics.UserPropertySignUpMethod]);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, AppServicesAnalytics.UserId);
        Assert.Equal(TimeSpan.FromMinutes(30), AppServicesAnalytics.SessionTimeout);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableOther)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void Missing_dependencies_log_an_error_naming_the_status_and_set_nothing_up(DependencyStatus answer)
    {
        var m = Start(answer);
        // Two seconds are 40 frames, time for the answer to arrive, so the checks below see its
        // outcome and not a pending state.
        _h.Advance(2f);
        Assert.Equal(answer, m.dependencyStatus);
        Assert.False(m.servicesInitialized);
        Assert.Contains(_h.Log, l => l.StartsWith("[Error]") && l.Contains(answer.ToString()));
        Assert.False(_h.Logged("Enabling data collection."));
        Assert.Null(AppServicesAnalytics.UserId);
    }
}
