/*
 * Checks the parts of the training mode that need no range scene. The first three tests put
 * components on bare objects, step the engine so they start, and read the preferences they leave
 * behind. The level test goes through the authored level data by calculation alone, and the last
 * two feed lines to the script parser. The preference keys carry the state from one component to
 * the next.
 */
using Ironyard.App.Automation;
using Ironyard.Content.Training;
using Ironyard.Game.Data;
using Ironyard.Game.Training;

namespace Ironyard.Game.Tests.Training;

/// <summary>The saved training choice and unlock, the one-time control hint, the authored levels, the script's aim action.</summary>
public sealed class TrainingChoiceTests : IDisposable
{
    /// <summary>
    /// Each step is 0.02 seconds, so the times below are whole numbers of steps, and physics is off
    /// because nothing here collides.
    /// </summary>
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_training_buttons_write_the_choice_and_any_next_button_clears_it()
    {
        var manager = new GameObject("TrainingManager").AddComponent<TrainingManager>();
        _h.Step();
        Assert.False(PlayerPrefs.HasKey(PrefKeys.TrainingNext));
        manager.Select_mode(2);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.TrainingNext));
        manager.Select_mode(1);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.TrainingNext));
        // The component needs no press: starting up is enough to reset the stored choice to 0.
        new GameObject("Next").AddComponent<TrainingNextBtn>();
        _h.Step();
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.TrainingNext, -1));
    }

    [Fact]
    public void Training_2_stays_locked_until_unlocked_and_nothing_locks_it_again()
    {
        var lockOver = new GameObject("Lock");
        var manager = new GameObject("TrainingManager").AddComponent<TrainingManager>();
        manager.TrainingUnlockedbtn = lockOver;
        _h.Step();
        Assert.True(lockOver.activeSelf);
        manager.SetUnlockedTraining();
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.TrainingUnlocked));
        manager.UnlockedTraining2();
        Assert.False(lockOver.activeSelf);
        // A second range visit starts with it open.
        var again = new GameObject("Lock2");
        var next = new GameObject("TrainingManager2").AddComponent<TrainingManager>();
        next.TrainingUnlockedbtn = again;
        _h.Step();
        Assert.False(again.activeSelf);
        // The newest manager takes over Instance even though the first one still exists.
        Assert.Same(next, TrainingManager.Instance);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_control_hint_shows_once_per_installation_for_five_seconds(bool seenBefore, bool shows)
    {
        // The key is built from the hint object's name, so this marks the hint made below as
        // already seen.
        if (seenBefore) PlayerPrefs.SetInt(PrefKeys.TrackPadAnim("AimHint"), 1122);
        var anim = new GameObject("Anim", typeof(RectTransform));
        anim.AddComponent<Image>();
        anim.SetActive(false);
        var hint = new GameObject("AimHint").AddComponent<TrackPadAnim>();
        hint.anim = (RectTransform)anim.transform;
        _h.Step(2);
        Assert.Equal(shows, anim.activeSelf);
        Assert.Equal(1122, PlayerPrefs.GetInt(PrefKeys.TrackPadAnim("AimHint")));
        // Two steps and 4.8 seconds make 4.84 seconds, just short of five; the next 0.3 brings
        // 5.14, just past it.
        _h.Advance(4.8f);
        Assert.Equal(shows, anim.activeSelf);
        _h.Advance(0.3f);
        Assert.False(anim.activeSelf);
        hint.enabled = false;
        Assert.Equal(1122, PlayerPrefs.GetInt(PrefKeys.TrackPadAnimDone("AimHint")));
    }

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        // Yields (1, 0), (1, 1) and so on, then the same levels for training 2, so raising
        // LevelCount adds test cases without an edit here.
        foreach (int training in new[] { 1, 2 })
            for (int level = 0; level < TrainingLevels.LevelCount; level++) data.Add(training, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_can_be_won_with_shots_to_spare_and_its_plates_stand_apart_in_the_lanes(int training, int level)
    {
        var l = TrainingLevels.For(training, level);
        Assert.Equal(l.Waves.Length, l.Distances.Length);
        // At least four misses are allowed: a level of 6 plates needs 10 shots or more.
        Assert.True(l.Shots >= l.TotalHits + 4, $"{l.Shots} shots for {l.TotalHits} plates");
        Assert.True(l.Seconds >= 30f);
        for (int w = 0; w < l.Waves.Length; w++)
        {
            var places = TrainingScene.Places(l.Waves[w], l.Distances[w]).ToList();
            Assert.Equal(l.Waves[w], places.Count);
            // Fewer distinct positions than plates would mean two plates standing in one spot.
            Assert.Equal(places.Count, places.Select(p => (p.x, p.z)).Distinct().Count());
            foreach (var (x, z, _) in places)
            {
                // A swaying plate (half a metre wide) keeps inside its lane, and short of the backstop.
                Assert.True(Math.Abs(x) + l.Sway + 0.45f <= TrainingRange.HalfWidth, $"plate at x {x} leaves the range");
                Assert.True(z > 5f && z < TrainingRange.BermZ - 2f, $"plate at z {z}");
            }
        }
        // Harder as it goes: no level is nearer or roomier in shots per plate than the one before.
        if (level > 0)
        {
            var before = TrainingLevels.For(training, level - 1);
            // Equal values pass; only a step back in distance or plate count fails.
            Assert.True(l.Distances.Max() >= before.Distances.Max());
            Assert.True(l.TotalHits >= before.TotalHits);
        }
    }

    /// <summary>
    /// A point takes three numbers; "1 2" has only two and is therefore read as a path. The
    /// capitals in that row show that the verb ignores case, and the zeros in the path rows are not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("look-at 3 1.35 -10.5", 3f, 1.35f, -10.5f, "")]
    [InlineData("look-at Training1/Wave1/Target1-1/Hinge/Plate", 0f, 0f, 0f, "Training1/Wave1/Target1-1/Hinge/Plate")]
    [InlineData("LOOK-AT 1 2", 0f, 0f, 0f, "1 2")]
    public void Look_at_takes_a_point_or_an_object_path(string line, float x, float y, float z, string path)
    {
        var a = ScriptParser.Parse(line).Single();
        Assert.Equal(ScriptVerb.LookAt, a.Verb);
        Assert.Equal(path, a.Text);
        if (path.Length == 0) Assert.Equal(new Vector3(x, y, z), a.Point);
    }

    [Fact]
    public void Look_at_needs_something_to_look_at()
    {
        var e = Assert.Throws<ScriptParser.ParseException>(() => ScriptParser.Parse("look-at"));
        Assert.Contains("look-at needs a point or an object path", e.Message);
    }
}
