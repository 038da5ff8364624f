using System.Globalization;
using System.Runtime.CompilerServices;
using Ironyard.Engine;

namespace Ironyard.App.Crash;

/// <summary>
/// A scene that crashes the game on purpose (<c>--scene crash-test</c>), to check the crash
/// report end to end: it is registered only when that scene is asked for, so the game never
/// reaches it otherwise. Its one component logs more lines than the report keeps, sets the
/// preference <see cref="MarkerKey"/>, and then fails in the way IRONYARD_CRASH_TEST names:
/// "frame" (the default) throws a <see cref="FatalEngineException"/> from its Update, "thread"
/// throws on a thread of its own, "task" leaves a faulted task for the finalizer to find.
/// </summary>
internal static class CrashTestScene
{
    public const string Name = "CrashTest";
    public const int BuildIndex = 190;
    public const string KindVariable = "IRONYARD_CRASH_TEST";
    public const string MarkerKey = "CrashTest.Marker";
    /// <summary>More than the report keeps, so its cap shows.</summary>
    public const int FillerLines = Debug.RecentCapacity + 100;
    public const string Message = "Crash test: thrown on purpose";

    public static void Register() => SceneManager.Register(BuildIndex, Name, Build);

    static void Build(Scene scene)
    {
        string kind = Environment.GetEnvironmentVariable(KindVariable) is { Length: > 0 } k ? k.Trim().ToLowerInvariant() : "frame";
        var go = new GameObject("CrashTest");
        go.AddComponent<CrashOnPurpose>().kind = kind;
    }
}

internal sealed class CrashOnPurpose : Component
{
    public string kind = "frame";
    int _frames;
    Task? _faulted;
    bool _collecting;

    protected override void Update()
    {
        // A few frames first, so the loop runs as in play before it fails.
        if (++_frames < 3) return;
        if (_frames == 3)
        {
            for (int i = 1; i <= CrashTestScene.FillerLines; i++)
                Debug.Log($"Crash test filler line {i.ToString(CultureInfo.InvariantCulture)}");
            PlayerPrefs.SetString(CrashTestScene.MarkerKey, $"set at frame {Time.frameCount.ToString(CultureInfo.InvariantCulture)}");
            Debug.Log($"Crash test: {kind} crash next.");
            Fail();
        }
        else if (_collecting || FaultedTaskDone())
        {
            // Forget the task, then let the finalizer find that nobody looked at its exception.
            _faulted = null;
            _collecting = true;
            Collect();
        }
    }

    void Fail()
    {
        switch (kind)
        {
            case "thread":
                new Thread(() => throw new InvalidOperationException(CrashTestScene.Message + " on a thread")) { Name = "CrashTest" }.Start();
                break;
            case "task":
                _faulted = Task.Run(() => throw new InvalidOperationException(CrashTestScene.Message + " in a task"));
                break;
            default:
                try { throw new InvalidOperationException("the inner cause"); }
                catch (InvalidOperationException inner) { throw new FatalEngineException(CrashTestScene.Message, inner); }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    bool FaultedTaskDone() => _faulted?.IsCompleted == true;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
