/*
 * Plays short interface sounds through the component's own source and background music through
 * bgSource, keeping the music and sound switches in the player's saved record. Awake claims the
 * shared instance, has GameManager load its data, then takes the music switch from the record.
 * While enabled, the claimed instance is the handler in EventsManager.OnBgMusicUpdate, so music
 * changes raised there arrive in SetBgMusic. The toggles update record and field together, then
 * ask GameManager to save.
 */
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Audio;

/// <summary>The one owner of the interface and game-flow sounds and of the background music.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance;

    public AudioSource? mSource;
    public AudioClip? hintClip;
    public AudioClip? handbookCloseClip;
    public bool isMusic = true;
    public bool isSound = true;
    public AudioClip? Tap_Sound;
    public AudioClip? Tap_BackSound;
    public AudioClip? Play_Button;
    public AudioClip? Popup_Sound;
    public AudioClip? Buy_sound;
    public AudioClip? Low_Coins;
    public AudioClip? Selection_Sound;
    public AudioClip? Menu_Selection;
    public AudioClip? Level_Complete;
    public AudioClip? RingSound;
    public AudioClip? storesound;
    public AudioClip? itemclickedsound;
    public AudioSource? bgSource;
    /// <summary>Volume asked for by the last music change; switching music on returns to it.</summary>
    public float bgCurrentVolume = 1f;
    public AudioClip[] bgMusics = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        // An instance that fails the claim stops here, before it looks up a source or loads data.
        if (!SingleInstance.ClaimPersistent(ref instance, this)) return;
        mSource = GetComponent<AudioSource>();
        if (mSource is null) Debug.LogWarning("AudioManager has no audio source of its own; interface sounds stay silent.");
        // GameManager may not have woken yet in the same scene, so find it rather than use its reference.
        var gm = GameManager.instance ?? FindObjectOfType<GameManager>();
        // Must precede IsMusicOn, which reads the record this load fills.
        gm?.LoadData();
        IsMusicOn();
    }

    protected override void OnEnable()
    {
        if (instance == this) EventsManager.OnBgMusicUpdate = SetBgMusic;
    }

    protected override void OnDisable()
    {
        // Without the instance test, disabling a duplicate would unhook the claimed instance's
        // handler.
        if (instance == this) EventsManager.OnBgMusicUpdate = null;
    }

    public void TapSound() => Play(Tap_Sound);
    public void TapBackSound() => Play(Tap_BackSound);
    public void BackButtonSound() => Play(Play_Button);
    public void PopupSound() => Play(Popup_Sound);
    public void BuySound() => Play(Buy_sound);
    public void LowCoinsSound() => Play(Low_Coins);
    public void ModeSelectionSound() => Play(Selection_Sound);
    public void MenuSelectionSOund() => Play(Menu_Selection);
    public void LevelCompleteSound() => Play(Level_Complete);
    public void InstructionPanelSound() => Play(RingSound);
    public void Storesounds() => Play(storesound);
    public void Itemclicked() => Play(itemclickedsound);
    public void HintSound(string soundName) => Play(hintClip);

    void Play(AudioClip? clip)
    {
        if (clip is null || mSource is null) return;
        mSource.PlayOneShot(clip);
    }

    public void IsMusicOn()
    {
        var record = Record();
        // With no record, isMusic keeps its current value, which starts as true.
        if (record is not null) isMusic = record.Music == 1;
    }

    public void SetBgMusic(AudioClip? newMusic, float volume)
    {
        // Stored even while music is off: a change to 0.4 then plays at volume 0, and
        // MusicToggle(1) later raises it to 0.4.
        bgCurrentVolume = volume;
        if (bgSource is null) return;
        bgSource.volume = isMusic ? volume : 0f;
        // A null clip changes only the volume; the current tune carries on.
        if (newMusic is not null)
        {
            bgSource.clip = newMusic;
            bgSource.Play();
        }
    }

    public void StopBGMusic() => bgSource?.Stop();

    public void MusicToggle(int value)
    {
        var record = Record();
        bool on = value != 0;
        // Any non-zero value is saved as 1 because IsMusicOn accepts only 1; a stored 2 would read
        // back as off.
        if (record is not null) record.Music = on ? 1 : 0;
        isMusic = on;
        if (bgSource is not null)
        {
            if (on)
            {
                // Restarts the tune even when it was running silently.
                bgSource.Play();
                bgSource.volume = bgCurrentVolume;
            }
            else bgSource.volume = 0f;
        }
        GameManager.instance?.SaveData();
    }

    public void SoundToggle(int value)
    {
        var record = Record();
        if (record is not null) record.Sound = value;
        isSound = value != 0;
        GameManager.instance?.SaveData();
    }

    /// <summary>
    /// Loads the data on demand if the manager has no record yet. Returns null when no GameManager
    /// is found, so callers test the result and otherwise change only their own fields.
    /// </summary>
    static PlayerPrefData? Record()
    {
        var gm = GameManager.instance ?? FindObjectOfType<GameManager>();
        if (gm is null) return null;
        if (gm.playerPrefData is null) gm.LoadData();
        return gm.playerPrefData;
    }
}
