namespace Ironyard.Game.Vehicles;

/// <summary>Objective-arrow operations for scene events: switch the camera or player it is computed for, or show it again.</summary>
public class Managed_Arrow_Script : Component
{
    public void Change_Cam_Arrow(Camera cam) => DirectionRegister.Instance?.Change_Camera(cam);

    public void Change_Plyr_Arrow(Transform plyr) => DirectionRegister.Instance?.Change_Player(plyr);

    public void ResetArrows()
    {
        if (DirectionalArrow.Instance) DirectionalArrow.Instance!.ReRegister();
    }
}
