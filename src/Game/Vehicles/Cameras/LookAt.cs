namespace Ironyard.Game.Vehicles;

/// <summary>Keeps its object turned toward the target.</summary>
public class LookAt : Component
{
    public Transform? target;

    protected override void Update()
    {
        if (target) transform.LookAt(target!);
    }
}
