/*
 * Checks that the same physics world ends in the same poses when it is run twice, once across two
 * fresh processes and once inside one. The process test compares the hash line printed by the
 * application's benchmark. The in-process test builds and steps a scene in its own harness and
 * compares pose bits.
 */
using System.Diagnostics;

namespace Ironyard.Engine.Tests.PhysicsWorld;

public class DeterminismTests
{
    /// <summary>Runs the determinism benchmark of the application in a fresh process and returns its hash line.</summary>
    static string RunProbe()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Ironyard.App.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--bench");
        psi.ArgumentList.Add("physics-determinism");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the probe did not finish");
        Assert.True(p.ExitCode == 0, $"probe failed ({p.ExitCode}): {error}");
        // Last throws when no line starts with the prefix, so a probe that prints no result fails
        // here.
        return output.Split('\n').Last(l => l.StartsWith("physics-determinism:"));
    }

    [Fact]
    public void The_same_world_gives_the_same_poses_in_two_processes()
    {
        var first = RunProbe();
        var second = RunProbe();
        // Rules out two equal lines that carry no hash.
        Assert.Contains("hash", first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_same_world_gives_the_same_poses_twice_in_one_process()
    {
        static string Run()
        {
            using var h = new EngineHarness();
            Build.MeshGround();
            // Integer division stacks the boxes in rows of five: i = 7 lands at x 1.4, y 2.1, z
            // 0.3. Unit boxes 0.7 apart overlap from the start, which gives the solver contacts to
            // work on.
            var bodies = Enumerable.Range(0, 40).Select(i => Build.Box(new Vector3(i % 5 * 0.7f, 1f + i / 5 * 1.1f, 0.3f * (i % 3)), name: $"B{i}")).ToList();
            h.Step(150);
            // Raw float bits make the comparison exact, with no rounding to hide a small drift.
            return string.Join(";", bodies.Select(b => $"{BitConverter.SingleToInt32Bits(b.position.x)},{BitConverter.SingleToInt32Bits(b.position.y)},{BitConverter.SingleToInt32Bits(b.rotation.w)}"));
        }
        Assert.Equal(Run(), Run());
    }
}
