/*
 * Polls the network state from one persistent instance and switches a warning panel to match, on
 * when unreachable and off again when the network returns.
 */
namespace Ironyard.Game.Services;

/// <summary>Shows a panel whenever the device has no network, checked every five seconds.</summary>
public class InternetCheckManager : Component
{
    public static InternetCheckManager? instance;

    public GameObject? InterNetCheckPanel;

    protected override void Awake()
    {
        SingleInstance.ClaimPersistent(ref instance, this);
    }

    protected override void Start()
    {
        InterNetCheckPanel?.SetActive(false);
        // The method is found by this text, so renaming CheckNetwork must change it too.
        InvokeRepeating("CheckNetwork", 5f, 5f);
    }

    void CheckNetwork()
    {
        if (InterNetCheckPanel is null) return;
        InterNetCheckPanel.SetActive(Application.internetReachability == NetworkReachability.NotReachable);
    }
}
