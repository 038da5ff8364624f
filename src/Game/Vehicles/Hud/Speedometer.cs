namespace Ironyard.Game.Vehicles;

/// <summary>Speed in mph and the gear of the bike the orbit camera follows (the first one it found).</summary>
public class Speedometer : Component
{
    public const string MainCameraName = "Main Camera";

    public ThirdPersonCamera? cam;
    public RB_Controller? controller;
    public Text? mph;
    public Text? gear;

    protected override void Start()
    {
        var go = GameObject.Find(MainCameraName);
        if (go) cam = go!.GetComponent<ThirdPersonCamera>();
    }

    protected override void Update()
    {
        if (cam && cam!.lookAt && !controller) controller = cam.lookAt!.GetComponent<RB_Controller>();
        if (!controller) return;
        int speed = (int)MathF.Round(controller!.currentSpeed * controller.msToMph, MidpointRounding.ToEven);
        if (mph) mph!.text = speed + " Mph";
        if (gear) gear!.text = "Gear " + (controller.currentGear + 1);
    }
}
