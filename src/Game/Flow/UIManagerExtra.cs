using System.Collections;

namespace Ironyard.Game.Flow;

/// <summary>The loading screen, the short fake loading routine and the store and web links.</summary>
public class UIManagerExtra : Component
{
    public GameObject? LoadingScreen;

    public void LoadLoadingScreen(bool active) { }
    public IEnumerator ShowFakeLoadingScreen() { yield break; }
    public void OpenRateUs() { }
    public void OpenMoreGames() { }
    public void OpenPrivacyPolicy() { }
}
