/*
 * Each frame copies the tank count and tank timer from nitrousScript to a text and a slider;
 * VehicleSelect.Select supplies that reference when a bike is chosen.
 */
namespace Ironyard.Game.Vehicles;

/// <summary>Tank count and the fill of the current tank of the ridden bike's nitrous.</summary>
public class NitrousUI : Component
{
    public NitrousManager? nitrousScript;
    public VehicleSelect? vehicleSelect;
    public Text? tankNo;
    public Slider? slider;
    public bool inTestScene;

    protected override void Start()
    {
        if (!inTestScene) return;
        vehicleSelect = GetComponentInParent<VehicleSelect>();
        slider = GetComponentInChildren<Slider>();
    }

    protected override void Update()
    {
        if (!nitrousScript) return;
        if (slider)
        {
            // Read again every frame, since Select can swap in a bike with another tank time.
            slider!.maxValue = nitrousScript!.ogTimeToEmptyTanks;
            slider.value = nitrousScript.timeToEmptyTank;
        }
        if (tankNo) tankNo!.text = nitrousScript!.numberOfTanks + "x";
    }
}
