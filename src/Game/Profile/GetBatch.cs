using Ironyard.Game.Data;

namespace Ironyard.Game.Profile;

/// <summary>Marks a badge as earned; wired to the story's and the trainings' badge events with the badge number.</summary>
public class GetBatch : Component
{
    public int Modebatch;

    /// <summary>The parameterless entry for a scene event: the authored badge number.</summary>
    public void GetBatchesAuthored() => GetBatches(Modebatch);

    public void GetBatches(int Modebatch)
    {
        PlayerPrefs.SetInt(PrefKeys.Batch(Modebatch), 1);
        Debug.Log("Badge earned: " + PrefKeys.Batch(Modebatch));
    }
}
