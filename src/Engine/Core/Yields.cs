namespace Ironyard.Engine;

/// <summary>Base of the waits a frame routine can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes after the given seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the given seconds of real (unscaled) time; runs on while time is frozen.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes on the first frame (after this one) on which the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Resumes on the first frame (after this one) on which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>A wait of the caller's own making: the routine resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>A running frame routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component owner;
    internal readonly Stack<System.Collections.IEnumerator> stack = new();
    internal readonly System.Collections.IEnumerator root;
    internal string? methodName;
    internal WaitKind wait;
    internal double waitUntilTime;
    internal int waitSetFrame;
    internal int waitSetPass;
    internal object? waitTarget;
    internal bool done;

    internal Coroutine(Component owner, System.Collections.IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    public bool isDone => done;

    internal static Coroutine Finished(Component owner)
    {
        var c = new Coroutine(owner, Enumerable.Empty<object>().GetEnumerator());
        c.done = true;
        return c;
    }
}

internal enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Until, While, Routine, Operation, Custom }
