namespace Ironyard.Game.Services;

/// <summary>Starts the analytics SDK and sends level-progression and design events.</summary>
public class GAManager : Component
{
    public static GAManager? instance;

    public void GA_Start_Level(string levelID) { }
    public void GA_Complete_Level(string levelID) { }
    public void GA_Fail_Level(string levelID) { }
    public void GameProgressionEvent(ProgressionStatus status, string Progression) { }
    public void SendDesignEvent(string eventname) { }
    public void SendPurchaseEvents(int amount, string purchasedItem) { }
}
