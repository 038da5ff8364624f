namespace Ironyard.Game.Hazards;

/// <summary>
/// The scene's pool of four coloured trash objects: <see cref="ActivateTrash"/> drops the one of
/// a colour at a place.
/// </summary>
public class MRigidbodies : Component
{
    public static MRigidbodies? Instance;

    public GameObject? blueTrashRigidBody;
    public GameObject? greenTrashRigidBody;
    public GameObject? redTrashRigidBody;
    public GameObject? yellowTrashRigidBody;

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    /// <summary>Moves the trash object of <paramref name="myTag"/> ("TrashBlue", "TrashGreen", "TrashRed", "TrashYellow", exactly) to <paramref name="pos"/> and activates it; any other text does nothing.</summary>
    public void ActivateTrash(Transform pos, string myTag)
    {
        var trash = myTag switch
        {
            "TrashBlue" => blueTrashRigidBody,
            "TrashGreen" => greenTrashRigidBody,
            "TrashRed" => redTrashRigidBody,
            "TrashYellow" => yellowTrashRigidBody,
            _ => null,
        };
        if (trash is null || !Object.IsLive(trash) || pos is null || !Object.IsLive(pos)) return;
        trash.transform.SetPositionAndRotation(pos.position, pos.rotation);
        trash.SetActive(true);
    }
}
