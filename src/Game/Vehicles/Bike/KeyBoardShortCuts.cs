namespace Ironyard.Game.Vehicles;

/// <summary>Riding-screen shortcuts: R reloads the scene, F puts a crashed bike back on its wheels.</summary>
public class KeyBoardShortCuts : Component
{
    public string sceneName = "";
    public Transform? currentBike;
    public Rigidbody? bikeRB;
    public CrashController? crashScript;

    protected override void Start()
    {
        Cursor.lockState = CursorLockMode.None;
        sceneName = SceneManager.GetActiveScene().name ?? "";
    }

    protected override void Update()
    {
        if (currentBike && !crashScript)
        {
            Cursor.lockState = CursorLockMode.Locked;
            bikeRB = currentBike!.GetComponent<Rigidbody>();
            crashScript = currentBike.GetComponent<CrashController>();
        }
        if (Input.GetKeyDown(KeyCode.R) && !string.IsNullOrEmpty(sceneName))
            SceneManager.LoadScene(sceneName);
        if (Input.GetKeyDown(KeyCode.F) && crashScript && crashScript!.isCrashed && currentBike)
            Recover();
    }

    /// <summary>Lifts the bike a unit, stands it up on its current heading and stops it.</summary>
    public void Recover()
    {
        if (!currentBike || !crashScript) return;
        var t = currentBike!;
        var position = t.position + Vector3.up;
        var rotation = Quaternion.Euler(0f, t.eulerAngles.y, 0f);
        if (bikeRB)
        {
            // Rotation first: setting the body's position re-applies the body's own rotation.
            bikeRB!.rotation = rotation;
            bikeRB.position = position;
            bikeRB.velocity = Vector3.zero;
            bikeRB.angularVelocity = Vector3.zero;
        }
        else t.SetPositionAndRotation(position, rotation);
        crashScript!.isCrashed = false;
        Debug.Log($"{t.name} recovered.");
    }
}
