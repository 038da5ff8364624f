using Ironyard.Game.Services;

namespace Ironyard.Game.Flow;

/// <summary>The loading bar: full after five seconds, the scene flow's fixed wait.</summary>
public class LoadingMenu : Component
{
    public Image? loadingBar;

    protected override void OnEnable()
    {
        if (loadingBar) loadingBar!.fillAmount = 0f;
    }

    protected override void Update()
    {
        if (loadingBar) loadingBar!.fillAmount += Time.deltaTime / 5f;
    }

    protected override void OnDisable() => MaxAdsManager.instance?.HideBigBannerAd();
}
