namespace Ironyard.Game.World;

/// <summary>
/// A zone that rides with the player: notices a car (an object tagged "Car") in its trigger
/// volume and gets into it or out of it on <see cref="DriveInOut"/>, riding along as the car's
/// child while driving.
/// </summary>
public sealed class CarDetection : Component
{
    public const string CarTag = "Car";

    public SceneEvent EnterEvent = new();
    public SceneEvent ExitEvent = new();
    public SceneEvent DriveStart = new();
    public SceneEvent DriveEnd = new();
    public bool CanDriveNow = true;
    public CarControllerSystem? CurrentController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(CarTag)) return;
        Debug.Log("Car");
        EnterEvent.Invoke();
        CurrentController = ControllerOf(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(CarTag)) return;
        Debug.Log("Car");
        ExitEvent.Invoke();
        CurrentController = null;
    }

    /// <summary>The car's controller: on the collider's object, else on the body it belongs to.</summary>
    static CarControllerSystem? ControllerOf(Collider other) =>
        other.gameObject.GetComponent<CarControllerSystem>()
        ?? other.attachedRigidbody?.GetComponent<CarControllerSystem>()
        ?? other.gameObject.GetComponentInParent<CarControllerSystem>();

    /// <summary>Gets into the car in the zone, or out of the one being driven. With no car at hand nothing changes.</summary>
    public void DriveInOut()
    {
        var car = CurrentController;
        if (!Object.IsLive(car))
        {
            Debug.Log("CarDetection: no car to drive.");
            return;
        }
        if (CanDriveNow)
        {
            car!.DriveIn.Invoke();
            DriveStart.Invoke();
            transform.SetParent(car.transform, true);
            CanDriveNow = false;
        }
        else
        {
            car!.DriveOut.Invoke();
            DriveEnd.Invoke();
            transform.SetParent(null, true);
            CanDriveNow = true;
        }
    }
}
