namespace Ironyard.Kits.Combat;

/// <summary>
/// Hit points of a character. Damage only counts while alive; reaching 0 raises
/// <see cref="Died"/> exactly once and nothing changes it afterwards. Answers the by-name kill
/// message "ImmediateDeath" that hazards send.
/// </summary>
public sealed class Health : Component
{
    public float MaxHealth = 100f;

    // Unset until the first change, so a builder may set MaxHealth after adding the component.
    float? _current;

    public float Current => _current ?? Math.Max(0f, MaxHealth);
    public bool IsDead { get; private set; }

    /// <summary>(current, full), after every change.</summary>
    public SceneEvent<float, float> Changed = new();
    /// <summary>Once, when <see cref="Current"/> reaches 0.</summary>
    public SceneEvent Died = new();

    /// <summary>Raised when <see cref="Restore"/> brings the dead back.</summary>
    public SceneEvent Revived = new();

    /// <summary>(amount, attacker) of every blow that counted, before <see cref="Changed"/>: hit reactions read who hit.</summary>
    public event Action<float, GameObject?>? Damaged;

    /// <summary>Who landed the last blow that counted (null for hazards and kill messages).</summary>
    public GameObject? LastAttacker { get; private set; }

    public void TakeDamage(float amount, GameObject? attacker)
    {
        if (IsDead || !(amount > 0f)) return; // also refuses NaN
        LastAttacker = attacker;
        _current = Math.Max(0f, Current - amount);
        Damaged?.Invoke(amount, attacker);
        Changed.Invoke(Current, MaxHealth);
        if (Current <= 0f) Die();
    }

    /// <summary>The kill message: dead at once, whatever is left.</summary>
    public void ImmediateDeath()
    {
        if (IsDead) return;
        LastAttacker = null;
        _current = 0f;
        Changed.Invoke(0f, MaxHealth);
        Die();
    }

    /// <summary>Back to full (a respawn or a restart), alive again.</summary>
    public void Restore()
    {
        bool wasDead = IsDead;
        IsDead = false;
        _current = Math.Max(0f, MaxHealth);
        Changed.Invoke(Current, MaxHealth);
        if (wasDead) Revived.Invoke();
    }

    void Die()
    {
        if (IsDead) return;
        IsDead = true;
        Debug.Log($"{name} died{(LastAttacker ? " (hit by " + LastAttacker!.name + ")" : "")}.");
        Died.Invoke();
    }
}
