/*
 * Passes game events to the analytics SDK, which the one surviving instance starts in Awake. Level
 * events first get the current game mode put before the level id.
 */
using System.Globalization;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Services;

/// <summary>Starts the analytics SDK and sends level-progression and design events.</summary>
public class GAManager : Component
{
    public static GAManager? instance;

    const string LevelFormat = "{0}-Level-";

    protected override void Awake()
    {
        // A component that loses the claim stops here, so the SDK is not initialised again.
        if (!SingleInstance.ClaimPersistent(ref instance, this)) return;
        Analytics.Initialize();
    }

    public void GA_Start_Level(string levelID) => GameProgressionEvent(ProgressionStatus.Start, LevelText(levelID));
    public void GA_Complete_Level(string levelID) => GameProgressionEvent(ProgressionStatus.Complete, LevelText(levelID));
    public void GA_Fail_Level(string levelID) => GameProgressionEvent(ProgressionStatus.Fail, LevelText(levelID));

    public void GameProgressionEvent(ProgressionStatus status, string Progression) =>
        Analytics.NewProgressionEvent(status, Progression);

    public void SendDesignEvent(string eventname) => Analytics.NewDesignEvent(eventname);

    public void SendPurchaseEvents(int amount, string purchasedItem) =>
        Analytics.NewBusinessEvent("Coins", amount, purchasedItem, "", "", "", "");

    static string LevelText(string levelID)
    {
        // Without a game manager the main-menu mode is used, so level 3 becomes that mode's text
        // followed by "-Level-3".
        var mode = GameManager.instance is { } gm ? gm.CurrentMode : Modes.MainMenu;
        // The id is appended after formatting, so braces in it are not read as placeholders.
        return string.Format(CultureInfo.InvariantCulture, LevelFormat, mode) + levelID;
    }
}
