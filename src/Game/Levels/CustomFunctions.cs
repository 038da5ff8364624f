using Ironyard.Game.Police;
using Ironyard.Game.Training;

namespace Ironyard.Game.Levels;

/// <summary>Relays called from the scene data of characters and props.</summary>
public class CustomFunctions : Component
{
    public SceneEvent EnemyDamageend = new();
    /// <summary>Shown on the fail popup when "WaitToFail" fails the level; empty gives the general reason.</summary>
    public string FailReason = "";

    public void LevelFail() => Invoke("WaitToFail", 3f);

    /// <summary>As <see cref="LevelFail()"/>, with the text the fail popup shows.</summary>
    public void LevelFail(string reason)
    {
        FailReason = reason;
        LevelFail();
    }

    public void WaitToFail() => GamePlayManager.instance?.OnLevelFail(FailReason);

    public void DamagedEnd() => EnemyDamageend?.Invoke();

    public void OnDeath() => EnemyTaskSysten.Instance?.OnTaskComplete();

    /// <summary>One target hit; a counter left behind by an earlier scene counts for nothing.</summary>
    public void TrainingTaskComplete()
    {
        if (TrainingTaskSystem.Instance is { } counter && counter) counter.OnTaskComplete();
    }

    /// <summary>A traffic violation: one warning or star when the scene has a wanted level, nothing otherwise.</summary>
    public void ViolationAlert()
    {
        if (PoliceManager.Instance is { } police && police) police.CrimeWarning();
    }
}
