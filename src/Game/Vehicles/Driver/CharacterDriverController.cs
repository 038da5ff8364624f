/*
 * Moves the test character by setting its transform directly, with all input read in LateUpdate. A
 * left click sets movementTargetPosition, while a right click cancels the walk and sets attackPos;
 * wasAttacking remembers which of the two the character should face. After the input, each frame
 * turns the body through Face and then steps it through Walk, unless it has arrived or a death
 * animation is chosen. Start also creates a help line, which this component owns and destroys.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>
/// The test character of the car scenes: walks to where the floor is clicked, turns toward an
/// attack point on a right click, and plays its test animations from typed letters.
/// </summary>
public class CharacterDriverController : Component
{
    public const string HelpText = "LMB=move RMB=Enter/Exit p=pain abc=deaths";
    public static readonly Rect HelpRect = new(10f, 5f, 1000f, 20f);

    /// <summary>Ground speed of the walk, units per second.</summary>
    public const float WalkSpeed = 2.2f;
    public const float ArriveDistance = 0.5f;

    public Animator? animator;
    public GameObject? floorPlane;
    public int WeaponState;
    public bool wasAttacking;
    public float rotateSpeed = 20f;
    public Vector3 movementTargetPosition;
    public Vector3 attackPos;
    public Vector3 lookAtPos;
    public float gravity = 5f;
    public RaycastHit hit;
    public Ray ray;
    public bool rightButtonDown;

    DriverHelpLine? _help;

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        movementTargetPosition = transform.position;
        attackPos = lookAtPos = transform.position + transform.forward * 2f;
        _help = DriverHelpLine.Create(transform, HelpText, HelpRect);
        // Detached so that the text does not move with the character; OnDestroy therefore has to
        // remove it explicitly.
        _help.transform.SetParent(null, false);
    }

    protected override void OnDestroy()
    {
        if (_help) Object.Destroy(_help!.gameObject);
    }

    Collider? Floor => floorPlane ? floorPlane!.GetComponentInChildren<Collider>() : null;

    /// <summary>
    /// Tests the pointer ray against the floor's collider alone, so objects standing in between do
    /// not block a click. A true result leaves the point in hit.
    /// </summary>
    bool CastFloor()
    {
        var floor = Floor;
        var cam = Camera.main;
        if (!floor || !cam) return false;
        ray = cam!.ScreenPointToRay(Input.mousePosition);
        return floor!.Raycast(ray, out hit, 500f);
    }

    protected override void LateUpdate()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt);
        // Reads the held button, not just the press, so dragging keeps moving the target.
        if (Input.GetMouseButton(0) && !alt && CastFloor())
        {
            movementTargetPosition = hit.point;
            wasAttacking = false;
        }

        foreach (char ch in Input.inputString)
        {
            switch (ch)
            {
                case 'p': animator?.SetTrigger("Pain"); break;
                case 'a': animator?.SetInteger("Death", 1); break;
                case 'b': animator?.SetInteger("Death", 2); break;
                case 'c': animator?.SetInteger("Death", 3); break;
                case 'n': animator?.SetBool("NonCombat", true); break;
            }
        }
        animator?.SetInteger("WeaponState", WeaponState);

        // The latch is set only after the floor is hit: a press that misses keeps trying while
        // held, and a successful one fires once until release.
        if (Input.GetMouseButton(1) && !alt && !rightButtonDown && CastFloor())
        {
            var pos = transform.position;
            // Making its own position the target stops the walk.
            movementTargetPosition = pos;
            var toward = new Vector3(hit.point.x - pos.x, 0f, hit.point.z - pos.z);
            // The point lies 20 units away in the clicked direction; a click right at the feet has
            // no direction, so the present heading serves.
            attackPos = pos + (toward.magnitude > 0.00001f ? toward.normalized : transform.forward) * 20f;
            animator?.SetTrigger("Use");
            animator?.SetBool("Idling", true);
            rightButtonDown = true;
            wasAttacking = true;
        }
        if (!Input.GetMouseButton(1)) rightButtonDown = false;

        Face();
        bool idling = Flat(movementTargetPosition - transform.position).magnitude < ArriveDistance;
        animator?.SetBool("Idling", idling);
        // Any non-zero Death value keeps the body in place; without an animator it counts as 0.
        if (!idling && (animator?.GetInteger("Death") ?? 0) == 0) Walk();
    }

    void Face()
    {
        var pos = transform.position;
        if (wasAttacking) lookAtPos = new Vector3(attackPos.x, pos.y, attackPos.z);
        else
        {
            var to = Flat(movementTargetPosition - pos);
            // On top of the target there is no direction to take, so the earlier lookAtPos stays.
            if (to.magnitude > 0.00001f) lookAtPos = pos + to.normalized * 2f;
        }
        var dir = Flat(lookAtPos - pos);
        if (dir.magnitude < 0.00001f) return;
        // Turns by a share of the remaining angle: at 0.02 s and speed 20 that is 0.4 per frame,
        // so the turn slows as it closes.
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(dir), Time.deltaTime * rotateSpeed);
    }

    void Walk()
    {
        var to = Flat(movementTargetPosition - transform.position);
        // Capped at the distance left so a long frame cannot overshoot; a 0.02 s frame moves 0.044
        // units.
        float step = Math.Min(WalkSpeed * Time.deltaTime, to.magnitude);
        transform.position += to.normalized * step;
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
