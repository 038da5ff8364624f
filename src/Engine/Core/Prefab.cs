namespace Ironyard.Engine;

/// <summary>
/// A named template: a builder that makes a fresh object tree each time it is
/// instantiated. Nothing in the tree wakes until the whole tree is built and placed.
/// </summary>
public sealed class Prefab
{
    readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    internal GameObject Build(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Runtime.SuspendAwake();
        try
        {
            var root = new GameObject(name + "(Clone)");
            try { _build(root); }
            catch (Exception e) when (Runtime.Swallows(e))
            {
                Debug.LogError($"Building prefab '{name}' failed: {e.GetType().Name}: {e.Message} | {e.StackTrace}");
            }
            if (parent is not null) root.transform.SetParent(parent, false);
            if (position is not null) root.transform.position = position.Value;
            if (rotation is not null) root.transform.rotation = rotation.Value;
            return root;
        }
        finally { Runtime.ResumeAwake(); }
    }

    public override string ToString() => $"Prefab {name}";
}
