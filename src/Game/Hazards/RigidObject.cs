using System.Collections;
using Ironyard.Game.Levels;

namespace Ironyard.Game.Hazards;

/// <summary>
/// A prop the player or traffic can knock over: it sleeps where it stands, and 7 s after the
/// last hit by the player or a traffic car it is put back where it stood, asleep again.
/// The vehicle the player drives counts as the player, and a prop sent flying by such a hit
/// passes it on to the props it knocks in turn, so none of them is left lying in the street.
/// </summary>
public class RigidObject : Component
{
    public const float ReturnDelay = 7f;
    /// <summary>The tags whose hits send a prop home later. Traffic cars carry "Traffic"; "TrafficCar" is accepted as well.</summary>
    public static readonly string[] HitTags = { "Player", "TrafficCar", "Traffic" };

    public Rigidbody? rigid;
    /// <summary>Hidden anchor holding the home position and rotation.</summary>
    public GameObject? go;
    /// <summary>A return home is pending.</summary>
    public bool isRunning;

    Coroutine? _return;

    /// <summary>Raised on every hit that (re)starts the return; scene content drops trash or breaks bottles here.</summary>
    public SceneEvent<GameObject> Knocked = new();

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        go = new GameObject(name + " (home)");
        go.transform.SetPositionAndRotation(transform.position, transform.rotation);
        go.SetActive(false);
    }

    protected override void OnEnable() => rigid?.Sleep();

    protected override void OnDestroy()
    {
        if (go is not null) Destroy(go);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        var body = collision.transform.gameObject;
        bool byPlayerVehicle = PlayerVehicle.Current is { } vehicle && (ReferenceEquals(body, vehicle) || ReferenceEquals(body.transform.root.gameObject, vehicle));
        bool byKnockedProp = body.GetComponent<RigidObject>() is { isRunning: true };
        if (!IsHitter(other) && !IsHitter(body) && !byPlayerVehicle && !byKnockedProp) return;
        Hit(body);
    }

    /// <summary>Counts a hit by the player or a traffic car: the return home is put off to 7 s from now.</summary>
    public void Hit(GameObject? by)
    {
        if (_return is not null) StopCoroutine(_return);
        _return = null;
        if (!gameObject.activeInHierarchy) return;
        _return = StartCoroutine(ResetTransform());
        if (by is not null) Knocked.Invoke(by);
    }

    public static bool IsHitter(GameObject? other)
    {
        if (other is null) return false;
        foreach (var t in HitTags)
            if (other.CompareTag(t)) return true;
        return false;
    }

    IEnumerator ResetTransform()
    {
        isRunning = true;
        yield return new WaitForSeconds(ReturnDelay);
        isRunning = false;
        _return = null;
        if (go is null) yield break;
        var home = go.transform;
        if (rigid is not null && Object.IsLive(rigid))
        {
            // Placing a body wakes it: sleep after the move so it stays where it is put.
            rigid.velocity = Vector3.zero;
            rigid.angularVelocity = Vector3.zero;
            rigid.position = home.position;
            rigid.rotation = home.rotation;
            rigid.Sleep();
        }
        else transform.SetPositionAndRotation(home.position, home.rotation);
    }
}
