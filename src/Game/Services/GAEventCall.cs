namespace Ironyard.Game.Services;

/// <summary>Lets scene events (a trigger, a button, an animation) send design events.</summary>
public class GAEventCall : Component
{
    public void SendDesignEvents(string DEvent) => GAManager.instance?.SendDesignEvent(DEvent + " - Event Triggered");
}
