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

    /// <summary>Run by the caller's own component, so it stops with the caller's object.</summary>
    public IEnumerator ShowFakeLoadingScreen()
    {
        LoadLoadingScreen(true);
        yield return new WaitForSeconds(2f);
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
