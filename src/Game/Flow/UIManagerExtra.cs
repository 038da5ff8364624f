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

    // The frame in which a fake loading routine last ran; see LateUpdate.
    int _fakeLoadingBeat = -1;
    bool _fakeLoadingShown;

    /// <summary>
    /// Run by the caller's own component, so it stops with the caller's object. It ticks every
    /// frame instead of one two-second wait, so the overlay can tell that its caller went away.
    /// </summary>
    public IEnumerator ShowFakeLoadingScreen()
    {
        LoadLoadingScreen(true);
        _fakeLoadingShown = true;
        float end = Time.time + 2f - 1e-4f;
        while (Time.time < end)
        {
            _fakeLoadingBeat = Time.frameCount;
            yield return null;
        }
        EndFakeLoading();
    }

    /// <summary>
    /// A fake loading routine dies unfinished when its screen is hidden or destroyed; the
    /// overlay must not outlive it, or it would cover the next screen for good.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_fakeLoadingShown && _fakeLoadingBeat < Time.frameCount - 1)
        {
            Debug.Log("Fake loading screen hidden: the screen that showed it has closed.");
            EndFakeLoading();
        }
    }

    void EndFakeLoading()
    {
        _fakeLoadingShown = false;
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
