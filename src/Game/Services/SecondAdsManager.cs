/*
 * Loads a full-screen ad in advance, shows it on request and asks for the next one when it closes.
 * Start initializes the SDK and, one second after that completes, begins the first load. The load
 * callback then either stores the ad and hooks its events or schedules another attempt. These
 * steps share interstitialAd, which is null whenever no ad is held. The ad's events go on to the
 * log, to analytics and, for opening and closing, to outside listeners.
 */
namespace Ironyard.Game.Services;

/// <summary>Keeps one interstitial of the second advertising SDK loaded and reports its events to analytics.</summary>
public class SecondAdsManager : Component
{
    public const string SdkName = "admob";

    public static SecondAdsManager? instance;
    public NetworkInterstitialAd? interstitialAd;
    public AdsData? AndroidAdData;
    public AdsData? secondAdsData;
    public SceneEvent OnAdOpeningEvent = new();
    public SceneEvent OnAdClosedEvent = new();
    public Action? OnInterstialAdClosedEvent;

    // Consecutive failed loads; a failed load asks again after the shared back-off, not at once.
    int _retryAttempt;

    /// <summary>
    /// Reads the settings that RequestAndLoadInterstitialAd assigns, and yields an empty string
    /// while they or their id are null.
    /// </summary>
    string AdUnitId => secondAdsData?.SecondAds_ImageAd_ID ?? "";

    protected override void Awake()
    {
        SingleInstance.ClaimPersistent(ref instance, this);
    }

    protected override void Start()
    {
        // Set before initialization so that ad events, whose handlers invoke scene events and
        // start new loads, arrive on the main thread.
        AdNetwork.RaiseAdEventsOnMainThread = true;
        AdNetwork.SetAppPauseOnFullscreenAd(true);
        AdNetwork.Initialize(status =>
        {
            // Initialization finishes asynchronously; a component destroyed in the meantime must
            // not schedule a load.
            if (!this) return;
            PrintStatus("Initialization complete.");
            Invoke(nameof(RequestAndLoadInterstitialAd), 1f);
        });
    }

    public AdRequest CreateAdRequest() => new AdRequest();

    public void PrintStatus(string message) => Debug.Log(message);

    public void RequestAndLoadInterstitialAd()
    {
        // Releases the ad still held before asking for another, so replacing the reference does
        // not leave it undestroyed.
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        NetworkInterstitialAd.Load(AndroidAdData?.SecondAds_ImageAd_ID ?? "", CreateAdRequest(), InterstitalImageAddCallback);
        // Must come before the analytics call, because AdUnitId reads secondAdsData; otherwise the
        // first request would be reported with the earlier value.
        secondAdsData = AndroidAdData;
        Analytics.NewAdEvent(AdAction.Request, AdType.Interstitial, SdkName, AdUnitId);
    }

    public void InterstitalImageAddCallback(NetworkInterstitialAd? ad, LoadAdError? loadError)
    {
        if (!this) return;
        if (loadError is not null)
        {
            PrintStatus("Interstitial ad failed to load with error: " + loadError.GetMessage());
            RetryLater();
            return;
        }
        if (ad is null)
        {
            PrintStatus("Interstitial ad failed to load.");
            RetryLater();
            return;
        }

        PrintStatus("Interstitial ad loaded.");
        // A successful load ends the run of failures, so the next failure counts from zero again.
        _retryAttempt = 0;
        interstitialAd = ad;
        ad.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus("Interstitial ad opening.");
            OnAdOpeningEvent.Invoke();
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("Interstitial ad closed.");
            OnAdClosedEvent.Invoke();
            OnInterstialAdClosedEvent?.Invoke();
            // Cleared after the listeners have run, so they still see the closed ad here; the
            // reload then finds null and skips its Destroy step.
            interstitialAd = null;
            RequestAndLoadInterstitialAd();
        };
        ad.OnAdImpressionRecorded += () =>
        {
            Analytics.NewAdEvent(AdAction.Show, AdType.Interstitial, SdkName, AdUnitId);
            PrintStatus("Interstitial ad recorded an impression.");
        };
        ad.OnAdClicked += () =>
        {
            Analytics.NewAdEvent(AdAction.Clicked, AdType.Interstitial, SdkName, AdUnitId);
            PrintStatus("Interstitial ad recorded a click.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Analytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, SdkName, AdUnitId);
            PrintStatus("Interstitial ad failed to show with error: " + error.GetMessage());
        };
        ad.OnAdPaid += value =>
        {
            PrintStatus(string.Format("{0} (currency: {1}, value: {2}", "Interstitial ad received a paid event.", value.CurrencyCode, value.Value));
            Dictionary<string, object> fields;
            // If reading the response details throws, the exception is logged and rethrown, so no
            // revenue event is sent for this payment.
            try
            {
                fields = new Dictionary<string, object>
                {
                    ["adunit_id"] = ad.GetResponseInfo().GetResponseId(),
                    ["currency"] = value.CurrencyCode,
                    ["revenue"] = value.Value,
                };
            }
            catch (Exception e)
            {
                Console.WriteLine(e);
                throw;
            }
            Analytics.NewAdEvent(AdAction.RewardReceived, AdType.Interstitial, SdkName, AdUnitId, fields, false);
        };
    }

    /// <summary>
    /// Cancelling first leaves at most one pending load, however many failures arrive. The counter
    /// is passed by reference so that AdRetry can update it between attempts.
    /// </summary>
    void RetryLater()
    {
        CancelInvoke(nameof(RequestAndLoadInterstitialAd));
        Invoke(nameof(RequestAndLoadInterstitialAd), AdRetry.Next(ref _retryAttempt));
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            PrintStatus("Interstitial Ad show is called");
            interstitialAd.Show();
        }
        Analytics.NewAdEvent(AdAction.Show, AdType.Interstitial, SdkName, AdUnitId);
    }

    /// <summary>
    /// Schedules no replacement: after this, showing does nothing until another load succeeds. A
    /// second call returns at once.
    /// </summary>
    public void DestroyInterstitialAd()
    {
        if (interstitialAd is null) return;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        AdNetwork.OpenAdInspector(error =>
        {
            if (error is not null) PrintStatus("Ad inspector failed to open with error: " + error);
            else PrintStatus("Ad inspector opened successfully.");
        });
    }
}
