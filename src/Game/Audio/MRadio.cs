namespace Ironyard.Game.Audio;

/// <summary>
/// The in-car radio panel: opening it starts a random song on the sound board, closing it
/// stops the radio; its buttons step through the songs, change the volume and pause.
/// </summary>
public class MRadio : Component
{
    public const float VolumeStep = 0.1f;

    public Sprite? pauseSprite;
    public Sprite? resumeSprite;
    public Image? ResumePauseImage;
    public bool isPaused;

    static Audio_Tarrowind? Board => Object.IsLive(Audio_Tarrowind.Instance) ? Audio_Tarrowind.Instance : null;

    static AudioSource? RadioSource => Board?.radioAudioSource is { } s && s ? s : null;

    protected override void OnEnable()
    {
        if (Board is not { } board || board.songsName.Length == 0)
        {
            // Without songs there is nothing to play: the panel does not stay open.
            Debug.LogWarning("Radio: no sound board with songs in this scene; the radio panel closes.");
            gameObject.SetActive(false);
            return;
        }
        board.PlayRadioSong();
    }

    protected override void OnDisable() => Board?.StopRadio();

    public void NextSong() => Board?.PlayNextSong();

    public void PreviousSong() => Board?.PlayPreviousSong();

    public void VolumeUp()
    {
        if (RadioSource is { } s) s.volume += VolumeStep;
    }

    public void VolumeDown()
    {
        if (RadioSource is { } s) s.volume -= VolumeStep;
    }

    public void CloseRadio() => gameObject.SetActive(false);

    public void PauseOrResume()
    {
        if (isPaused)
        {
            isPaused = false;
            if (ResumePauseImage) ResumePauseImage!.sprite = resumeSprite;
            RadioSource?.Play();
        }
        else
        {
            isPaused = true;
            if (ResumePauseImage) ResumePauseImage!.sprite = pauseSprite;
            RadioSource?.Pause();
        }
    }
}
