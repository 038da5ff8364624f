/*
 * Tests the sandbox scene inside the test process and the game's command line from outside. The
 * first test loads the scene into an EngineHarness with a render backend that draws nothing, lets
 * time run and looks at the crates and the batching counts. The others start the real executable
 * through GameProcess and judge it by exit code, printed text and the files it leaves.
 */
using System.Diagnostics;
using Ironyard.Content;
using Ironyard.Content.Sandbox;

namespace Ironyard.Game.Tests.App;

/// <summary>The sandbox scene headless, and the window's command line.</summary>
public class SandboxSceneTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-sandbox-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void The_yard_builds_lit_and_batched_and_the_ball_knocks_crates_over()
    {
        using var h = new EngineHarness(dt: 1f / 60f);
        var backend = new NullRenderBackend();
        RenderSystem.Install(backend);
        GameContent.Install();
        h.LoadScene(SandboxScene.BuildIndex);

        var crates = Object.FindObjectsOfType<Rigidbody>().Where(r => r.name == "Crate").ToArray();
        // Taken before time runs and in the order of crates, so index i below pairs a crate with
        // its own start.
        var start = crates.Select(c => c.transform.position).ToArray();
        Assert.True(crates.Length >= 20);
        Assert.True(RenderSettings.fog);
        Assert.NotNull(RenderSettings.sun);
        Assert.NotNull(Camera.main);

        h.Advance(4f);

        // Half a unit is the threshold, so a crate that merely settles does not count as knocked
        // over.
        int moved = crates.Where((c, i) => (c.transform.position - start[i]).magnitude > 0.5f).Count();
        Assert.True(moved >= 5, $"only {moved} crates moved");
        Assert.InRange(RenderStats.staticBatches, 1, 30);
        Assert.True(backend.LastDrawCalls < 40, $"{backend.LastDrawCalls} draw calls: static geometry is not merged");
        Assert.DoesNotContain(h.Log, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    static (int code, string stdout, string stderr) RunApp(params string[] args) => GameProcess.RunApp(args, 60_000);

    /// <summary>
    /// Each row is two raw arguments, not always an option and its value: --windowed with
    /// --fullscreen is a pair that contradicts itself.
    /// </summary>
    [Theory]
    [InlineData("--vsync", "sometimes")]
    [InlineData("--width", "10")]
    [InlineData("--height", "0")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--screenshot", " ")]
    public void Bad_window_options_exit_2_with_a_message(params string[] args)
    {
        // With --headless added no row needs a screen, so exit code 2 comes from the arguments and
        // not from a missing display.
        var (code, _, stderr) = RunApp(args.Append("--headless").ToArray());
        Assert.Equal(2, code);
        Assert.Contains("ironyard:", stderr);
    }

    [Fact]
    public void A_headless_screenshot_is_refused_with_a_warning_and_the_run_goes_on()
    {
        string shot = Path.Combine(_dir.FullName, "shot.png");
        var (code, stdout, stderr) = RunApp("--headless", "--scene", "sandbox", "--frames", "30", "--screenshot", shot,
            "--data-dir", Path.Combine(_dir.FullName, "data"));
        Assert.Equal(0, code);
        // Both streams are searched, so the test does not depend on which one carries the warning.
        Assert.Contains("draws nothing", stdout + stderr);
        Assert.Contains("Ran 30 frames", stdout);
        Assert.False(File.Exists(shot));
    }
}
