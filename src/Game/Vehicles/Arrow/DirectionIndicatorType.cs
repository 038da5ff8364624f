namespace Ironyard.Game.Vehicles;

/// <summary>Kinds of indicator template in <see cref="DirectionRegister.directionIndicators"/>.</summary>
public enum DirectionIndicatorType
{
    Target = 0,
    Damage = 1,
    Waypoint = 2,
    HideWaypoint = 3,
    Target2D = 4,
    Damage2D = 5,
    Point = 6,
}
