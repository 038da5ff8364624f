using Ironyard.Kits.Driving;
using Ironyard.Kits.TouchInput;

namespace Ironyard.Game.Vehicles;

/// <summary>
/// The player's driving action: the character kit's own (kit vehicles: cars, the aircraft) plus
/// the vehicles driven by code of their own, which carry an <see cref="OtherJUVehicleEngine"/>
/// (the motorbikes). The scenes listen to the four drive events to swap controls, cameras and HUD.
/// </summary>
public class DriveVehicles : VehicleDrivingAction
{
    public OtherJUVehicleEngine? OtherJuVehicleToDrive;
    public SceneEvent OnPlayerOtherVehical_Start_Drive = new();
    public SceneEvent OnPlayerOtherVehical_End_Drive = new();

    OtherJUVehicleEngine? _otherDriven;

    /// <summary>The "other" vehicle being driven, if any.</summary>
    public OtherJUVehicleEngine? DrivenOtherVehicle => IsDriving ? _otherDriven : null;

    protected override void Start()
    {
        base.Start();
        if (DriveSelectedVehicleOnStart && OtherJuVehicleToDrive && !IsDriving) DriveOtherVehicle();
    }

    protected override void OnEnterPressed()
    {
        Debug.Log("Drive vehical button pressed");
        if (IsDriving)
        {
            ExitVehicle();
            ExitOtherVehicle();
        }
        else
        {
            DriveVehicle();
            DriveOtherVehicle();
        }
    }

    protected override void SetReachFrom(Collider area)
    {
        base.SetReachFrom(area);
        // One vehicle in reach at a time: the one whose volume was touched last.
        OtherJuVehicleToDrive = area.GetComponentInParent<OtherJUVehicleEngine>();
        if (OtherJuVehicleToDrive is not null) VehicleDrivableNearby = true;
    }

    protected override void ClearReach()
    {
        base.ClearReach();
        OtherJuVehicleToDrive = null;
    }

    /// <summary>Mounts the "other" vehicle in reach; nothing without one.</summary>
    public void DriveOtherVehicle()
    {
        var v = OtherJuVehicleToDrive;
        if (!v) return;
        // Already seated in something else (a kit vehicle taken this same press).
        if (IsDriving && _otherDriven != v) return;
        SetFootsteps(false);
        if (!IsDriving)
        {
            var ik = v!.InverseKinematicTargetPositions ?? new IKTargetPositions();
            var seat = ik.PlayerLocation ? ik.PlayerLocation! : v.transform;
            BeginDriving(v.transform, seat, ProceduralPoses.Ride, VehicleKind.Bike, null, 5.5f, ik.LeftHandPositionIK, ik.RightHandPositionIK);
            _otherDriven = v;
            v.onDriving.Invoke();
            OnPlayerOtherVehical_Start_Drive.Invoke();
        }
        v!.IsOn = true;
        v.VehicleUpdate();
        IsDriving = true;
    }

    /// <summary>
    /// Dismounts the "other" vehicle at its exit point. With both sides blocked there is no exit
    /// point: the character stays on rather than being put anywhere unsafe, and the log says why.
    /// </summary>
    public void ExitOtherVehicle()
    {
        var v = _otherDriven;
        if (!v || !IsDriving) return;
        if (!v!.TryGetExitPosition(out var exit))
        {
            Debug.Log($"Staying on '{v.name}': both sides are blocked, there is no room to step off.");
            return;
        }
        if (!ExitPlacement.TrySettle(exit, transform, Physics.DefaultRaycastLayers, out var feet))
        {
            Debug.Log($"Staying on '{v.name}': the step-off point is inside something.");
            return;
        }
        SetFootsteps(true);
        Invoke(nameof(enableMove), EnableMoveDelay);
        EndDriving(feet);
        _otherDriven = null;
        v.onExit.Invoke();
        OnPlayerOtherVehical_End_Drive.Invoke();
        Invoke(nameof(ReenablePhysic), ReenablePhysicDelay);
        v.IsOn = false;
        // Frozen now, not a physics step later: the bike stays exactly where it stopped.
        v.VehicleUpdate();
        IsDriving = false;
    }

    protected override void VehicleLost()
    {
        var other = _otherDriven;
        base.VehicleLost();
        _otherDriven = null;
        if (other is null) return;
        if (other) other.IsOn = false;
        OnPlayerOtherVehical_End_Drive.Invoke();
    }

    /// <summary>Takes the item back after a dismount.</summary>
    public override void switchToWepon()
    {
        var items = GetComponent<IItemSwitching>();
        Debug.Log("Current item is " + (items?.CurrentItemIndex ?? -1));
        if (IsDriving || items is null) return;
        items.SwitchToItem(1);
    }

    /// <summary>
    /// Puts the driving action on <paramref name="player"/> (or returns the one it has) with the reach
    /// trigger and the pad bridge, and hands it the ragdoll controller when there is one.
    /// </summary>
    public static DriveVehicles AttachTo(GameObject player)
    {
        var drive = player.GetComponent<DriveVehicles>() ?? player.AddComponent<DriveVehicles>();
        VehicleReach.AddTo(player, drive);
        if (player.GetComponent<PadBridge>() is null) player.AddComponent<PadBridge>();
        drive.Ragdoller ??= player.GetComponent<CharacterRagdoll>();
        return drive;
    }
}
