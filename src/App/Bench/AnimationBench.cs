/*
 * Times two synthetic workloads with no window and prints the average milliseconds per frame of
 * each, plus one timing of sound clip preparation. Run hands each workload to Median, which
 * repeats it five times. Each repeat resets the shared Runtime, builds its objects, steps 30
 * unmeasured frames, times 300 more and resets again, so workloads must run one after another.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Ironyard.Engine;

namespace Ironyard.App;

/// <summary>
/// "animation": the frame cost of a crowd of procedurally posed characters and of many
/// running tweens, headless. The headline line is the crowd.
/// </summary>
internal static class AnimationBench
{
    const float Dt = 1f / 60f;

    public static int Run()
    {
        Debug.MinimumLevel = LogLevel.Warning;
        double tweens = Median(() => Tweens(1000));
        Console.WriteLine($"animation: 1000 endless ping-pong tweens: {tweens:F3} ms per frame (median of 5 runs)");
        var sw = Stopwatch.StartNew();
        SynthClips.Prepare();
        Console.WriteLine($"animation: synthesising every sound clip: {sw.Elapsed.TotalMilliseconds:F0} ms");
        double crowd = Median(() => Crowd(200));
        Console.WriteLine($"animation: 200 characters walking, talking and dancing with cross-fades: {crowd:F3} ms per frame (median of 5 runs)");
        return AppOptions.ExitOk;
    }

    /// <summary>
    /// Sorts the five samples and takes index 5 / 2 = 2, the third, so one unusually slow or fast
    /// run does not move the result.
    /// </summary>
    static double Median(Func<double> run)
    {
        var samples = new List<double>();
        for (int i = 0; i < 5; i++) samples.Add(run());
        samples.Sort();
        return samples[samples.Count / 2];
    }

    static double Crowd(int count)
    {
        Runtime.Reset();
        var controller = AnimatorController.FromClips("Crowd",
            ("Idle", "idle"), ("Walk", "walk"), ("Talk", "talk"), ("Dance", "dance"), ("Sitting", "sit"));
        string[] states = { "Idle", "Walk", "Talk", "Dance", "Sitting" };
        var animators = new List<Animator>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"npc{i}");
            HumanoidRig.Build(go.transform);
            var a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            // Spreads the starting phases so the crowd is not in step: character 10 starts at 1.37
            // % 1 = 0.37.
            a.Play(states[i % states.Length], 0, (i * 0.137f) % 1f);
            animators.Add(a);
        }
        for (int i = 0; i < 30; i++) Runtime.Frame(Dt);
        var sw = Stopwatch.StartNew();
        const int frames = 300;
        for (int f = 0; f < frames; f++)
        {
            // A few characters change what they do every frame, blending over a quarter second.
            for (int k = 0; k < 3; k++)
            {
                // Walks through the crowd three at a time and wraps: with 200 characters, frame 66
                // picks 198, 199 and 0.
                int i = (f * 3 + k) % count;
                // At 60 steps a second a 0.25 s fade spans 15 frames, so about 45 characters are
                // blending at once.
                animators[i].CrossFadeInFixedTime(states[(i + f) % states.Length], 0.25f, 0);
            }
            Runtime.Frame(Dt);
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Runtime.Reset();
        return ms;
    }

    static double Tweens(int count)
    {
        Runtime.Reset();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"t{i}");
            // Seven durations, 0.3 to 0.6 s, keep the tweens from all turning round on the same
            // frame.
            Tween.Scale(go, 1.3f, 0.3f + i % 7 * 0.05f).SetEase(Ease.InOutSine).SetLoopPingPong();
        }
        for (int i = 0; i < 30; i++) Runtime.Frame(Dt);
        var sw = Stopwatch.StartNew();
        const int frames = 300;
        for (int f = 0; f < frames; f++) Runtime.Frame(Dt);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Runtime.Reset();
        return ms;
    }
}
