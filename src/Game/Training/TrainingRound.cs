using System.Globalization;
using Ironyard.Game.Flow;
using Ironyard.Kits.Combat;

namespace Ironyard.Game.Training;

/// <summary>
/// The limits of a training round: a number of shots and a clock. Running out of either
/// before the last target falls loses the round through the hit counter.
/// </summary>
public class TrainingRound : Component
{
    public TrainingTaskSystem? Counter;
    public int Shots = 20;
    public float Seconds = 60f;
    /// <summary>The clock label ("0:45"); the shots go into the counter's BulletsRem.</summary>
    public Text? Clock;
    /// <summary>Grace after the last shot, so its hit still counts before the round is called.</summary>
    public float LastShotGrace = 0.6f;

    public const string OutOfShotsReason = "Out of shots";
    public const string OutOfTimeReason = "Out of time";

    public int ShotsLeft { get; private set; }
    public float TimeLeft { get; private set; }
    public bool Over { get; private set; }
    /// <summary>What lost the round, for the fail popup; empty while it runs or once it is won.</summary>
    public string LostReason { get; private set; } = "";
    /// <summary>Raised when a lost round goes on for an extra life.</summary>
    public SceneEvent Continued = new();

    protected override void Awake()
    {
        ShotsLeft = Shots;
        TimeLeft = Seconds;
    }

    protected override void OnEnable() => CombatEvents.Shot += OnShot;

    protected override void OnDisable() => CombatEvents.Shot -= OnShot;

    protected override void Start()
    {
        ShotsLeft = Shots;
        TimeLeft = Seconds;
        Show();
    }

    void OnShot(GameObject shooter, Vector3 muzzle)
    {
        if (Over || !shooter || !shooter.CompareTag(Tags.Player) || ShotsLeft <= 0) return;
        ShotsLeft--;
        Show();
        if (ShotsLeft == 0) Invoke(nameof(OutOfShots), LastShotGrace);
    }

    public void OutOfShots() => Lose("Out of shots", OutOfShotsReason);

    protected override void Update()
    {
        if (Over) return;
        if (Counter is { } c && c && c.Finished)
        {
            Over = true;
            return;
        }
        TimeLeft = Math.Max(0f, TimeLeft - Time.deltaTime);
        Show();
        if (TimeLeft <= 0f) Lose("Time up", OutOfTimeReason);
    }

    void Lose(string why, string shown)
    {
        if (Over) return;
        if (Counter is not { } c || !c || c.Finished) { Over = true; return; }
        Over = true;
        LostReason = shown;
        Debug.Log($"Training round lost: {why} with {c.completedTask} of {c.TotalTasks} hits");
        c.ShowLevelFail();
    }

    /// <summary>
    /// An extra life: the lost round goes on where it stopped, the plates already down stay
    /// down, with the level's shots and clock again. False when this round is not lost.
    /// </summary>
    public bool Continue()
    {
        if (!Over || LostReason.Length == 0 || Counter is not { } c || !c || c.Finished) return false;
        CancelInvoke(nameof(OutOfShots));
        Over = false;
        LostReason = "";
        ShotsLeft = Shots;
        TimeLeft = Seconds;
        Show();
        Debug.Log($"Training round goes on with {c.completedTask} of {c.TotalTasks} hits: {Shots} shots, {Seconds:F0} s");
        Continued.Invoke();
        UIManager.instance?.ClosePopup();
        return true;
    }

    /// <summary>The live round that was lost, if any.</summary>
    public static TrainingRound? LostRound() =>
        Object.FindObjectsOfType<TrainingRound>().FirstOrDefault(r => r.Over && r.LostReason.Length > 0);

    void Show()
    {
        if (Counter is { } c && c && c.BulletsRem) c.BulletsRem!.text = ShotsLeft.ToString(CultureInfo.InvariantCulture);
        if (Clock)
        {
            int s = (int)MathF.Ceiling(TimeLeft);
            Clock!.text = string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
        }
    }
}
