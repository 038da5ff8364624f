namespace Ironyard.Game.Vehicles;

/// <summary>The get-out state: swings the door along its exit curve, and on leaving lets the character go and parks the car.</summary>
public class GetOutVehicle : StateMachineBehaviour
{
    public PhysicsCharacterController? character;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        character = animator.GetComponentInParent<PhysicsCharacterController>();
        var entry = character?.CurrentEntry;
        if (entry is not null) PhysicsCharacterController.StartDoor(entry, exit: true);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        character ??= animator.GetComponentInParent<PhysicsCharacterController>();
        character?.Release();
    }
}
