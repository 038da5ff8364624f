using Ironyard.Game.Flow;
using Ironyard.Game.Levels;
using Ironyard.Game.Profile;

namespace Ironyard.Content.Profile;

/// <summary>Which badge the end of a mode earns: the story badge (3) for finishing either story.</summary>
public static class BadgeWiring
{
    public const int StoryBadge = 3;

    public static void Story(GamePlayManager gameplay)
    {
        var badge = gameplay.gameObject.AddComponent<GetBatch>();
        badge.Modebatch = StoryBadge;
        gameplay.BatchUnlocked.AddListener(() =>
        {
            var mode = GameManager.instance?.CurrentMode;
            if (mode is Modes.Jail or Modes.city) badge.GetBatchesAuthored();
        });
    }
}
