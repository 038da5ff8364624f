namespace Ironyard.Game.Profile;

/// <summary>Shows the flag of the picked country wherever a screen carries it.</summary>
public class FetchFlag : Component
{
    public Sprite?[] Flags = Array.Empty<Sprite?>();
    public Image? Countryicon;

    protected override void OnEnable() => DisplayFlag();

    public void DisplayFlag()
    {
        if (!Countryicon) return;
        int id = Object.IsLive(LegalPolicy.Instance) ? LegalPolicy.Instance!.storeidnum : 0;
        if (id < 0 || id >= Flags.Length) id = 0;
        if (Flags.Length > 0) Countryicon!.sprite = Flags[id];
    }
}
