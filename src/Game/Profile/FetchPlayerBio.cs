namespace Ironyard.Game.Profile;

/// <summary>Shows the player's name wherever a screen carries it.</summary>
public class FetchPlayerBio : Component
{
    public Text? PlayerNameText;
    /// <summary>Shown while no name was typed yet.</summary>
    public string NoName = "Player";

    protected override void OnEnable() => DisplayPlayerName();

    public void DisplayPlayerName()
    {
        var policy = LegalPolicy.Instance;
        if (!Object.IsLive(policy) || !PlayerNameText) return;
        PlayerNameText!.text = policy!.playername.Length > 0 ? policy.playername : NoName;
    }
}
