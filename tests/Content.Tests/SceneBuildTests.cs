/*
 * Loads scenes by build index in a headless harness and advances time to see them run. The
 * gameplay test looks for an active scene, a main camera and a log free of errors. The cutscene
 * test follows its label through two lines until it is hidden.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Flow;

namespace Ironyard.Content.Tests;

/// <summary>Every authored scene builds headless and runs a few seconds without an error.</summary>
public class SceneBuildTests : IDisposable
{
    /// <summary>
    /// With rethrow off, a failing script does not stop the run, and the error check reads the log
    /// instead.
    /// </summary>
    readonly EngineHarness _h = new(rethrow: false);

    public SceneBuildTests()
    {
        GameContent.Install();
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(Modes.Jail)]
    [InlineData(Modes.city)]
    [InlineData(Modes.Free)]
    [InlineData(Modes.CutScene)]
    [InlineData(Modes.Training)]
    public void Gameplay_scene_builds_and_runs_cleanly(Modes mode)
    {
        _h.LoadScene((int)mode);
        _h.Advance(3f);
        Assert.Equal((int)mode, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(Camera.main);
        Assert.False(_h.Logged("[Error]"), string.Join("\n", _h.Log.Where(l => l.Contains("[Error]"))));
    }

    [Fact]
    public void The_cutscene_steps_its_dialogue_and_hides_itself_when_it_has_played_out()
    {
        _h.LoadScene((int)Modes.CutScene);
        var label = GameObject.Find("CutsceneCanvas/BottomBar/DialogText")!.GetComponent<Text>()!;
        Assert.Equal(CutSceneScene.Lines[0], label.text);
        // The extra 0.1 s carries each advance past its boundary: the first beyond half the
        // duration, the second to 0.2 s beyond the end.
        _h.Advance(CutSceneScene.Duration / 2f + 0.1f);
        Assert.Equal(CutSceneScene.Lines[1], label.text);
        _h.Advance(CutSceneScene.Duration / 2f + 0.1f);
        Assert.False(label.gameObject.activeInHierarchy);
    }
}
