using Ironyard.Kits.Indicators;

namespace Ironyard.Game.Vehicles;

/// <summary>
/// The scene-surviving registry of on-screen direction indicators: makes them from the templates
/// by kind, remembers them per target and clears them all. Its object is the screen-overlay canvas
/// the indicators are drawn on.
/// </summary>
public class DirectionRegister : Component
{
    public const string ObjectName = "DirectionRegister";
    /// <summary>Over the world and the HUD's gauges, under popups.</summary>
    public const int SortingOrder = 4;

    static DirectionRegister? _instance;
    /// <summary>The live registry, or null (also after its object was destroyed).</summary>
    public static DirectionRegister? Instance => _instance ? _instance : null;

    public Camera? _playerCamera;
    public Transform? _player;
    public Prefab?[] directionIndicators = new Prefab?[Enum.GetValues<DirectionIndicatorType>().Length];
    public readonly Dictionary<Transform, List<DirectionIndicator>> createdIndicators = new();

    readonly Dictionary<DirectionIndicator, DirectionIndicatorType> _kinds = new();

    protected override void Awake()
    {
        gameObject.name = ObjectName;
        SingleInstance.ClaimPersistent(ref _instance, this);
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(_instance, this)) return;
        foreach (var arrow in FindObjectsOfType<DirectionalArrow>()) arrow.ReRegister();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public DirectionIndicator? CreateDirectionIndicator(Transform target, DirectionIndicatorType indicatorType)
    {
        int index = (int)indicatorType;
        var template = directionIndicators is not null && index >= 0 && index < directionIndicators.Length ? directionIndicators[index] : null;
        if (template is null)
        {
            Debug.LogError("Cant find DirectionIndicator '" + indicatorType + "' object in DirectionRegister");
            return null;
        }
        if (target is null || !target.IsAlive) return null;

        if (createdIndicators.TryGetValue(target, out var list))
            foreach (var existing in list)
                if (existing && _kinds.TryGetValue(existing, out var kind) && kind == indicatorType)
                {
                    existing.Show();
                    return existing;
                }

        var go = Instantiate(template, transform);
        var indicator = go.GetComponent<DirectionIndicator>();
        if (indicator is null)
        {
            Debug.LogError("DirectionIndicator template '" + indicatorType + "' makes no indicator");
            Destroy(go);
            return null;
        }
        indicator.Initialize(target, _player, _playerCamera);
        if (list is null) createdIndicators[target] = list = new List<DirectionIndicator>();
        list.Add(indicator);
        _kinds[indicator] = indicatorType;
        indicator.Destroyed += Forget;
        return indicator;
    }

    void Forget(DirectionIndicator indicator)
    {
        _kinds.Remove(indicator);
        foreach (var (target, list) in createdIndicators.ToArray())
        {
            if (!list.Remove(indicator)) continue;
            if (list.Count == 0) createdIndicators.Remove(target);
        }
    }

    /// <summary>Forgets and destroys every live indicator; they vanish at once and are gone by the end of the frame.</summary>
    public void ClearIndicators()
    {
        createdIndicators.Clear();
        _kinds.Clear();
        foreach (var child in transform.Children())
        {
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
    }

    public void Change_Camera(Camera cam)
    {
        _playerCamera = cam;
        foreach (var ind in LiveIndicators()) ind.PlayerCamera = cam;
    }

    public void Change_Player(Transform plyr)
    {
        _player = plyr;
        foreach (var ind in LiveIndicators()) ind.Player = plyr;
    }

    IEnumerable<DirectionIndicator> LiveIndicators() => createdIndicators.Values.SelectMany(l => l).Where(i => i).ToArray();

    /// <summary>True while <paramref name="indicator"/> is live and not cleared away.</summary>
    public static bool IsShowing(DirectionIndicator? indicator) => indicator && indicator!.gameObject.activeSelf;

    /// <summary>
    /// Makes the registry (or returns the live one): a screen-overlay canvas with the waypoint
    /// template, computing indicators for <paramref name="camera"/> and <paramref name="player"/>.
    /// </summary>
    public static DirectionRegister Create(Camera? camera = null, Transform? player = null)
    {
        if (_instance)
        {
            if (camera) _instance!.Change_Camera(camera!);
            if (player) _instance!.Change_Player(player!);
            return _instance!;
        }
        var go = new GameObject(ObjectName, typeof(RectTransform));
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        var register = go.AddComponent<DirectionRegister>();
        register.directionIndicators[(int)DirectionIndicatorType.Waypoint] = DirectionIndicator.Template("Waypoint", DirectionIndicator.WaypointColour);
        register._playerCamera = camera;
        register._player = player;
        go.SetActive(true);
        return register;
    }
}
