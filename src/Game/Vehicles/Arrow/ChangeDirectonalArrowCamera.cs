namespace Ironyard.Game.Vehicles;

/// <summary>On a camera: when it comes on, the objective arrow is computed for it.</summary>
public class ChangeDirectonalArrowCamera : Component
{
    protected override void OnEnable()
    {
        var register = DirectionRegister.Instance;
        if (register is null) return;
        if (GetComponent<Camera>() is { } cam) register.Change_Camera(cam);
        foreach (var arrow in FindObjectsOfType<DirectionalArrow>()) arrow.ReRegister();
    }
}
