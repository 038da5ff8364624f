namespace Ironyard.Game.World;

/// <summary>On each pedestrian of a group: reports its death to the group. Scene data wires the pedestrian's death event to <see cref="KilledbyGangster"/>.</summary>
public sealed class PeopleKilledManager : Component
{
    public PeopleWaypointManager? peopleswaypointmanager;

    public void KilledbyGangster()
    {
        if (Object.IsLive(peopleswaypointmanager)) peopleswaypointmanager!.CountKilledPeople();
    }
}
