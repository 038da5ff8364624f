using System.Collections;

namespace Ironyard.Game.Hazards;

/// <summary>
/// A spirit bomb: it waits <see cref="DelayMove"/> seconds, then flies forward through
/// whatever it meets, killing everything on <see cref="Explodelayer"/> that enters its trigger
/// volume, until it is gone 3 s after it was made.
/// </summary>
public class SpiritBombHandler : Component
{
    public const float Lifetime = 3f;

    public float zSpeed = 1f;
    public float DelayMove = 1f;
    public bool Flag;
    public LayerMask Explodelayer;
    /// <summary>Kept with the fireball's fields for the templates; what the bomb reaches is its trigger volume.</summary>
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
        yield return new WaitForSeconds(0.1f);
    }

    protected override void Update()
    {
        if (Flag) transform.Translate(Vector3.forward * (zSpeed * Time.deltaTime));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Flag || !KillMessage.InMask(Explodelayer, other.gameObject.layer)) return;
        KillMessage.Send(other.gameObject);
    }
}
