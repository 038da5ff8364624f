using System.Collections;

namespace Ironyard.Game.Hazards;

/// <summary>
/// A fireball: it hangs for <see cref="DelayMove"/> seconds, then flies forward and bursts
/// 0.15 s later (the explosion effect and a kill sphere), flying on until it is gone 2 s after
/// it was made. Touching something on <see cref="Explodelayer"/> while it flies bursts it there
/// and ends it at once.
/// </summary>
public class FireBallHandler : Component
{
    public const float Lifetime = 2f, BurstDelay = 0.15f, ExplosionLifetime = 2f;

    public float zSpeed = 1f;
    public float DelayMove = 1f;
    /// <summary>The explosion template; once it has burst, the spawned copy.</summary>
    public Transform? Explosion;
    public bool Flag;
    public LayerMask Explodelayer;
    public float radius;
    public LayerMask ExplosionTriggerLayers;

    protected override void Awake()
    {
        Destroy(gameObject, Lifetime);
        StartCoroutine(DoCheck());
    }

    IEnumerator DoCheck()
    {
        yield return new WaitForSeconds(DelayMove);
        Flag = true;
        yield return new WaitForSeconds(BurstDelay);
        if (Explosion is not null && Object.IsLive(Explosion))
        {
            var copy = Instantiate(Explosion.gameObject, transform.position, Quaternion.identity);
            Explosion = copy.transform;
            copy.SetActive(true);
            Destroy(copy, ExplosionLifetime);
        }
        else Debug.LogWarning($"FireBallHandler on '{name}': no explosion template; the burst shows nothing.");
        SpawnExplosion(transform);
    }

    protected override void Update()
    {
        if (Flag) transform.Translate(Vector3.forward * (zSpeed * Time.deltaTime));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Flag || !KillMessage.InMask(Explodelayer, collision.gameObject.layer)) return;
        SpawnExplosion(collision.transform);
        Flag = false;
        // Gone at once: no burst of its own after this one.
        StopAllCoroutines();
        Destroy(gameObject);
    }

    /// <summary>Sends the kill message to every collider within <see cref="radius"/> of <paramref name="a"/> on <see cref="ExplosionTriggerLayers"/>, in the query's order.</summary>
    public void SpawnExplosion(Transform a)
    {
        if (a is null || !Object.IsLive(a)) return;
        foreach (var c in Physics.OverlapSphere(a.position, radius, ExplosionTriggerLayers))
            if (Object.IsLive(c)) KillMessage.Send(c.gameObject);
    }
}
