using Ironyard.Game.Levels;
using Ironyard.Kits.Combat;

namespace Ironyard.Content.Combat;

/// <summary>
/// A fight task: when its marker lights up, the gang stands around it, waiting for the player.
/// Each member's death is one enemy for the level's <see cref="EnemyTaskSysten"/> (through
/// <see cref="CustomFunctions.OnDeath"/>); the counter's total is the gang's number.
/// </summary>
public sealed class GangFight : Component
{
    public int Count = 3;
    public int Armed = 1;
    /// <summary>Prison inmates rather than street gang.</summary>
    public bool Inmates;
    /// <summary>How far from the marker they stand (m).</summary>
    public float Radius = 3.5f;

    /// <summary>Raised at each member's death.</summary>
    public SceneEvent MemberDown = new();
    /// <summary>Raised once, when the last one is down.</summary>
    public SceneEvent Cleared = new();

    public readonly List<Health> Members = new();
    public int Down { get; private set; }

    protected override void Start() => Spawn();

    /// <summary>Puts the gang in place (once); they live under the level, not the marker that goes out.</summary>
    public void Spawn()
    {
        if (Members.Count > 0) return;
        var parent = transform.parent;
        var centre = transform.position;
        for (int i = 0; i < Count; i++)
        {
            float a = (i / (float)Count) * MathF.PI * 2f + 0.6f;
            var at = Ground(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Radius);
            // They stand about, turned in toward each other.
            float yaw = MathF.Atan2(centre.x - at.x, centre.z - at.z) * Mathf.Rad2Deg;
            var member = Fighters.Gang(at, yaw, i < Armed, Inmates, i + (Inmates ? 0 : 1));
            member.name = (Inmates ? "Inmate" : "GangMember") + (i + 1);
            if (parent is not null) member.transform.SetParent(parent, true);
            var health = member.GetComponent<Health>()!;
            health.Died.AddListener(() => OnMemberDied());
            Members.Add(health);
        }
        Debug.Log($"Fight: {Count} {(Inmates ? "inmates" : "gang members")} at ({centre.x:F0}, {centre.z:F0}), {Math.Min(Armed, Count)} armed");
    }

    void OnMemberDied()
    {
        Down++;
        MemberDown.Invoke();
        if (Down == Count)
        {
            Debug.Log("Fight: the gang is down");
            Cleared.Invoke();
        }
    }

    /// <summary>The ground under a point (the marker's height when nothing is found).</summary>
    static Vector3 Ground(Vector3 p)
    {
        if (Physics.Raycast(p + Vector3.up * 3f, Vector3.down, out var hit, 8f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider.GetComponentInParent<CharacterController>() is null)
            return hit.point + Vector3.up * 0.05f;
        return p + Vector3.up * 0.05f;
    }

    /// <summary>
    /// Makes <paramref name="marker"/> a fight of <paramref name="count"/> (<paramref name="armed"/> with pistols) on a
    /// level of index <paramref name="level"/>. Below the fifth level the enemy counter wins the level by itself,
    /// so the fight is the level's last task; on the fifth the counter hands its finale to the next task
    /// (<see cref="EnemyTaskSysten.TaskComplete"/>); past it the counter does nothing at its total, so the
    /// cleared fight moves the level on itself.
    /// </summary>
    public static GangFight Wire(GameObject marker, int count, int armed, bool inmates, Action done, int level)
    {
        var fight = marker.AddComponent<GangFight>();
        fight.Count = Math.Max(1, count);
        fight.Armed = Math.Clamp(armed, 0, fight.Count);
        fight.Inmates = inmates;
        var root = marker.transform.parent is { } p ? p.gameObject : marker;
        var counter = root.GetComponent<EnemyTaskSysten>() ?? root.AddComponent<EnemyTaskSysten>();
        counter.TotalTasks += fight.Count;
        var relay = root.GetComponent<CustomFunctions>() ?? root.AddComponent<CustomFunctions>();
        fight.MemberDown.AddListener(relay.OnDeath);
        if (level == 4) counter.TaskComplete.AddListener(() => done());
        else if (level > 4) fight.Cleared.AddListener(() => done());
        else fight.Cleared.AddListener(() => marker.SetActive(false));
        return fight;
    }
}
