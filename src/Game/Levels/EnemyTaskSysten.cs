/*
 * Deaths relayed to Instance raise a count; reaching the total completes the level a second later
 * below index 4, while index 4 only raises an event.
 */
using Ironyard.Game.Flow;

namespace Ironyard.Game.Levels;

/// <summary>Counts defeated enemies; the fifth level hands its finale to <see cref="TaskComplete"/>.</summary>
public class EnemyTaskSysten : Component
{
    [SerializeField] int totalTasks;
    public int completedTask;
    public SceneEvent TaskComplete = new();
    public static EnemyTaskSysten? Instance;

    public int TotalTasks { get => totalTasks; set => totalTasks = value; }

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    public void OnTaskComplete()
    {
        completedTask++;
        Debug.Log($"Enemy down: {completedTask} of {totalTasks}");
        // Only an exact match goes on: with a total of 3, a fourth death triggers nothing.
        if (completedTask != totalTasks) return;
        int level = Constant.CurrentSelectedLevel;
        // Invoked by name, so a renamed ShowLevelCompletedPanel needs this string changed too.
        // Above index 4 nothing follows.
        if (level < 4) Invoke("ShowLevelCompletedPanel", 1f);
        else if (level == 4) TaskComplete?.Invoke();
    }

    public void ShowLevelCompletedPanel()
    {
        Debug.Log("Enemies beaten: level complete");
        GamePlayManager.instance?.OnLevelComplete();
    }
}
