using Ironyard.Game.Audio;

namespace Ironyard.Content.Audio;

/// <summary>Builds a gameplay scene's sound board with its four sources, the synthesised pools and the radio's songs.</summary>
public static class WorldSounds
{
    public const float RadioVolume = 0.6f;

    /// <summary>
    /// Puts the board on a child "WorldSounds" of <paramref name="host"/>: "Effects" (explosions,
    /// doors), "Hits" (cries), "Extra" (leaving a car, mission, pick-ups) and "Radio" (looping songs).
    /// </summary>
    public static Audio_Tarrowind Attach(GameObject host)
    {
        RadioSongs.Register();
        var go = new GameObject("WorldSounds");
        go.transform.SetParent(host.transform, false);
        go.SetActive(false);
        var board = go.AddComponent<Audio_Tarrowind>();
        board.audioSource = Source(go, "Effects", loop: false, volume: 1f);
        board.hitAudioSource = Source(go, "Hits", loop: false, volume: 1f);
        board.extraAudioSource = Source(go, "Extra", loop: false, volume: 1f);
        board.radioAudioSource = Source(go, "Radio", loop: true, volume: RadioVolume);
        Author(board);
        go.SetActive(true);
        return board;
    }

    /// <summary>Gives every clip field and pool of the board its synthesised sound, and the song paths.</summary>
    public static void Author(Audio_Tarrowind b)
    {
        b.menDieClips = WorldClips.MenDie;
        b.womenDieClips = WorldClips.WomenDie;
        b.explosionClips = WorldClips.Explosions;
        b.doorCarOpenClips = new[] { SynthClips.Get(SynthClips.CarDoorOpen)! };
        b.doorCarCloseClips = new[] { SynthClips.Get(SynthClips.CarDoorClose)! };
        b.missionCompleteClip = SynthClips.Get(SynthClips.LevelComplete);
        b.exitCarFrictionClip = WorldClips.ExitCarFriction;
        b.objectCollectClip = SynthClips.Get(SynthClips.Collect);
        b.songsName = RadioSongs.Paths;
    }

    static AudioSource Source(GameObject parent, string name, bool loop, float volume)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.volume = volume;
        return s;
    }
}
