namespace Ironyard.Engine;

/// <summary>A spring with a damper pulling toward a target position (for a wheel: 0 = fully extended, 1 = fully compressed).</summary>
[Serializable]
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }

    public override readonly string ToString() => $"JointSpring(spring {spring}, damper {damper}, target {targetPosition})";
}
