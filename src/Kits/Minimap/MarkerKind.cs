namespace Ironyard.Kits.Minimap;

/// <summary>What a map marker stands for; it picks the icon's colour, size and whether it clings to the minimap's edge.</summary>
public enum MarkerKind
{
    /// <summary>Where the current task leads; stays on the minimap's rim when it is out of view.</summary>
    Objective = 0,
    Police = 1,
    Vehicle = 2,
    Shop = 3,
}
