using System.Collections;
using Ironyard.Game.Audio;
using Ironyard.Game.Services;

namespace Ironyard.Game.Flow;

/// <summary>The loading screen, the short fake loading routine and the store and web links.</summary>
public class UIManagerExtra : Component
{
    public GameObject? LoadingScreen;

    /// <summary>The phone's app store page for an application id; the store is Google Play.</summary>
    public const string StoreDetailsPage = "https://play.google.com/store/apps/details";

    public void LoadLoadingScreen(bool active)
    {
        if (LoadingScreen) LoadingScreen!.SetActive(active);
    }

    /// <summary>
    /// Run by the caller's own component, so it stops with the caller's object; the overlay
    /// goes however the routine ends, or it would cover the next screen for good.
    /// </summary>
    public IEnumerator ShowFakeLoadingScreen()
    {
        LoadLoadingScreen(true);
        bool finished = false;
        try
        {
            yield return new WaitForSeconds(2f);
            finished = true;
        }
        finally
        {
            if (!finished) Debug.Log("Fake loading screen hidden: the screen that showed it has closed.");
            EndFakeLoading();
        }
    }

    void EndFakeLoading()
    {
        // A scene load that began meanwhile owns the loading screen now.
        if (GameManager.instance is { IsLoadingScene: true }) return;
        LoadLoadingScreen(false);
    }

    public void OpenRateUs()
    {
        var data = MaxAdsManager.instance?.AndroidAdData;
        if (data is not null)
            Application.OpenURL(StoreDetailsPage + "?id=" + Uri.EscapeDataString(data.RateUs));
        AudioManager.instance?.TapSound();
    }

    public void OpenMoreGames()
    {
        var data = MaxAdsManager.instance?.AndroidAdData;
        if (data is not null) Application.OpenURL(data.MoreGames);
        AudioManager.instance?.TapSound();
    }

    public void OpenPrivacyPolicy()
    {
        var data = MaxAdsManager.instance?.AndroidAdData;
        if (data is not null) Application.OpenURL(data.PrivacyPolicy);
        AudioManager.instance?.TapSound();
    }
}
