namespace Ironyard.Game.Vehicles;

/// <summary>The get-in state: snaps the character onto its entry point and holds "GetIn" while the state plays.</summary>
public class GetInVehicle : StateMachineBehaviour
{
    public PhysicsCharacterController? character;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        character = animator.GetComponentInParent<PhysicsCharacterController>();
        var at = character?.CurrentEntry?.entryPoint;
        if (at) character!.transform.SetPositionAndRotation(at!.position, at.rotation);
        animator.SetBool("GetIn", true);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool("GetIn", true);
}
