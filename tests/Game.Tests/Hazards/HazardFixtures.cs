using Ironyard.Game.Hazards;

namespace Ironyard.Game.Tests.Hazards;

/// <summary>Counts the kill message on its object, the way a health or a pedestrian answers it.</summary>
public sealed class KillCounter : Component
{
    public int Deaths;
    public void ImmediateDeath() => Deaths++;
}

/// <summary>Small objects the hazard tests build on the real physics.</summary>
public static class HazardFixtures
{
    public static GameObject Ground()
    {
        var g = new GameObject("Ground");
        var b = g.AddComponent<BoxCollider>();
        b.size = new Vector3(200f, 1f, 200f);
        b.center = new Vector3(0f, -0.5f, 0f);
        return g;
    }

    /// <summary>A kinematic box that counts the kill message, on <paramref name="layer"/>.</summary>
    public static KillCounter Target(string name, Vector3 at, int layer, float size = 1f)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = Vector3.one * size;
        return go.AddComponent<KillCounter>();
    }

    /// <summary>A fireball at <paramref name="at"/> flying along +z, with an inactive explosion template under it.</summary>
    public static FireBallHandler FireBall(Vector3 at, float delay, float speed, float radius, LayerMask explode, LayerMask reach)
    {
        var go = new GameObject("FireBall");
        go.SetActive(false);
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var boom = new GameObject("Explosion");
        boom.SetActive(false);
        boom.transform.SetParent(go.transform, false);
        var f = go.AddComponent<FireBallHandler>();
        f.DelayMove = delay;
        f.zSpeed = speed;
        f.radius = radius;
        f.Explodelayer = explode;
        f.ExplosionTriggerLayers = reach;
        f.Explosion = boom.transform;
        go.SetActive(true);
        return f;
    }

    public static SpiritBombHandler SpiritBomb(Vector3 at, float delay, float speed, LayerMask explode)
    {
        var go = new GameObject("SpiritBomb");
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.5f;
        s.isTrigger = true;
        var b = go.AddComponent<SpiritBombHandler>();
        b.DelayMove = delay;
        b.zSpeed = speed;
        b.Explodelayer = explode;
        go.SetActive(true);
        return b;
    }
}
