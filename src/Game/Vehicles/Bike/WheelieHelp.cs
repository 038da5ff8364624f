namespace Ironyard.Game.Vehicles;

/// <summary>Lets the bike pitch freely on its back wheel and pushes the nose down before it loops over.</summary>
public class WheelieHelp : Component
{
    public WheelCollider? rearWheel;
    public WheelCollider? frontWheel;
    public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (!rb || !rearWheel || !frontWheel) return;
        if (rearWheel!.isGrounded && !frontWheel!.isGrounded)
            rb!.constraints = RigidbodyConstraints.FreezeRotationY;
    }

    protected override void FixedUpdate()
    {
        if (!rb || !rearWheel || !rearWheel!.isGrounded) return;
        float x = rb!.rotation.eulerAngles.x;
        if (x > 250f && x < 330f)
        {
            Debug.LogError(x.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // About the bike's own pitch axis: the world X axis is that only while the bike heads
            // along +Z, and heading the other way it would lift the nose further.
            rb.AddRelativeTorque(500f, 0f, 0f, ForceMode.Force);
        }
    }
}
