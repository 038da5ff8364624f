using Ironyard.Game.Flow;

namespace Ironyard.Game.Tutorial;

/// <summary>
/// A level's step-by-step tutorial: once the mission instruction has ended it shows its panels
/// one at a time, each panel's button moving on to the next, and removes itself after the last.
/// </summary>
public class TutorialManager : Component
{
    public List<GameObject> TutorialSequenceList = new();
    int Count;

    /// <summary>The index of the panel shown (or to be shown).</summary>
    public int CurrentPanel => Count;

    protected override void Awake()
    {
        UIManager.instance?.InstructionPanelEnd.AddListener(showTutorial);
    }

    protected override void OnDestroy()
    {
        // The screen manager outlives the level; a finished tutorial must not be called again.
        if (Object.IsLive(UIManager.instance)) UIManager.instance!.InstructionPanelEnd.RemoveListener(showTutorial);
    }

    public void showTutorial()
    {
        foreach (var panel in TutorialSequenceList)
        {
            if (!panel) continue;
            panel.SetActive(false);
            // Every call wires the buttons again, so a second start makes one click count twice.
            var button = panel.GetComponentInChildren<Button>(true);
            if (button) button!.onClick.AddListener(Next);
        }
        Show(Count);
    }

    public void Next()
    {
        if (Count >= TutorialSequenceList.Count) return;
        var shown = TutorialSequenceList[Count];
        if (shown) shown.SetActive(false);
        Count++;
        if (Count < TutorialSequenceList.Count && TutorialSequenceList[Count])
        {
            Show(Count);
            return;
        }
        Debug.Log("Tutorial: finished");
        Destroy(gameObject);
    }

    void Show(int index)
    {
        if (index < 0 || index >= TutorialSequenceList.Count || !TutorialSequenceList[index]) return;
        TutorialSequenceList[index].SetActive(true);
        Debug.Log($"Tutorial: panel {index + 1} of {TutorialSequenceList.Count} ({TutorialSequenceList[index].name})");
    }
}
