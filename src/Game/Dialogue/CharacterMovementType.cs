namespace Ironyard.Game.Dialogue;

/// <summary>How an NPC moves or poses; each name is also the NPC's animation state.</summary>
public enum CharacterMovementType
{
    Idle = 0,
    Talk = 1,
    Sitting = 2,
    SittingOnFloor = 3,
    Walk = 4,
    Fighter = 5,
    Dance = 6,
    Celebration = 7,
}
