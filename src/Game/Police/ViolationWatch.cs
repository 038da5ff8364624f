using Ironyard.Game.Levels;
using Ironyard.Kits.City;
using Ironyard.Kits.Combat;

namespace Ironyard.Game.Police;

public enum ViolationKind { KnockedDownPedestrian, RammedPolice, ShotInStreet, Breakout }

/// <summary>
/// Turns what the player does in the street into violations, one per incident, and hands each
/// to <see cref="CustomFunctions.ViolationAlert"/>: a pedestrian the player knocked down (on foot
/// or with a vehicle), a police car the player rammed, shots the player fired (a burst is one),
/// and the prison breakout. Reports that come within <see cref="IncidentGap"/> of the last
/// counted one are the same incident (a car that bowls over two people at once).
/// </summary>
public sealed class ViolationWatch : Component
{
    public const float IncidentGap = 1f;
    /// <summary>A shot this soon after the player's last shot belongs to the same burst.</summary>
    public const float BurstGap = 3f;
    /// <summary>Contacts with the same police car this soon after a counted ram are the same ram.</summary>
    public const float RamGap = 3f;

    public static ViolationWatch? Instance;
    public CustomFunctions? relay;
    public int Counted { get; private set; }

    float _lastCounted = float.NegativeInfinity, _lastShot = float.NegativeInfinity;
    readonly Dictionary<GameObject, float> _rams = new();
    readonly HashSet<Pedestrian> _down = new();

    protected override void Awake()
    {
        SingleInstance.ClaimNewest(ref Instance, this);
        relay ??= GetComponent<CustomFunctions>() ?? gameObject.AddComponent<CustomFunctions>();
    }

    protected override void OnEnable()
    {
        Pedestrian.KnockedDown += OnKnockedDown;
        CombatEvents.Shot += OnShot;
        CombatEvents.Struck += OnStruck;
    }

    protected override void OnDisable()
    {
        Pedestrian.KnockedDown -= OnKnockedDown;
        CombatEvents.Shot -= OnShot;
        CombatEvents.Struck -= OnStruck;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Reports one violation of the scene's watch; nothing without one.</summary>
    public static void Report(ViolationKind kind, GameObject? about = null)
    {
        if (Instance is { } w && w && w.isActiveAndEnabled) w.Count(kind, about);
    }

    static bool IsPlayer(GameObject? go)
    {
        if (!go) return false;
        var root = go!.transform.root.gameObject;
        return root.CompareTag(Flow.Tags.Player) || (PlayerVehicle.Current is { } v && root == v.transform.root.gameObject);
    }

    internal void OnKnockedDown(Pedestrian who, GameObject by)
    {
        if (!IsPlayer(by)) return;
        KnockedDown(who);
    }

    internal void OnStruck(GameObject attacker, GameObject victim)
    {
        if (!IsPlayer(attacker) || !victim) return;
        if (victim.GetComponentInParent<Pedestrian>() is { } p) KnockedDown(p);
    }

    internal void OnShot(GameObject shooter, Vector3 muzzle)
    {
        if (!IsPlayer(shooter)) return;
        float now = Time.time;
        bool burst = now - _lastShot < BurstGap;
        _lastShot = now;
        if (!burst) Count(ViolationKind.ShotInStreet, shooter);
    }

    void KnockedDown(Pedestrian p)
    {
        // A fallen person counts once, however often they are hit while down; pooled people stand up again.
        _down.RemoveWhere(x => !x || !x.isDead);
        if (!_down.Add(p)) return;
        Count(ViolationKind.KnockedDownPedestrian, p.gameObject);
    }

    void Count(ViolationKind kind, GameObject? about)
    {
        float now = Time.time;
        if (kind == ViolationKind.RammedPolice && about is not null)
        {
            if (_rams.TryGetValue(about, out float last) && now - last < RamGap) { _rams[about] = now; return; }
            _rams[about] = now;
        }
        if (now - _lastCounted < IncidentGap)
        {
            Debug.Log($"Violation ({kind}) is part of the last incident");
            return;
        }
        _lastCounted = now;
        Counted++;
        Debug.Log($"Violation: {Describe(kind)}");
        relay?.ViolationAlert();
    }

    static string Describe(ViolationKind kind) => kind switch
    {
        ViolationKind.KnockedDownPedestrian => "knocked a pedestrian down",
        ViolationKind.RammedPolice => "rammed a police car",
        ViolationKind.ShotInStreet => "shooting in the street",
        _ => "broke out of the prison",
    };
}
