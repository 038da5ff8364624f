namespace Ironyard.Game.Levels;

/// <summary>Fails the level at once.</summary>
public class CallLevelFail : Component
{
    public void FailLevel() => GamePlayManager.instance?.OnLevelFail();
}
