using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Levels;

namespace Ironyard.Game.Training;

/// <summary>
/// Counts the hits of a training. Each wave of targets closes at its running hit count and
/// opens the next; the authored total wins the training like a level, except on the fifth
/// level, whose finish hands over to the training's badge event.
/// </summary>
public class TrainingTaskSystem : Component
{
    /// <summary>One wave of targets and the running hit count at which it closes.</summary>
    public class HitObjectsWaves
    {
        public string name = "";
        public GameObject? Wave;
        /// <summary>The value of completedTask at which this wave closes (a total over all waves so far).</summary>
        public int wavecount;
    }

    [SerializeField] int totalTasks;
    public int completedTask;
    public SceneEvent TaskComplete = new();
    public SceneEvent TaskFailed = new();
    public static TrainingTaskSystem? Instance;
    public Text? TotalHit, Currenthit, Rounds, BulletsRem;
    public int RoundNumber;
    public int waveindex;
    public HitObjectsWaves[] HitTargetWaves = Array.Empty<HitObjectsWaves>();

    /// <summary>Hits needed to finish the training (authored by the scene builder).</summary>
    public int TotalTasks { get => totalTasks; set => totalTasks = value; }

    /// <summary>The training has reached its total: nothing can lose it any more.</summary>
    public bool Finished => completedTask == totalTasks;

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    protected override void Start()
    {
        if (Rounds) Rounds!.text = RoundNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Bullet_status();
    }

    public void OnTaskComplete()
    {
        completedTask++;
        if (waveindex >= 0 && waveindex < HitTargetWaves.Length)
        {
            var wave = HitTargetWaves[waveindex];
            if (wave is not null && completedTask == wave.wavecount)
            {
                if (wave.Wave) wave.Wave!.SetActive(false);
                if (waveindex < HitTargetWaves.Length - 1)
                {
                    Debug.Log("its calles" + HitTargetWaves.Length);
                    waveindex++;
                    var next = HitTargetWaves[waveindex]?.Wave;
                    if (next) next!.SetActive(true);
                }
            }
        }
        if (completedTask == totalTasks)
        {
            int level = Constant.CurrentSelectedLevel;
            if (level < 4)
                Invoke(nameof(ShowLevelCompletedPanel), 1f);
            else if (level == 4)
            {
                TaskComplete?.Invoke();
                int chosen = PlayerPrefs.GetInt(PrefKeys.TrainingNext, 0);
                var manager = TrainingManager.Instance;
                if (Object.IsLive(manager))
                {
                    if (chosen == 1) manager!.Training1Batch?.Invoke();
                    if (chosen == 2) manager!.Training2Batch?.Invoke();
                }
            }
        }
        Bullet_status();
    }

    public void ShowLevelCompletedPanel()
    {
        TaskComplete?.Invoke();
        GamePlayManager.instance?.OnLevelComplete();
    }

    public void ShowLevelFail()
    {
        Debug.Log("its calling fail");
        if (completedTask == totalTasks) return;
        TaskFailed?.Invoke();
        GamePlayManager.instance?.OnRoundFail();
    }

    public void Bullet_status()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (TotalHit) TotalHit!.text = totalTasks.ToString(inv);
        if (Currenthit) Currenthit!.text = completedTask.ToString(inv);
    }
}
