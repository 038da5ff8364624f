namespace Ironyard.Game.Vehicles;

/// <summary>The seated state: the character counts as inside its vehicle.</summary>
public class InsideVehicle : StateMachineBehaviour
{
    public PhysicsCharacterController? character;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        character = animator.GetComponentInParent<PhysicsCharacterController>();
        if (character) character!.insideVehicle = true;
    }
}
