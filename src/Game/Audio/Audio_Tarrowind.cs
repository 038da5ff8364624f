using System.Collections;

namespace Ironyard.Game.Audio;

/// <summary>
/// The gameplay scene's sound board: random cries, explosions and car doors from pools, the
/// single sounds of leaving a car, finishing a mission and collecting, and the in-car radio,
/// whose songs are loaded by resource path when asked for. Scene events call it; the radio
/// panel reaches it through <see cref="Instance"/>.
/// </summary>
public class Audio_Tarrowind : Component
{
    public static Audio_Tarrowind? Instance;

    public AudioClip[] menDieClips = Array.Empty<AudioClip>();
    public AudioClip[] womenDieClips = Array.Empty<AudioClip>();
    public AudioClip[] explosionClips = Array.Empty<AudioClip>();
    public AudioClip[] doorCarOpenClips = Array.Empty<AudioClip>();
    public AudioClip[] doorCarCloseClips = Array.Empty<AudioClip>();
    public AudioClip? missionCompleteClip;
    public AudioClip? exitCarFrictionClip;
    public AudioClip? objectCollectClip;
    public AudioSource? audioSource;
    public AudioSource? hitAudioSource;
    public AudioSource? extraAudioSource;
    public AudioSource? radioAudioSource;
    public AudioClip[] songs = Array.Empty<AudioClip>();
    public string[] songsName = Array.Empty<string>();
    public int songIndex;
    public ResourceRequest? resourcesRequest;

    protected override void Awake() => SingleInstance.ClaimNewest(ref Instance, this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PlayMenDieAudio() => PlayRandom(menDieClips, hitAudioSource, nameof(menDieClips));

    public void PlayWomenDieAudio() => PlayRandom(womenDieClips, hitAudioSource, nameof(womenDieClips));

    public void PlayCarExplosionClip() => PlayRandom(explosionClips, audioSource, nameof(explosionClips));

    public void OpenCarDoorClip() => PlayRandom(doorCarOpenClips, audioSource, nameof(doorCarOpenClips));

    public void CloseCarDoorClip() => PlayRandom(doorCarCloseClips, audioSource, nameof(doorCarCloseClips));

    public void PlayExitCarFrictionClip() => PlayOn(extraAudioSource, exitCarFrictionClip, nameof(extraAudioSource));

    /// <summary>Over whatever the extra source plays, so a pick-up does not cut the mission fanfare.</summary>
    public void PlayMissionCompleteAudio() => PlayOver(missionCompleteClip);

    public void PlayObjectCollectedAudio() => PlayOver(objectCollectClip);

    public void PlayRadioSong()
    {
        if (!HasSongs()) return;
        songIndex = Random.Range(0, songsName.Length);
        StartCoroutine(LoadSong());
    }

    public void PlayNextSong()
    {
        if (!HasSongs()) return;
        songIndex = songIndex + 1 >= songsName.Length ? 0 : songIndex + 1;
        StartCoroutine(LoadSong());
    }

    public void PlayPreviousSong()
    {
        if (!HasSongs()) return;
        songIndex = songIndex - 1 < 0 ? songsName.Length - 1 : songIndex - 1;
        StartCoroutine(LoadSong());
    }

    public void StopRadio()
    {
        if (radioAudioSource) radioAudioSource!.Stop();
    }

    /// <summary>
    /// Loads the current song and plays it when the load is done. A routine watches the latest
    /// request, not its own, so quick presses all end on the song asked for last.
    /// </summary>
    IEnumerator LoadSong()
    {
        string path = songsName[Math.Clamp(songIndex, 0, songsName.Length - 1)];
        resourcesRequest = Resources.LoadAsync<AudioClip>(path);
        while (resourcesRequest is { isDone: false })
            yield return null;
        var clip = resourcesRequest?.asset as AudioClip;
        if (clip is null) Debug.LogWarning($"Radio: no song at '{path}'.");
        if (!radioAudioSource)
        {
            Debug.LogWarning("Radio: the board has no radio source.");
            yield break;
        }
        radioAudioSource!.clip = clip;
        radioAudioSource.Play();
    }

    bool HasSongs()
    {
        if (songsName.Length > 0) return true;
        Debug.LogWarning("Radio: no songs are authored on the sound board.");
        return false;
    }

    void PlayRandom(AudioClip[] pool, AudioSource? source, string poolName)
    {
        if (pool.Length == 0)
        {
            Debug.LogWarning($"Sound board: {poolName} is empty.");
            return;
        }
        PlayOn(source, pool[Random.Range(0, pool.Length)], poolName);
    }

    static void PlayOn(AudioSource? source, AudioClip? clip, string what)
    {
        if (!source)
        {
            Debug.LogWarning($"Sound board: no audio source for {what}.");
            return;
        }
        source!.clip = clip;
        source.Play();
    }

    void PlayOver(AudioClip? clip)
    {
        if (extraAudioSource && clip is not null) extraAudioSource!.PlayOneShot(clip);
    }
}
