/*
 * Stores a progress record with four values out of range and plays on from it in the level world.
 * LoadData comes first, to see the values clamped and logged; then the character screen and the
 * scene change show that the game really starts from the clamped level.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.Data;

/// <summary>A record with values no screen can use, loaded on the real scenes: the modes stay playable.</summary>
public class RecordRangePlayTests
{
    [Fact]
    public void A_record_with_a_jail_level_of_minus_five_plays_jail_level_0_from_the_character_screen()
    {
        using var w = new LevelWorld();
        // Copied by way of JSON, so that the bad values go into the store and not into the live
        // default object.
        var record = Json.FromJson<PlayerPrefData>(Json.ToJson(Gm.PlayerPrefDataObject!.playerPrefData));
        record.LevelsFor(Modes.Jail)!.Level = -5;
        record.LevelsFor(Modes.city)!.Level = 1_000_000_000;
        record.Quality = 99;
        record.Music = -7;
        PlayerPrefs.SetString(PrefKeys.GameData, Json.ToJson(record));

        Gm.LoadData();
        var loaded = Gm.playerPrefData;
        Assert.Equal((0, 4, 2, 0), (loaded.LevelsFor(Modes.Jail)!.Level, loaded.LevelsFor(Modes.city)!.Level, loaded.Quality, loaded.Music));
        foreach (var field in new[] { "(Jail) Level -5", "(city) Level 1000000000", "Quality 99", "Music -7" })
            Assert.True(w.H.Logged(field), field);

        Gm.CurrentMode = Modes.Jail;
        Constant.loadAtStart = false;
        Ui.LoadMenu(Menus.PlayerSelection);
        Ui.PlayerSelection_NextButton();
        Assert.Equal(0, Constant.CurrentSelectedLevel);
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene && ActiveScene == (int)Modes.Jail, 1000));
        w.H.Step(2);
        // Level index 0 loads the asset named Level1, so the asset names count from one.
        Assert.True(w.H.Logged("Loaded level data : Levels/Jail/Level1"));
    }
}
