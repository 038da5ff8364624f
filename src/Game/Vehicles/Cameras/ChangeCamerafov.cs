namespace Ironyard.Game.Vehicles;

/// <summary>Narrows the camera to a 30-degree view when the scene starts.</summary>
public class ChangeCamerafov : Component
{
    public Camera? cam;

    protected override void Start()
    {
        if (cam) cam!.fieldOfView = 30f;
    }
}
