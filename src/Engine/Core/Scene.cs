namespace Ironyard.Engine;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded scene: its root objects and identity. The persistent scene has build index -1.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        isPersistent = persistent;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    internal bool isPersistent { get; }

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.AllObjects())
            if (go.transform.parent is null && ReferenceEquals(go.rootScene, this)) list.Add(go);
        return list.ToArray();
    }

    public int rootCount => GetRootGameObjects().Length;

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>A load that completes on a later frame; routines can yield it.</summary>
public class AsyncOperation : YieldInstruction
{
    static readonly List<AsyncOperation> Pending = new();

    internal Action<AsyncOperation>? tick;
    Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; internal set; }
    public int priority { get; set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Set when the operation could not do what was asked; it still completes so waiters go on.</summary>
    public string? error { get; internal set; }

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Schedule(Action<AsyncOperation> onTick)
    {
        tick = onTick;
        Pending.Add(this);
    }

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        Pending.Remove(this);
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) when (Runtime.Swallows(e)) { Debug.LogException(e); }
    }

    internal static void TickAll()
    {
        foreach (var op in Pending.ToArray())
            if (!op.isDone) op.tick?.Invoke(op);
    }

    internal static void ResetAll() => Pending.Clear();
}
