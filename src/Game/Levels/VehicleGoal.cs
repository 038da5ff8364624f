namespace Ironyard.Game.Levels;

/// <summary>
/// A level target reached in a vehicle: getting in, passing a checkpoint, flying through a
/// ring or landing a long enough jump. Polled rather than triggered: a driven vehicle's rider
/// has no solid collider, and a plane crosses a ring faster than one trigger step can be trusted.
/// </summary>
public class VehicleGoal : Component
{
    public enum GoalKind { Mount, Checkpoint, Ring, Jump }

    public GoalKind Kind;
    /// <summary>The vehicle the goal asks for; None takes any.</summary>
    public VehicleKind Vehicle;
    /// <summary>Checkpoint: horizontal reach. Ring: the opening's radius.</summary>
    public float Radius = 7f;
    /// <summary>Checkpoint: how far above or below the marker the vehicle may be.</summary>
    public float HeightBand = 8f;
    /// <summary>Jump: metres the jump must carry before landing.</summary>
    public float JumpMetres = 10f;
    public SceneEvent Reached = new();

    bool _done;
    bool _hadSide;
    float _side;
    float _best;

    /// <summary>The best jump so far in this attempt, for the HUD and the tests.</summary>
    public float BestJump => _best;

    protected override void OnEnable()
    {
        _done = false;
        _hadSide = false;
        _best = 0f;
    }

    bool RightVehicle => PlayerVehicle.Current is not null && (Vehicle == VehicleKind.None || PlayerVehicle.Kind == Vehicle);

    protected override void Update()
    {
        if (_done || !RightVehicle) { _hadSide = false; return; }
        var at = PlayerVehicle.Current!.transform.position;
        var me = transform.position;
        bool reached = false;
        switch (Kind)
        {
            case GoalKind.Mount:
                reached = true;
                break;
            case GoalKind.Checkpoint:
                reached = new Vector2(at.x - me.x, at.z - me.z).magnitude <= Radius && MathF.Abs(at.y - me.y) <= HeightBand;
                break;
            case GoalKind.Ring:
            {
                // Through the opening between two frames: the side of the ring's plane changed
                // and the crossing point lies inside the opening.
                var normal = transform.forward;
                float side = Vector3.Dot(at - me, normal);
                var inPlane = at - normal * side - me;
                if (_hadSide && MathF.Sign(side) != MathF.Sign(_side) && inPlane.magnitude <= Radius) reached = true;
                else if (MathF.Abs(side) < 1f && inPlane.magnitude <= Radius) reached = true;
                _side = side;
                _hadSide = true;
                break;
            }
            case GoalKind.Jump:
                if (PlayerVehicle.Airborne) _best = MathF.Max(_best, PlayerVehicle.JumpDistance);
                else if (_best > 0f)
                {
                    // Landed: long enough counts, a short hop starts the count again.
                    if (_best >= JumpMetres) reached = true;
                    else
                    {
                        Debug.Log($"Jump of {_best:F1} m, {JumpMetres:F0} m needed");
                        _best = 0f;
                    }
                }
                break;
        }
        if (!reached) return;
        _done = true;
        Reached.Invoke();
    }
}
