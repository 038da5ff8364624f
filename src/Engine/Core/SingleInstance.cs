namespace Ironyard.Engine;

/// <summary>
/// The three single-instance forms of the game's managers. Call from Awake with the
/// class-wide reference; a destroyed holder counts as no instance.
/// </summary>
public static class SingleInstance
{
    /// <summary>
    /// Persistent: if a live instance exists the newcomer disables itself, destroys its own
    /// object and returns false; otherwise it becomes the instance and its object survives scene changes.
    /// </summary>
    public static bool ClaimPersistent<T>(ref T? instance, T self) where T : Component
    {
        if (!ClaimPerScene(ref instance, self)) return false;
        Object.DontDestroyOnLoad(self.transform.root.gameObject);
        return true;
    }

    /// <summary>Per scene with the duplicate rule: as <see cref="ClaimPersistent{T}"/> without surviving scene changes.</summary>
    public static bool ClaimPerScene<T>(ref T? instance, T self) where T : Component
    {
        if (Object.IsLive(instance) && !ReferenceEquals(instance, self))
        {
            self.enabled = false; // it does nothing else before its object goes at the end of the frame
            Object.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>Per scene, plain: the newest component takes the reference.</summary>
    public static void ClaimNewest<T>(ref T? instance, T self) where T : Component => instance = self;
}
