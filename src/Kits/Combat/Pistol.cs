namespace Ironyard.Kits.Combat;

/// <summary>
/// The pistol's numbers and its ammunition: a magazine of <see cref="MagazineSize"/> rounds and
/// a reserve that reloads refill it from. Holds no scene state, so the player and the fighters
/// share it and tests read it directly.
/// </summary>
public sealed class Pistol
{
    public int MagazineSize = 12;
    public float Damage = 34f;
    /// <summary>Metres a bullet counts to.</summary>
    public float Range = 90f;
    /// <summary>Shortest time between two shots (s).</summary>
    public float FireInterval = 0.22f;
    public float ReloadSeconds = 1.3f;
    /// <summary>Shove a hit gives (m/s).</summary>
    public float Knock = 2.2f;

    public int Magazine { get; private set; }
    public int Reserve { get; private set; }

    public Pistol(int magazine = 12, int reserve = 36)
    {
        MagazineSize = Math.Max(1, MagazineSize);
        Magazine = Math.Clamp(magazine, 0, MagazineSize);
        Reserve = Math.Max(0, reserve);
    }

    public bool Empty => Magazine <= 0;
    /// <summary>A reload would add rounds: room in the magazine and rounds in reserve.</summary>
    public bool CanReload => Magazine < MagazineSize && Reserve > 0;

    /// <summary>Uses one round; false (the empty click) when the magazine is empty.</summary>
    public bool TryFire()
    {
        if (Magazine <= 0) return false;
        Magazine--;
        return true;
    }

    /// <summary>Fills the magazine from the reserve as far as it goes; returns the rounds moved.</summary>
    public int Reload()
    {
        int moved = Math.Min(MagazineSize - Magazine, Reserve);
        if (moved <= 0) return 0;
        Magazine += moved;
        Reserve -= moved;
        return moved;
    }

    /// <summary>Rounds picked up go to the reserve.</summary>
    public void AddAmmo(int rounds)
    {
        if (rounds > 0) Reserve += rounds;
    }
}

/// <summary>
/// The fists: a three-blow combo (left jab, right jab, right hook) that goes on when the next
/// press comes within <see cref="ComboWindow"/> of a blow's end, and starts over otherwise.
/// </summary>
public sealed class FistCombo
{
    public readonly float[] Damage = { 14f, 14f, 28f };
    /// <summary>The shove of each blow (m/s); the hook sends the victim back.</summary>
    public readonly float[] Knock = { 1.6f, 1.6f, 5.5f };
    /// <summary>Centre of the reach sphere ahead of the chest, and its radius (m).</summary>
    public float Reach = 0.75f, Radius = 0.55f;
    public float ComboWindow = 0.55f;

    int _next;
    float _lastEnd = float.NegativeInfinity;

    /// <summary>The blow a press at <paramref name="now"/> throws (0, 1 or 2), moving the combo on.</summary>
    public int Next(float now)
    {
        if (now - _lastEnd > ComboWindow) _next = 0;
        int blow = _next;
        _next = (_next + 1) % 3;
        return blow;
    }

    /// <summary>The blow thrown ends at <paramref name="time"/>: the window for the next one opens then.</summary>
    public void Ended(float time) => _lastEnd = time;

    public void Reset()
    {
        _next = 0;
        _lastEnd = float.NegativeInfinity;
    }

    public static float Seconds(int blow) => blow == 2 ? CombatAnimation.HookSeconds : CombatAnimation.JabSeconds;
}
