namespace Ironyard.Game.Services;

/// <summary>Starts the hosted app-services SDK: analytics collection and user properties.</summary>
public class AppServicesManager : Component
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool servicesInitialized = false;

    protected override void Start()
    {
        AppServices.CheckAndFixDependencies(status =>
        {
            // The stand-in answers on the main thread between frames; the component may be gone by then.
            if (!IsAlive) return;
            dependencyStatus = status;
            if (dependencyStatus == DependencyStatus.Available) InitializeServices();
            else Debug.LogError($"Could not resolve all app-services dependencies: {dependencyStatus}");
        });
    }

    void InitializeServices()
    {
        Debug.Log("Enabling data collection.");
        AppServicesAnalytics.SetAnalyticsCollectionEnabled(true);
        Debug.Log("Set user properties.");
        AppServicesAnalytics.SetUserProperty(AppServicesAnalytics.UserPropertySignUpMethod, "Google");
        AppServicesAnalytics.SetUserId(SystemInfo.deviceUniqueIdentifier);
        AppServicesAnalytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        servicesInitialized = true;
    }
}
