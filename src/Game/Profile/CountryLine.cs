/*
 * Fills the label on each enable; a later pick shows only after another Show call.
 */
namespace Ironyard.Game.Profile;

/// <summary>The picked country's name beside its flag.</summary>
public class CountryLine : Component
{
    public Text? Label;

    protected override void OnEnable() => Show();

    public void Show()
    {
        if (!Label) return;
        var policy = LegalPolicy.Instance;
        // Without a live policy the label is blanked.
        Label!.text = Object.IsLive(policy) ? policy!.CountryName(policy.storeidnum) : "";
    }
}
