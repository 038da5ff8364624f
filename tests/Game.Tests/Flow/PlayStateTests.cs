/*
 * Pins the constants and small static helpers that other game code and stored data depend on:
 * scene numbers, preference keys, enum values, tag texts, the reset of run state and the event
 * hub. Most checks compare plain values, while the run state and the hub are static, so those
 * tests set or clear them first.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.Flow;

public class PlayStateTests
{
    [Theory]
    [InlineData(Modes.MainMenu, 0, "Level/MainMenu")]
    [InlineData(Modes.Jail, 1, "Level/Jail")]
    [InlineData(Modes.city, 2, "Level/city")]
    [InlineData(Modes.Free, 3, "Level/Free")]
    [InlineData(Modes.CutScene, 4, "Level/CutScene")]
    [InlineData(Modes.Training, 5, "Level/Training")]
    public void Modes_are_scene_numbers_and_their_names_make_the_keys(Modes mode, int number, string key)
    {
        Assert.Equal(number, (int)mode);
        Assert.Equal(key, PrefKeys.Level(mode));
        // Formatting the enum inserts its member name, so renaming a mode, or changing the case of
        // city, would change the stored key.
        Assert.Equal(key, string.Format(PrefKeys.LevelFormat, mode));
    }

    [Fact]
    public void Training_key_is_the_one_the_profile_reads()
    {
        Assert.Equal(PrefKeys.LevelTraining, PrefKeys.Level(Modes.Training));
    }

    [Fact]
    public void Stored_numbers_of_screens_and_popups_do_not_move()
    {
        // The value 6 is absent from Popups, so the list jumps from 5 to 7; closing the gap would
        // shift each later number.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 }, Enum.GetValues<Popups>().Select(p => (int)p));
        Assert.Equal(13, (int)Popups.LevelRequirment);
        Assert.Equal(6, (int)Menus.MainStore);
        Assert.Equal(6, (int)MessageBoxType.Message);
    }

    [Fact]
    public void A_new_run_starts_from_the_launch_values()
    {
        // Both values differ from the launch state, so the reset has something to undo.
        Constant.loadAtStart = false;
        Constant.CurrentSelectedLevel = 3;
        Constant.ResetForNewRun();
        Assert.True(Constant.loadAtStart);
        Assert.Equal(0, Constant.CurrentSelectedLevel);
        Assert.Equal(5, Constant.TotalMission);
        Assert.Equal(5, Constant.TotalLevels);
    }

    [Fact]
    public void Empty_hub_slots_raise_nothing_and_filled_ones_reach_every_callback()
    {
        EventsManager.Clear();
        // Raising with no subscriber must return quietly; an exception here fails the test.
        EventsManager.RaiseLevelCompleted();
        EventsManager.RaiseShowSceneObject(true);
        var heard = new List<string>();
        EventsManager.ShowSceneObject += s => heard.Add($"a{s}");
        EventsManager.ShowSceneObject += s => heard.Add($"b{s}");
        EventsManager.RaiseShowSceneObject(false);
        Assert.Equal(new[] { "aFalse", "bFalse" }, heard);
        // The hub is static, so the two handlers would otherwise stay subscribed for later tests.
        EventsManager.Clear();
    }

    [Fact]
    public void Tag_texts_are_exact()
    {
        Assert.Equal("npc", Tags.Npc);
        Assert.Equal("Player", Tags.Player);
        Assert.Equal("Interactable", Tags.Interactable);
    }
}
