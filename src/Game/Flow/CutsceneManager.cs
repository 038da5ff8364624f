using Ironyard.Game.Services;

namespace Ironyard.Game.Flow;

/// <summary>Ends the opening cutscene and continues into the level selected when it began.</summary>
public class CutsceneManager : Component
{
    public List<GameObject> CutScenes = new();

    public const string SkipText = "Watch Ad to Skip?";

    public void ShiftSceneOnCutSceneComplete()
    {
        foreach (var part in CutScenes)
            if (part) part.SetActive(false);
        GameManager.instance?.LoadNextLevel();
    }

    /// <summary>The cutscene ends early only when the advertisement's reward is earned.</summary>
    public void SkipButton()
    {
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, SkipText, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = ShiftSceneOnCutSceneComplete;
            ads.ShowRewardedAd();
        });
    }
}
