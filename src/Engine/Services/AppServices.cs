using System.Text.RegularExpressions;

namespace Ironyard.Engine;

/// <summary>The answer of the app-services dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>
/// The hosted app-services SDK (local stand-in). Nothing is sent anywhere: its analytics
/// settings are kept and logged, and can be read back.
/// </summary>
public static class AppServices
{
    /// <summary>Checks (and would fix) the SDK's dependencies; the answer comes on a later frame, on the main thread.</summary>
    public static void CheckAndFixDependencies(Action<DependencyStatus> onResult) =>
        ServicesSystem.Current.AppServices.CheckDependencies(onResult);

    /// <summary>The last answer of the check, or null before the first one.</summary>
    public static DependencyStatus? LastDependencyStatus => ServicesSystem.Current.AppServices.LastStatus;
}

/// <summary>The analytics part of the app-services SDK.</summary>
public static class AppServicesAnalytics
{
    /// <summary>The predefined user property for how the user signed up.</summary>
    public const string UserPropertySignUpMethod = "sign_up_method";

    static AppServicesSim Sim => ServicesSystem.Current.AppServices;

    public static void SetAnalyticsCollectionEnabled(bool enabled) => Sim.SetCollection(enabled);
    public static void SetUserProperty(string name, string? value) => Sim.SetUserProperty(name, value);
    /// <summary>The game passes the install id here; null clears it.</summary>
    public static void SetUserId(string? userId) => Sim.SetUserId(userId);
    /// <summary>How long the app may sit idle before the next activity counts as a new visit.</summary>
    public static void SetSessionTimeoutDuration(TimeSpan timeout) => Sim.SetSessionTimeout(timeout);

    public static bool IsCollectionEnabled => Sim.CollectionEnabled;
    public static string? UserId => Sim.UserId;
    public static TimeSpan SessionTimeout => Sim.SessionTimeout;
    public static IReadOnlyDictionary<string, string> UserProperties => Sim.UserProperties;
}

internal sealed class AppServicesSim
{
    public static readonly TimeSpan DefaultSessionTimeout = TimeSpan.FromMinutes(30);
    static readonly Regex PropertyName = new("^[A-Za-z][A-Za-z0-9_]{0,23}$", RegexOptions.CultureInvariant);
    const int MaxPropertyValue = 36, MaxUserId = 256;

    readonly ServicesSystem _sys;
    readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);

    public AppServicesSim(ServicesSystem sys) => _sys = sys;

    public DependencyStatus? LastStatus { get; private set; }
    public bool CollectionEnabled { get; private set; } = true;
    public string? UserId { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = DefaultSessionTimeout;
    public IReadOnlyDictionary<string, string> UserProperties => _properties;

    public void CheckDependencies(Action<DependencyStatus>? onResult)
    {
        var status = _sys.Settings.DependencyStatus;
        _sys.Schedule(_sys.Settings.Ads.InitSeconds, () =>
        {
            LastStatus = status;
            Debug.LogDebug($"App services dependency check: {status}.");
            if (onResult is not null)
                _sys.Notices.Enqueue(() => NoticeQueue.Raise(onResult, status, "the dependency-check handler"));
        });
    }

    public void SetCollection(bool enabled)
    {
        CollectionEnabled = enabled;
        Debug.Log($"App services: analytics collection {(enabled ? "enabled" : "disabled")}.");
    }

    public void SetUserProperty(string? name, string? value)
    {
        if (name is null || !PropertyName.IsMatch(name))
        {
            Debug.LogWarning($"App services: user property name '{name}' must be 1 to 24 letters, digits or underscores, starting with a letter; ignored.");
            return;
        }
        if (value is null) { _properties.Remove(name); Debug.Log($"App services: user property {name} cleared."); return; }
        if (value.Length > MaxPropertyValue)
        {
            Debug.LogWarning($"App services: the value of user property {name} is longer than {MaxPropertyValue} characters; ignored.");
            return;
        }
        _properties[name] = value;
        Debug.Log($"App services: user property {name} = {value}.");
    }

    public void SetUserId(string? id)
    {
        if (id is not null && id.Length > MaxUserId)
        {
            Debug.LogWarning($"App services: a user id longer than {MaxUserId} characters is ignored.");
            return;
        }
        UserId = id;
        Debug.Log(id is null ? "App services: user id cleared." : $"App services: user id {id}.");
    }

    public void SetSessionTimeout(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero)
        {
            Debug.LogWarning($"App services: session timeout {timeout} must be positive; it stays {SessionTimeout}.");
            return;
        }
        SessionTimeout = timeout;
        Debug.Log($"App services: session timeout {timeout.TotalMinutes:0.##} minutes.");
    }
}
