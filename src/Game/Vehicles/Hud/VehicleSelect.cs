/*
 * Each button method passes its bike to Select, which shows it, points the camera, shortcuts and
 * nitrous display at it, then hides the others.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>Chooses one of the four bikes: the camera, the shortcuts and the nitrous display follow it, the rest are hidden.</summary>
public class VehicleSelect : Component
{
    public GameObject? motocross;
    public GameObject? moped;
    public GameObject? chopper;
    public GameObject? bicycle;
    public ThirdPersonCamera? cameraScript;
    public KeyBoardShortCuts? shortCutScript;
    public GameObject? canvas;
    public NitrousUI? nitrousUI;

    public void SelectMotocross() { Select(motocross); gameObject.SetActive(false); }
    public void SelectMoped() { Select(moped); HidePanel(); }
    public void SelectChopper() { Select(chopper); HidePanel(); }
    public void SelectBicycle() { Select(bicycle); HidePanel(); }

    void HidePanel()
    {
        if (canvas) canvas!.SetActive(false);
    }

    void Select(GameObject? bike)
    {
        // An unset bike returns before anything changes, so the current bike stays shown and
        // followed.
        if (!bike)
        {
            Debug.LogWarning("VehicleSelect: that bike is not set.");
            return;
        }
        bike!.SetActive(true);
        if (cameraScript) cameraScript!.lookAt = bike.transform;
        if (shortCutScript) shortCutScript!.currentBike = bike.transform;
        // Null for a bike without a NitrousManager, which makes NitrousUI.Update return early.
        if (nitrousUI) nitrousUI!.nitrousScript = bike.GetComponent<NitrousManager>();
        // Compares objects, not slots, so a bike assigned to two slots is not hidden right after
        // being shown.
        foreach (var other in new[] { motocross, moped, chopper, bicycle })
            if (other && !ReferenceEquals(other, bike)) other!.SetActive(false);
        Debug.Log($"Riding the {bike.name}.");
    }
}
