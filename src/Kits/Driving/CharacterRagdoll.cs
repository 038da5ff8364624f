namespace Ironyard.Kits.Driving;

/// <summary>States of a character's ragdoll: animated, blending back to the animation, limp.</summary>
public enum RagdollState { Animated = 0, BlendToAnim = 1, Ragdolled = 2 }

/// <summary>
/// A character's ragdoll controller as the driving action sees it: whether the body has gone limp.
/// A hit that knocks the character down sets <see cref="State"/>; the driving action takes a limp
/// driver out of a kit vehicle.
/// </summary>
public class CharacterRagdoll : Component
{
    public RagdollState State = RagdollState.Animated;

    public bool IsRagdolled => State == RagdollState.Ragdolled;

    public void GoLimp() => State = RagdollState.Ragdolled;

    public void StandUp() => State = RagdollState.Animated;
}
