namespace Ironyard.Game.Dialogue;

/// <summary>An NPC's authored state: its pose or motion, the conversation it offers, and whether it is busy talking.</summary>
public class CharacterState
{
    public CharacterMovementType characterMovementType;
    public DialogsType CharacterConversationType;
    /// <summary>True while the NPC talks; no new greeting starts until it clears.</summary>
    public bool isTalking;
}
