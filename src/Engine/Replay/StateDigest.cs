namespace Ironyard.Engine;

/// <summary>
/// FNV-1a over exact bits: two runs that did the same things give the same number, and any
/// body a hair apart gives another.
/// </summary>
public struct DigestHash
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    ulong _h;

    public static DigestHash Create() => new() { _h = Offset };

    public readonly ulong Value => _h;

    public void Add(byte b) { _h ^= b; _h *= Prime; }

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++) { Add((byte)v); v >>= 8; }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(Vector3 v) { Add(v.x); Add(v.y); Add(v.z); }
    public void Add(Quaternion q) { Add(q.x); Add(q.y); Add(q.z); Add(q.w); }

    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) { Add((byte)c); Add((byte)(c >> 8)); }
    }
}

/// <summary>The engine's part of a replay's state digest: every rigid body's and walker's pose, in creation order, the scene, the store.</summary>
public static class StateDigest
{
    /// <summary>
    /// The checkpoint hash: every body and character controller in the physics world, in the
    /// order it joined, its position and rotation in exact bits. Cheap (no search of the scene), so it can run every so many frames.
    /// </summary>
    public static ulong BodiesHash()
    {
        var h = DigestHash.Create();
        var bodies = Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            h.Add(body.position);
            h.Add(body.rotation);
        }
        h.Add(bodies.Count);
        var walkers = Physics.Controllers;
        for (int i = 0; i < walkers.Count; i++)
        {
            var t = walkers[i].transform;
            h.Add(t.position);
            h.Add(t.rotation);
        }
        h.Add(walkers.Count);
        return h.Value;
    }

    /// <summary>Every rigid body and character controller of the scene, in or out of the world, by name: the final digest.</summary>
    public static void AddBodies(ref DigestHash h, out int count)
    {
        count = 0;
        foreach (var body in Object.FindObjectsOfType<Rigidbody>(includeInactive: true))
        {
            h.Add(body.gameObject.name);
            h.Add(body.position);
            h.Add(body.rotation);
            count++;
        }
        h.Add(count);
        int walkers = 0;
        foreach (var walker in Object.FindObjectsOfType<CharacterController>(includeInactive: true))
        {
            h.Add(walker.gameObject.name);
            h.Add(walker.transform.position);
            h.Add(walker.transform.rotation);
            walkers++;
        }
        h.Add(walkers);
        count += walkers;
    }

    /// <summary>The active scene's build index and name.</summary>
    public static void AddScene(ref DigestHash h, out string scene)
    {
        var s = SceneManager.GetActiveScene();
        scene = $"{s.buildIndex} {s.name}";
        h.Add(scene);
    }

    /// <summary>Every preference, sorted by key, with its type: balances, the player record, settings.</summary>
    public static void AddPrefs(ref DigestHash h, IPreferenceStore store, IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        h.Add(sorted.Length);
        foreach (var key in sorted)
        {
            h.Add(key);
            if (!store.TryGetStored(key, out var v)) { h.Add((byte)0xff); continue; }
            h.Add((byte)v.Type);
            switch (v.Type)
            {
                case StoredPreferenceType.Int: h.Add(v.Int); break;
                case StoredPreferenceType.Float: h.Add(v.Float); break;
                default: h.Add(v.Text); break;
            }
        }
    }
}
