using System.Collections;

namespace Ironyard.Game.Police;

/// <summary>
/// The wanted level of a gameplay scene: two warnings, then one star per violation up to the
/// number of star images, each raise calling one more police car and showing the police alert
/// for five seconds. Police cars take stars away again through <see cref="removeViolationStar"/>.
/// </summary>
public class PoliceManager : Component
{
    public static readonly Color LitStar = new(1f, 0f, 0f, 1f);
    public static readonly Color UnlitStar = new(1f, 1f, 1f, 1f);
    public const float PoliceAlertSeconds = 5f;

    public Image[] Stars = Array.Empty<Image>();
    public Prefab? Policecars;
    public static PoliceManager? Instance;
    public int StarCounter;
    public int WarningCounter;
    public GameObject? WarningAlert;
    public GameObject? PoliceAlert;

    /// <summary>Raised after every change of <see cref="StarCounter"/> with the new value (HUD, minimap, tasks).</summary>
    public static event Action<int>? StarsChanged;
    /// <summary>Every police car this manager called, in order (destroyed ones included until they are gone).</summary>
    public readonly List<GameObject> CalledCars = new();

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    protected override void Start()
    {
        // Each scene starts with no star lit, whatever an earlier scene left on the HUD.
        for (int i = StarCounter; i < Stars.Length; i++)
            if (Stars[i]) Stars[i].color = UnlitStar;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void CrimeWarning()
    {
        WarningCounter++;
        if (WarningCounter < 3)
        {
            Debug.Log($"Police warning {WarningCounter}");
            if (WarningAlert) WarningAlert!.SetActive(true);
            return;
        }
        if (StarCounter != Stars.Length) StarsStatus();
    }

    public void StarsStatus()
    {
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i]) Stars[i].color = i <= StarCounter ? LitStar : UnlitStar;
        CallPolice();
        StarCounter++;
        Debug.Log($"Wanted level {StarCounter}");
        StarsChanged?.Invoke(StarCounter);
        StartCoroutine(PoliceAlertMsg());
    }

    public void CallPolice()
    {
        var at = DetectPoliceCarPosition.Instance is { } detect && detect ? detect.SpawnPosition : null;
        if (Policecars is null)
        {
            Debug.LogWarning("PoliceManager: no police car template; no car called.");
            return;
        }
        var car = at is not null && at
            ? Instantiate(Policecars, at.position, at.rotation)
            : Instantiate(Policecars, Vector3.zero, Quaternion.identity);
        CalledCars.RemoveAll(c => !c);
        CalledCars.Add(car);
        Debug.Log($"Police car called at {car.transform.position.ToString("F0")}");
    }

    public void ResetPoliceChase()
    {
        StarCounter = 0;
        WarningCounter = 0;
        StarsStatus();
    }

    public void removeViolationStar()
    {
        // Nothing lit, nothing to take away: the counter never goes below zero.
        if (StarCounter <= 0)
        {
            Debug.Log("Its Called (no star to remove)");
            return;
        }
        StarCounter--;
        Debug.Log("Its Called");
        if (StarCounter < Stars.Length && Stars[StarCounter]) Stars[StarCounter].color = UnlitStar;
        Debug.Log($"Wanted level {StarCounter}");
        StarsChanged?.Invoke(StarCounter);
    }

    public IEnumerator PoliceAlertMsg()
    {
        if (PoliceAlert) PoliceAlert!.SetActive(true);
        yield return new WaitForSeconds(PoliceAlertSeconds);
        if (PoliceAlert) PoliceAlert!.SetActive(false);
    }
}
