using System.Globalization;
using Ironyard.Game.Data;

namespace Ironyard.Game.Rewards;

/// <summary>
/// Shows a reward object until the player claims it. The claim is kept in the preference
/// store under the object's name and never expires, so two objects are claimed apart.
/// </summary>
public class DailyCheck : Component
{
    public GameObject? Object;

    /// <summary>Raised once, right after a claim is recorded: what the claim pays is wired here.</summary>
    public SceneEvent Claimed = new();

    string ObjectName => Object ? Object!.name : "";

    /// <summary>True once this object's reward was claimed (on any earlier day or run).</summary>
    public bool IsClaimed => PlayerPrefs.HasKey(PrefKeys.DailyReward(ObjectName));

    protected override void Start()
    {
        Debug.Log("Daily reward check at " + RewardClock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        Refresh();
    }

    /// <summary>Shows the object while it is unclaimed; a claimed one is left as it is.</summary>
    public void Refresh()
    {
        if (!IsClaimed && Object) Object!.SetActive(true);
    }

    public void GetDailyReward()
    {
        if (IsClaimed) return;
        if (Object) Object!.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.DailyReward(ObjectName), 1);
        PlayerPrefs.SetString(PrefKeys.RewardTime(ObjectName), RewardClock.LocalNow.Hour.ToString(CultureInfo.InvariantCulture));
        Debug.Log("Daily reward claimed: " + ObjectName);
        Claimed?.Invoke();
    }
}
