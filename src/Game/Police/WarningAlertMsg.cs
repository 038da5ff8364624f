using System.Collections;

namespace Ironyard.Game.Police;

/// <summary>The warning panel: its bars light one a second, each with the alert sound, then the panel hides.</summary>
public class WarningAlertMsg : Component
{
    public GameObject[] Alertsbar = Array.Empty<GameObject>();
    public GameObject? WarningPanel;
    public AudioSource? Alertsound;

    protected override void OnEnable()
    {
        foreach (var bar in Alertsbar)
            if (bar) bar.SetActive(false);
        StartCoroutine(MessageAlert());
    }

    public IEnumerator MessageAlert()
    {
        foreach (var bar in Alertsbar)
        {
            if (bar) bar.SetActive(true);
            if (Alertsound) Alertsound!.Play();
            yield return new WaitForSeconds(1f);
        }
        if (WarningPanel) WarningPanel!.SetActive(false);
    }
}
