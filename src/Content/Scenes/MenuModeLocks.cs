using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>Shows the lock over every mode card whose mode the record has not unlocked yet.</summary>
public class MenuModeLocks : Component
{
    public Modes[] CardModes = Array.Empty<Modes>();
    public GameObject[] Locks = Array.Empty<GameObject>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.LoadData();
        var unlocked = gm.playerPrefData?.modeSelection ?? new List<string>();
        for (int i = 0; i < CardModes.Length && i < Locks.Length; i++)
            if (Locks[i]) Locks[i].SetActive(!unlocked.Contains(((int)CardModes[i]).ToString()));
    }
}
