/*
 * Enabling the component asks the shared DirectionRegister for a waypoint on this transform, and
 * disabling it destroys that waypoint. If no registry is live yet, LateUpdate makes one later
 * attempt, while the registry and the camera switcher call ReRegister to rebuild it.
 */
using Ironyard.Kits.Indicators;

namespace Ironyard.Game.Vehicles;

/// <summary>
/// A mission target the objective arrow points to. Enabling it (or re-registering it) clears every
/// indicator first, so the screen shows one waypoint: the arrow's that came last.
/// </summary>
public class DirectionalArrow : Component
{
    /// <summary>
    /// Set after LateUpdate's single attempt, even if that made no indicator; nothing here resets
    /// it.
    /// </summary>
    public bool isShown;
    public DirectionIndicator? Indicator;
    public static DirectionalArrow? Instance;

    bool _warned;

    public bool HasIndicator => DirectionRegister.IsShowing(Indicator);

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        var register = DirectionRegister.Instance;
        if (register is null)
        {
            if (!_warned) Debug.LogWarning($"DirectionalArrow on '{name}' has no DirectionRegister to show it.");
            _warned = true;
            return;
        }
        register.ClearIndicators();
        // Clearing deactivates indicators at once, so HasIndicator is already false for a cleared
        // one although its destruction is deferred.
        if (!HasIndicator) Indicator = register.CreateDirectionIndicator(transform, DirectionIndicatorType.Waypoint);
    }

    protected override void LateUpdate()
    {
        var register = DirectionRegister.Instance;
        if (register is null || isShown || HasIndicator) return;
        Indicator = register.CreateDirectionIndicator(transform, DirectionIndicatorType.Waypoint);
        isShown = true;
    }

    protected override void OnDisable()
    {
        if (Indicator)
        {
            Indicator!.gameObject.SetActive(false);
            Destroy(Indicator.gameObject);
        }
        Indicator = null;
    }

    public void ReRegister()
    {
        var register = DirectionRegister.Instance;
        if (register is null) return;
        register.ClearIndicators();
        // Also removes an indicator that the current registry does not hold, before the reference
        // is replaced.
        if (Indicator)
        {
            Indicator!.gameObject.SetActive(false);
            Destroy(Indicator.gameObject);
        }
        Indicator = register.CreateDirectionIndicator(transform, DirectionIndicatorType.Waypoint);
    }
}
