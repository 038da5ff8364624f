namespace Ironyard.Game.Flow;

/// <summary>Offers flips of the touch controls, the main canvas and the player camera through the hub; the last one created wins.</summary>
public class ObjectToggle : Component
{
    public Canvas? Togglecanvas;
    public Canvas? MainUICanvas;
    public Camera? maincam;
    public bool TouchControlscanvas;
    public bool Playercam;

    protected override void Awake()
    {
        if (TouchControlscanvas) ActionEvent.TouchControlsCanvas = ToggleCanvas;
        if (MainUICanvas) ActionEvent.MainCanvas = ToggleMainCanvas;
        if (Playercam) ActionEvent.Playercamera = Toggleplayercam;
    }

    public void ToggleCanvas()
    {
        if (Togglecanvas) Togglecanvas!.enabled = !Togglecanvas.enabled;
        Debug.Log("Touch controls canvas toggled");
    }

    public void ToggleMainCanvas()
    {
        if (MainUICanvas) MainUICanvas!.enabled = !MainUICanvas.enabled;
        Debug.Log("Main canvas toggled");
    }

    public void Toggleplayercam()
    {
        if (maincam) maincam!.enabled = !maincam.enabled;
        Debug.Log("Player camera toggled");
    }
}
