using System.Globalization;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Levels;

/// <summary>
/// The level grid of the current mode. Its open buttons count "Level/{mode}", which only the
/// advertisement unlock raises; the level reached by playing lives in the record instead.
/// </summary>
public class LevelSelection : Component
{
    /// <summary>Level buttons in order, each with "Lock" and "Ad" children.</summary>
    public GameObject[] AllLevels = Array.Empty<GameObject>();
    public int unlockedLevels;

    public const string UnlockLevelText = "Do You want To Unlock Level By watching Ad ? ";

    static string Key => PrefKeys.Level(GameManager.instance?.CurrentMode ?? Modes.MainMenu);

    protected override void OnEnable()
    {
        if (!PlayerPrefs.HasKey(Key))
        {
            PlayerPrefs.SetString(Key, "1");
            PlayerPrefs.Save();
        }
        GameManager.instance?.LoadData();
        HighlightLastLevel();
    }

    public void HighlightLastLevel()
    {
        ResetAllLevels();
        unlockedLevels = ReadUnlocked();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Current mode is {0}  UnlockedLevels {1}",
            GameManager.instance?.CurrentMode, unlockedLevels));
        for (int j = 0; j < AllLevels.Length; j++)
        {
            var level = AllLevels[j];
            if (!level) continue;
            if (j < unlockedLevels)
            {
                SetInteractable(level, true);
                SetChild(level, "Lock", false);
            }
            if (j == unlockedLevels && unlockedLevels < AllLevels.Length)
                SetChild(level, "Ad", true);
        }
    }

    public void ResetAllLevels()
    {
        foreach (var level in AllLevels)
        {
            if (!level) continue;
            SetChild(level, "Lock", true);
            SetChild(level, "Ad", false);
            SetInteractable(level, false);
        }
    }

    public void OnLevelButtonClick(int levelNumber)
    {
        Constant.CurrentSelectedLevel = levelNumber - 1;
        var gm = GameManager.instance;
        if (gm is null) return;
        // Jail levels may need store items: the requirements popup decides what happens next.
        if (gm.CurrentMode == Modes.Jail) UIManager.instance?.LoadPopup(Popups.LevelRequirment);
        else gm.LoadGamePlayScene();
    }

    public void OnLockButtonClick()
    {
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, UnlockLevelText, true, true, false, () =>
        {
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = LevelUnlockReward;
            ads.ShowRewardedAd();
        });
    }

    public void LevelUnlockReward()
    {
        int next = ReadUnlocked() + 1;
        if (next >= Constant.TotalMission) next = Constant.TotalMission;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Level/{0} - {1}", GameManager.instance?.CurrentMode, next));
        PlayerPrefs.SetString(Key, next.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        HighlightLastLevel();
    }

    /// <summary>
    /// The key is written as "1" before the first read. A value that is no decimal text counts
    /// as one open button and is kept aside; a count below one opens the first button anyway.
    /// </summary>
    static int ReadUnlocked()
    {
        string key = Key;
        string? text = PrefReader.ReadText(key);
        if (text is null) return 1;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            PrefReader.KeepUnreadable(key, StoredPreference.OfString(text), "not a decimal number");
            return 1;
        }
        if (n >= 1) return n;
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} holds {1}, below 1; 1 is used", key, n));
        return 1;
    }

    static void SetChild(GameObject level, string name, bool active)
    {
        var child = level.transform.Find(name);
        if (child) child!.gameObject.SetActive(active);
    }

    static void SetInteractable(GameObject level, bool value)
    {
        var button = level.GetComponent<Button>();
        if (button) button!.interactable = value;
    }
}
