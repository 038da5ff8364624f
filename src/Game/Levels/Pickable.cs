using Ironyard.Game.Flow;

namespace Ironyard.Game.Levels;

/// <summary>A spot the player walks into: plays an animation on the player and raises its event, every time.</summary>
public class Pickable : Component
{
    public bool TaskDone;
    public SceneEvent OnEnterEvent = new();
    public string AnimationName = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        Debug.Log("Task started");
        var player = GameObject.Find("Player");
        if (player) player!.GetComponent<Animator>()?.SetTrigger(AnimationName);
        Debug.Log(AnimationName + " is animation");
        OnEnterEvent?.Invoke();
        TaskDone = true;
    }
}
