namespace Ironyard.Game.Levels;

/// <summary>Fails the level at once, saying why on the fail popup.</summary>
public class CallLevelFail : Component
{
    /// <summary>Shown on the fail popup; empty gives the general reason.</summary>
    public string Reason = "";

    public void FailLevel() => GamePlayManager.instance?.OnLevelFail(Reason);
}
