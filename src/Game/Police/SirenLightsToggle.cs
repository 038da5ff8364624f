using System.Collections;

namespace Ironyard.Game.Police;

/// <summary>Flashes a car's red and green-blue roof lights, 0.2 s each, from its first start on.</summary>
public class SirenLightsToggle : Component
{
    public GameObject? Redlight;
    public GameObject? GreenLight;

    protected override void Start() => StartCoroutine(ToggleLights());

    public IEnumerator ToggleLights()
    {
        while (true)
        {
            Set(true);
            yield return new WaitForSeconds(0.2f);
            Set(false);
            yield return new WaitForSeconds(0.2f);
        }
    }

    void Set(bool red)
    {
        if (Redlight) Redlight!.SetActive(red);
        if (GreenLight) GreenLight!.SetActive(!red);
    }
}
