using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Kits.Combat;

namespace Ironyard.Content.Combat;

/// <summary>
/// Arms the player of a gameplay scene: <see cref="Health"/> shown on the HUD's health bar, the
/// hit reactions, the fists and the pistol; and the player's death, a moment after the fall,
/// fails the level with a reason that says who did it.
/// </summary>
public static class PlayerCombat
{
    public const float PlayerHealth = 100f;

    public const string GangReason = "The gang beat you down. Get back on your feet and try again.";
    public const string PoliceReason = "The police shot you down. Keep your head down next time.";
    public const string DefaultReason = "You were knocked out. Try again.";

    public static PlayerWeapons AttachTo(GameObject player)
    {
        var health = player.GetComponent<Health>() ?? player.AddComponent<Health>();
        health.MaxHealth = PlayerHealth;
        if (player.GetComponent<HitReaction>() is null)
        {
            var reaction = player.AddComponent<HitReaction>();
            // The player gets back into the fight sooner than the gang does.
            reaction.StaggerSeconds = 0.3f;
        }
        var weapons = player.GetComponent<PlayerWeapons>() ?? player.AddComponent<PlayerWeapons>();
        if (player.GetComponent<PlayerVitals>() is null) player.AddComponent<PlayerVitals>();
        return weapons;
    }

    /// <summary>What the fail popup says after a death dealt by <paramref name="killer"/>.</summary>
    public static string ReasonFor(GameObject? killer) =>
        killer is null ? DefaultReason
        : killer.CompareTag(Tags.Enemy) ? GangReason
        : killer.CompareTag(Fighters.PoliceTag) ? PoliceReason
        : DefaultReason;
}

/// <summary>The player's health on the HUD's bar, and the failed level after the player's death.</summary>
public sealed class PlayerVitals : Component
{
    /// <summary>Seconds between the fall and the fail popup: long enough to see it.</summary>
    public float FailDelay = 2.5f;

    Health? _health;
    HUDStatus? _hud;

    public string Reason { get; private set; } = PlayerCombat.DefaultReason;

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        if (_health is null) return;
        _health.Changed.AddListener(Show);
        _health.Died.AddListener(OnDied);
    }

    protected override void Start()
    {
        if (_health is not null) Show(_health.Current, _health.MaxHealth);
    }

    HUDStatus? Hud()
    {
        if (!Object.IsLive(_hud)) _hud = Object.FindObjectOfType<HUDStatus>(includeInactive: true);
        return _hud;
    }

    void Show(float current, float full) => Hud()?.UpdateHelath(current, full);

    void OnDied()
    {
        Reason = PlayerCombat.ReasonFor(_health?.LastAttacker);
        Debug.Log("Player down: " + Reason);
        Invoke(nameof(FailLevel), FailDelay);
    }

    /// <summary>Fails the running level (a level already won or lost stays as it is).</summary>
    public void FailLevel()
    {
        var manager = GamePlayManager.instance;
        if (!Object.IsLive(manager) || manager!.Over) return;
        manager.OnLevelFail(Reason);
    }
}
