/*
 * Plays sounds through the board and reads the audio sources to see which clip was set and whether
 * it runs. The constructor starts a harness without physics and attaches a board to a new scene
 * object; xUnit creates the class anew for each test case, so a pool replaced in one test does not
 * reach another. The tests cover random picks, which sounds cut each other off, empty pools and
 * the shared Instance.
 */
using Ironyard.Content.Audio;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Tests.World;

/// <summary>The gameplay sound board's pools and single sounds, on the board the content builds.</summary>
public sealed class WorldSoundTests : IDisposable
{
    readonly EngineHarness H = new(dt: 0.02f, physics: false);
    readonly Audio_Tarrowind Board;

    public WorldSoundTests()
    {
        Board = WorldSounds.Attach(new GameObject("Scene"));
        H.Step();
    }

    public void Dispose() => H.Dispose();

    /// <summary>
    /// Theory data is static while the board belongs to the test instance, so the cases are passed
    /// as names and Operation looks up the method, pool and source.
    /// </summary>
    public static TheoryData<string> PoolOperations => new() { "menDie", "womenDie", "explosion", "doorOpen", "doorClose" };

    (Action play, AudioClip[] pool, AudioSource source) Operation(string name) => name switch
    {
        "menDie" => (Board.PlayMenDieAudio, Board.menDieClips, Board.hitAudioSource!),
        "womenDie" => (Board.PlayWomenDieAudio, Board.womenDieClips, Board.hitAudioSource!),
        "explosion" => (Board.PlayCarExplosionClip, Board.explosionClips, Board.audioSource!),
        "doorOpen" => (Board.OpenCarDoorClip, Board.doorCarOpenClips, Board.audioSource!),
        _ => (Board.CloseCarDoorClip, Board.doorCarCloseClips, Board.audioSource!),
    };

    [Theory]
    [MemberData(nameof(PoolOperations))]
    public void A_pool_sound_is_a_clip_of_its_pool_on_its_own_source_and_the_picks_cover_the_pool(string name)
    {
        var (play, pool, source) = Operation(name);
        Assert.NotEmpty(pool);
        var heard = new HashSet<AudioClip>();
        for (int i = 0; i < 40; i++)
        {
            play();
            Assert.True(source.isPlaying);
            Assert.Contains(source.clip!, pool);
            heard.Add(source.clip!);
        }
        // The set keeps one entry per clip and the loop has ruled out foreign clips, so equal
        // counts mean the whole pool was heard within 40 plays.
        Assert.Equal(pool.Length, heard.Count);
    }

    [Fact]
    public void Setting_a_clip_cuts_the_source_but_mission_and_pickup_sounds_play_over_it()
    {
        Board.PlayExitCarFrictionClip();
        H.Step(5);
        var extra = Board.extraAudioSource!;
        Assert.Same(Board.exitCarFrictionClip, extra.clip);
        float t = extra.time;
        // Shows the clip is really running; otherwise the later comparison of times would have no
        // meaning.
        Assert.True(t > 0f);

        Board.PlayMissionCompleteAudio();
        Board.PlayObjectCollectedAudio();
        H.Step();
        Assert.Same(Board.exitCarFrictionClip, extra.clip);
        Assert.True(extra.time > t, "the scrape goes on under the fanfare");

        // A door cuts the explosion on the shared source.
        Board.PlayCarExplosionClip();
        H.Step(5);
        Board.OpenCarDoorClip();
        Assert.Same(Board.doorCarOpenClips[0], Board.audioSource!.clip);
        // No frame has run since the door sound, so a time of zero shows the source started over
        // instead of carrying on from the explosion's position.
        Assert.Equal(0f, Board.audioSource.time, 3);
    }

    [Fact]
    public void An_empty_pool_plays_nothing_and_says_so()
    {
        Board.menDieClips = Array.Empty<AudioClip>();
        Board.PlayMenDieAudio();
        Assert.False(Board.hitAudioSource!.isPlaying);
        Assert.True(H.Logged("menDieClips is empty"));
    }

    [Fact]
    public void The_newest_board_is_the_scene_board_and_a_destroyed_one_lets_go()
    {
        Assert.Same(Board, Audio_Tarrowind.Instance);
        var second = WorldSounds.Attach(new GameObject("Other"));
        Assert.Same(second, Audio_Tarrowind.Instance);
        Object.Destroy(second.gameObject);
        // Destruction takes effect as the frame runs, so the step must come before the check.
        // Instance then has to be null: it does not fall back to the first board, which still
        // exists.
        H.Step();
        Assert.Null(Audio_Tarrowind.Instance);
    }
}
