/*
 * Unlocked modes are kept as number strings in the player record's modeSelection list, and the
 * lock buttons are redrawn from that list. Enabling the screen reloads the record and hides the
 * matching locks. A click on a lock goes through a message box and a rewarded ad to
 * UnlockSeletedMode, which adds the number, saves and redraws. ModeUnlocked adds and saves too,
 * but redraws nothing.
 */
using System.Globalization;
using Ironyard.Game.Audio;
using Ironyard.Game.Flow;
using Ironyard.Game.Services;

namespace Ironyard.Game.Levels;

/// <summary>The mode screen: hides the locks of unlocked modes, sets the mode, sells a locked mode for an advertisement.</summary>
public class ModeSelection : Component
{
    /// <summary>
    /// Carries the mode number from the message box callback to the ad's reward callback, which
    /// takes no argument.
    /// </summary>
    public int UnlockSelectionID;
    /// <summary>Index N − 1 covers mode number N; numbers without a card leave a gap.</summary>
    public List<Button?> UnlockModeButtons = new();

    public const string UnlockModeText = "Watch add to unlock this mode";

    protected override void OnEnable() => OpenScreen();

    void OpenScreen()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.LoadData();
        foreach (var entry in gm.playerPrefData.modeSelection)
        {
            Debug.Log("mode string is " + entry);
            if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) continue;
            // "3" hides the button at index 2; "0" gives -1 and is skipped, as is text that is no
            // integer. A number listed twice only hides the same lock again.
            int index = n - 1;
            if (index < 0 || index >= UnlockModeButtons.Count) continue;
            var lockButton = UnlockModeButtons[index];
            if (lockButton) lockButton!.gameObject.SetActive(false);
        }
        if (UIManager.instance is { } ui) StartCoroutine(ui.ShowFakeLoadingScreen());
    }

    public void SelectMode(Modes modes)
    {
        if (GameManager.instance is { } gm) gm.CurrentMode = modes;
    }

    /// <summary>Also the way a won level opens a mode, so it needs no screen.</summary>
    public static void ModeUnlocked(Modes mode)
    {
        int number = (int)mode;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "mode to unlock is {0}", number));
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.playerPrefData.modeSelection.Add(number.ToString(CultureInfo.InvariantCulture));
        gm.SaveData();
        AudioManager.instance?.ModeSelectionSound();
    }

    public void OnLockButtonClick(int modeId)
    {
        UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, UnlockModeText, true, true, false, () =>
        {
            UnlockSelectionID = modeId;
            var ads = MaxAdsManager.instance;
            if (ads is null) return;
            ads.RewardUser = UnlockSeletedMode;
            ads.ShowRewardedAd();
        });
    }

    public void UnlockSeletedMode()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Unlock this mode {0}", UnlockSelectionID));
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.playerPrefData.modeSelection.Add(UnlockSelectionID.ToString(CultureInfo.InvariantCulture));
        // Must come before OpenScreen, which calls LoadData before it reads the list.
        gm.SaveData();
        OpenScreen();
    }
}
