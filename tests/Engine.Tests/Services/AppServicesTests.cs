/*
 * Checks AppServices and AppServicesAnalytics on a stepped engine. The dependency check hands back
 * the status from the installed settings through a callback on a later frame, while the analytics
 * setters take effect at once, keep good values and answer bad ones with a warning.
 */
namespace Ironyard.Engine.Tests.Services;

public class AppServicesTests
{
    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void The_dependency_check_answers_on_a_later_frame(DependencyStatus configured)
    {
        using var h = new EngineHarness();
        var s = new ServicesSettings { DependencyStatus = configured };
        s.Ads.InitSeconds = 0f;
        SdkServices.Install(s);
        DependencyStatus? answer = null;
        AppServices.CheckAndFixDependencies(st => answer = st);
        // Neither the callback nor the stored status is filled before a step, so a caller can't
        // read the result straight after the call.
        Assert.Null(answer);
        Assert.Null(AppServices.LastDependencyStatus);
        h.Step();
        Assert.Equal(configured, answer);
        Assert.Equal(configured, AppServices.LastDependencyStatus);
    }

    [Fact]
    public void Analytics_settings_are_kept_and_bad_ones_refused()
    {
        using var h = new EngineHarness();
        AppServicesAnalytics.SetAnalyticsCollectionEnabled(true);
        AppServicesAnalytics.SetUserProperty(AppServicesAnalytics.UserPropertySignUpMethod, "Google");
        // Refused for its name, which starts with a digit; the next call is refused for its value
        // of 37 characters. Neither reaches UserProperties.
        AppServicesAnalytics.SetUserProperty("9starts_with_digit", "x");
        AppServicesAnalytics.SetUserProperty("too_long_value", new string('v', 37));
        AppServicesAnalytics.SetUserId(SystemInfo.deviceUniqueIdentifier);
        AppServicesAnalytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        // A zero timeout is refused and leaves the earlier 30 minutes in place.
        AppServicesAnalytics.SetSessionTimeoutDuration(TimeSpan.Zero);

        Assert.True(AppServicesAnalytics.IsCollectionEnabled);
        Assert.Equal(new Dictionary<string, string> { ["sign_up_method"] = "Google" }, AppServicesAnalytics.UserProperties);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, AppServicesAnalytics.UserId);
        Assert.Matches("^[0-9a-f]{32}$", AppServicesAnalytics.UserId!);
        Assert.Equal(TimeSpan.FromMinutes(30), AppServicesAnalytics.SessionTimeout);
        // One warning for each refusal: two user properties and the zero timeout.
        Assert.Equal(3, h.Log.Count(l => l.StartsWith("[Warning] App services:", StringComparison.Ordinal)));
    }
}
