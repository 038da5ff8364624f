using Ironyard.Game.Flow;
using Ironyard.Kits.Combat;

namespace Ironyard.Game.Training;

/// <summary>
/// A range target: a player's bullet on it knocks the plate down on its hinge and raises
/// <see cref="Hit"/> once. A downed plate lets shots pass; <see cref="Raise"/> stands it up again.
/// It may slide to and fro across its lane.
/// </summary>
public class TrainingTarget : Component
{
    public SceneEvent Hit = new();
    /// <summary>The part that tips over; the target itself when not set.</summary>
    public Transform? Hinge;
    /// <summary>Half the sideways run (m) of a moving target; 0 stands still.</summary>
    public float Sway;
    /// <summary>Seconds of one run across and back.</summary>
    public float SwayPeriod = 4f;
    public float SwayPhase;

    public bool Down { get; private set; }

    Vector3 _home;
    float _fall, _clock;
    Quaternion _upright;

    protected override void Awake()
    {
        _home = transform.localPosition;
        _upright = (Hinge ?? transform).localRotation;
    }

    protected override void OnEnable() => CombatEvents.Struck += OnStruck;

    protected override void OnDisable() => CombatEvents.Struck -= OnStruck;

    void OnStruck(GameObject attacker, GameObject victim)
    {
        if (Down || victim != gameObject || !attacker || !attacker.CompareTag(Tags.Player)) return;
        Knock();
    }

    /// <summary>The target counts as hit: it tips over and stops bullets no more.</summary>
    public void Knock()
    {
        if (Down) return;
        Down = true;
        _fall = 0f;
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
        Debug.Log($"Target {name} hit");
        Hit?.Invoke();
    }

    public void Raise()
    {
        Down = false;
        _fall = 0f;
        (Hinge ?? transform).localRotation = _upright;
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.enabled = true;
    }

    protected override void Update()
    {
        if (Down)
        {
            // A quick swing back on the hinge, settling flat.
            _fall = Math.Min(1f, _fall + Time.deltaTime / 0.18f);
            (Hinge ?? transform).localRotation = _upright * Quaternion.Euler(-80f * _fall, 0f, 0f);
            return;
        }
        if (Sway <= 0f || SwayPeriod <= 0f) return;
        _clock += Time.deltaTime;
        float x = Sway * MathF.Sin((_clock / SwayPeriod + SwayPhase) * MathF.PI * 2f);
        transform.localPosition = _home + new Vector3(x, 0f, 0f);
    }
}
