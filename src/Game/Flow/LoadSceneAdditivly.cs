namespace Ironyard.Game.Flow;

/// <summary>Adds another scene to the current one when it starts.</summary>
public class LoadSceneAdditivly : Component
{
    public int SceneIDtoLoad;

    protected override void Start() => SceneManager.LoadSceneAsync(SceneIDtoLoad, LoadSceneMode.Additive);
}
