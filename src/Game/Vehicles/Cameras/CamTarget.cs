namespace Ironyard.Game.Vehicles;

/// <summary>A follow point that closes in on its target by a fixed fraction per second: a smoothed anchor for a camera.</summary>
public class CamTarget : Component
{
    public Transform? target;
    public float camSpeed = 6f;
    public Vector3 lerpPos;

    protected override void LateUpdate()
    {
        if (!target) return;
        lerpPos = (target!.position - transform.position) * Time.deltaTime * camSpeed;
        transform.position += lerpPos;
    }
}
