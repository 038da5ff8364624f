/*
 * Fills the profile labels and badges from the preference store whenever the component is enabled.
 * Refresh writes the saved progress strings first and clears the badges and the rank, then lets
 * each stored badge key replace its label and raise the rank by one. The order matters, because
 * the later label writes are meant to win over the earlier ones.
 */
using System.Globalization;
using Ironyard.Game.Data;

namespace Ironyard.Game.Profile;

/// <summary>The profile screen: badges, the rank that counts them and the two progress lines, worked out at each opening.</summary>
public class PlayerProfileManager : Component
{
    public const string StoryPrefix = "Missions Completed - ";
    public const string TrainingPrefix = "Trainings Completed - ";
    public const string RankPrefix = "Rank - ";

    public Text? PlayerLevel;
    public Text? StoryLevel;
    public Text? TrainingLevel;
    /// <summary>Index 0 training badge 1, index 1 training badge 2, index 2 the story badge.</summary>
    public List<GameObject> Batch = new();
    public int ranknumber;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        SetText(StoryLevel, StoryPrefix + PlayerPrefs.GetString(PrefKeys.LevelStory, ""));
        SetText(TrainingLevel, TrainingPrefix + PlayerPrefs.GetString(PrefKeys.LevelTraining, ""));
        foreach (var badge in Batch)
            if (badge) badge.SetActive(false);
        ranknumber = 0;
        if (PlayerPrefs.HasKey(PrefKeys.Batch(3)))
        {
            ShowBadge(2);
            SetText(StoryLevel, StoryPrefix + 5);
        }
        if (PlayerPrefs.HasKey(PrefKeys.Batch(1)))
        {
            ShowBadge(0);
            SetText(TrainingLevel, TrainingPrefix + 5);
        }
        // Checked after badge 1, so with both keys stored the training line ends at 10 rather than
        // 5.
        if (PlayerPrefs.HasKey(PrefKeys.Batch(2)))
        {
            ShowBadge(1);
            SetText(TrainingLevel, TrainingPrefix + 10);
        }
        SetText(PlayerLevel, RankPrefix + ranknumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The rank rises even when the list is too short or the slot is empty, so it follows the
    /// stored keys, not the badges on screen.
    /// </summary>
    void ShowBadge(int index)
    {
        if (index < Batch.Count && Batch[index]) Batch[index].SetActive(true);
        ranknumber++;
    }

    static void SetText(Text? label, string text)
    {
        if (label) label!.text = text;
    }
}
