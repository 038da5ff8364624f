namespace Ironyard.Game.Levels;

/// <summary>Relays called from the scene data of characters and props.</summary>
public class CustomFunctions : Component
{
    public SceneEvent EnemyDamageend = new();

    public void LevelFail() => Invoke("WaitToFail", 3f);

    public void WaitToFail() => GamePlayManager.instance?.OnLevelFail();

    public void DamagedEnd() => EnemyDamageend?.Invoke();

    public void OnDeath() => EnemyTaskSysten.Instance?.OnTaskComplete();
}
