using Ironyard.Game.Audio;

namespace Ironyard.Game.Profile;

/// <summary>
/// Opens and closes the profile-creation screen. Done keeps the typed name; the close control
/// (and Escape) leaves the saved name as it was. Either way the screens showing the profile hear it.
/// </summary>
public class ProfileCreationView : Component
{
    public LegalPolicy? Policy;
    public SceneEvent Closed = new();

    protected override void OnEnable()
    {
        // A name typed and then abandoned does not come back on the next opening.
        if (Policy && Policy!.inputfield) Policy.inputfield!.SetTextWithoutNotify(Policy.playername);
    }

    public void Done()
    {
        if (Policy) Policy!.EnterInput();
        AudioManager.instance?.TapSound();
        Hide();
    }

    public void Close()
    {
        AudioManager.instance?.TapSound();
        Hide();
    }

    void Hide()
    {
        gameObject.SetActive(false);
        Closed?.Invoke();
    }
}
