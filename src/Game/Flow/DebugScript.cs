/*
 * Logs one fixed message when the component starts.
 */
namespace Ironyard.Game.Flow;

public class DebugScript : Component
{
    protected override void Start() => Debug.Log("Scene is Loading");
}
