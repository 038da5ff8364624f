global using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.Game.Levels;

/// <summary>
/// The vehicle the player drives now, told by whatever mounts and dismounts the player, so
/// level goals can ask for "in a car" without knowing how getting in works.
/// </summary>
public static class PlayerVehicle
{
    static GameObject? _current;
    static Func<float>? _jump;
    static Func<bool>? _airborne;

    /// <summary>The driven vehicle, or null on foot (also once the vehicle is destroyed).</summary>
    public static GameObject? Current => Object.IsLive(_current) ? _current : null;

    public static VehicleKind Kind => Current is null ? VehicleKind.None : _kind;
    static VehicleKind _kind;

    /// <summary>Metres flown since the wheels left the ground; 0 for vehicles that do not count jumps.</summary>
    public static float JumpDistance => Current is not null && _jump is not null ? _jump() : 0f;

    public static bool Airborne => Current is not null && _airborne is not null && _airborne();

    public static void Enter(GameObject vehicle, VehicleKind kind, Func<float>? jumpDistance = null, Func<bool>? airborne = null)
    {
        _current = vehicle;
        _kind = kind;
        _jump = jumpDistance;
        _airborne = airborne;
        Debug.Log($"Player drives {vehicle.name} ({kind})");
    }

    public static void Exit()
    {
        if (_current is not null) Debug.Log($"Player left {(Object.IsLive(_current) ? _current.name : "a vehicle")}");
        _current = null;
        _kind = VehicleKind.None;
        _jump = null;
        _airborne = null;
    }
}
