namespace Ironyard.Kits;

/// <summary>
/// The on-foot player: walks and runs on a <see cref="CharacterController"/> in the
/// direction the sticks or keys push, seen from the camera, turns to face where it goes,
/// jumps and falls under world gravity. Input is read through the named axes and key codes,
/// so a keyboard, a gamepad and the on-screen virtual keys all drive it the same way.
/// Feeds the animator's "Speed", "Grounded" and "Jump" parameters when there is one.
/// </summary>
public class ThirdPersonCharacter : Component
{
    public const string SpeedParameter = "Speed", GroundedParameter = "Grounded", JumpParameter = "Jump";

    /// <summary>Metres per second at a full push, walking and running.</summary>
    public float walkSpeed = 2.2f;
    public float runSpeed = 5.5f;
    /// <summary>How fast the ground speed follows the push (m/s²); lower on the air.</summary>
    public float acceleration = 20f;
    public float airControl = 0.3f;
    /// <summary>Peak height of a jump in metres.</summary>
    public float jumpHeight = 1.1f;
    /// <summary>Degrees per second the body turns toward its move direction.</summary>
    public float turnSpeed = 720f;
    /// <summary>Multiplies <see cref="Physics.gravity"/> for a snappier fall than a thrown ball.</summary>
    public float gravityScale = 1.6f;

    public KeyCode runKey = KeyCode.LeftShift;
    /// <summary>Left stick click, the usual sprint button of a pad.</summary>
    public KeyCode runButton = KeyCode.JoystickButton8;
    public KeyCode jumpKey = KeyCode.Space;
    /// <summary>The pad's A button.</summary>
    public KeyCode jumpButton = KeyCode.JoystickButton0;

    /// <summary>What "forward" means for the sticks; the main camera when left empty.</summary>
    public Transform? cameraTransform;
    /// <summary>Off while a cut-scene, a vehicle or a dialogue owns the player.</summary>
    public bool inputEnabled = true;

    CharacterController? _controller;
    Animator? _animator;
    Vector3 _planar;          // horizontal velocity, m/s
    float _vertical;          // vertical velocity, m/s
    bool _jumpQueued;

    public CharacterController? controller => _controller;
    /// <summary>Horizontal speed of the last move (m/s).</summary>
    public float speed => _planar.magnitude;
    public float verticalSpeed => _vertical;
    public bool isGrounded => _controller is { } c && c.isGrounded;
    public bool isRunning { get; private set; }
    /// <summary>The world direction the input asked for in the last frame (length up to 1).</summary>
    public Vector3 moveInput { get; private set; }

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController>();
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    /// <summary>Jumps at the next update if the character stands on something (used by on-screen buttons and scripts).</summary>
    public void Jump() => _jumpQueued = true;

    /// <summary>Stops at once: no carried speed after a teleport or a cut-scene.</summary>
    public void Halt()
    {
        _planar = Vector3.zero;
        _vertical = 0f;
    }

    protected override void Update()
    {
        if (_controller is null || !_controller.enabled) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        Vector3 wish = Vector3.zero;
        bool run = false, jump = _jumpQueued;
        _jumpQueued = false;
        if (inputEnabled)
        {
            float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
            wish = CameraRelative(h, v);
            run = Input.GetKey(runKey) || Input.GetKey(runButton);
            jump |= Input.GetKeyDown(jumpKey) || Input.GetKeyDown(jumpButton);
        }
        moveInput = wish;
        isRunning = run && wish.sqrMagnitude > 0.01f;

        bool grounded = _controller.isGrounded;
        var target = wish * (run ? runSpeed : walkSpeed);
        float accel = acceleration * (grounded ? 1f : airControl);
        _planar = Vector3.MoveTowards(_planar, target, accel * dt);

        float g = Physics.gravity.y * gravityScale;
        if (grounded && _vertical < 0f) _vertical = -2f; // keeps the capsule pressed on slopes and steps down
        if (jump && grounded)
        {
            _vertical = MathF.Sqrt(2f * jumpHeight * -g);
            _animator?.SetTrigger(JumpParameter);
        }
        _vertical += g * dt;

        var before = transform.position;
        var flags = _controller.Move((_planar + Vector3.up * _vertical) * dt);
        if ((flags & CollisionFlags.Above) != 0 && _vertical > 0f) _vertical = 0f;
        if (_controller.isGrounded && _vertical < 0f) _vertical = -2f;
        // A wall eats the part of the speed that went into it, so the body does not keep pressing.
        var moved = transform.position - before;
        var movedPlanar = new Vector3(moved.x, 0f, moved.z) / dt;
        if (movedPlanar.sqrMagnitude < _planar.sqrMagnitude) _planar = movedPlanar;

        if (wish.sqrMagnitude > 1e-4f)
        {
            var face = Quaternion.LookRotation(new Vector3(wish.x, 0f, wish.z));
            transform.rotation = Quaternion.RotateTowards(transform.rotation, face, turnSpeed * dt);
        }

        if (_animator is { } a && a.runtimeAnimatorController is not null)
        {
            a.SetFloat(SpeedParameter, speed);
            a.SetBool(GroundedParameter, _controller.isGrounded);
        }
    }

    Vector3 CameraRelative(float h, float v)
    {
        var cam = cameraTransform ?? Camera.main?.transform;
        Vector3 forward = Vector3.forward, right = Vector3.right;
        if (cam is not null)
        {
            forward = cam.forward; forward.y = 0f;
            if (forward.sqrMagnitude < 1e-6f) { forward = cam.up; forward.y = 0f; } // looking straight down
            forward = forward.normalized;
            right = Vector3.Cross(Vector3.up, forward);
        }
        var wish = forward * v + right * h;
        return wish.sqrMagnitude > 1f ? wish.normalized : wish;
    }
}
