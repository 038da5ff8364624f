/*
 * Runs the radio panel (MRadio) and the sound board behind it in a harness without physics,
 * through the same buttons a player would press. xUnit makes a new instance of the class for each
 * test, so the constructor gives each one its own board and panel, and Dispose ends the harness.
 * Songs load asynchronously: a press only changes songIndex and starts a request, and the clip
 * plays after further steps, which is why the tests step before they look at Source.
 */
using Ironyard.Content.Audio;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Tests.World;

/// <summary>The in-car radio: songs loaded by resource path, stepping with wrap-around, volume, pause and the panel's life.</summary>
public sealed class RadioTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a step, the 25 steps used below make half a second of play.
    /// </summary>
    readonly EngineHarness H = new(dt: 0.02f, physics: false);
    readonly Audio_Tarrowind Board;
    readonly MRadio Radio;

    public RadioTests()
    {
        Board = WorldSounds.Attach(new GameObject("Scene"));
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Radio = RadioPanel.Build(canvas.transform);
        H.Step();
    }

    public void Dispose() => H.Dispose();

    AudioSource Source => Board.radioAudioSource!;

    /// <summary>
    /// Loads the song again by its path; the Assert.Same checks rely on Resources handing back the
    /// same clip object for the same path.
    /// </summary>
    AudioClip Song(int index) => (AudioClip)Resources.Load(Board.songsName[index])!;

    /// <summary>
    /// Two steps give the song request time to finish and the clip time to start.
    /// </summary>
    void Open()
    {
        Radio.gameObject.SetActive(true);
        H.Step(2);
    }

    /// <summary>
    /// Sends the click straight to the object, without a raycast. Execute returns false when
    /// nothing on the object handles the click, so a button that lost its handler fails here.
    /// </summary>
    static void Click(GameObject go)
    {
        var click = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        Assert.True(ExecuteEvents.Execute(go, click, ExecuteEvents.pointerClickHandler));
    }

    GameObject Button(string name) => Radio.transform.Find("Panel/" + name)!.gameObject;

    [Fact]
    public void Every_song_path_holds_its_own_looping_synthesised_song()
    {
        Assert.True(RadioSongs.Paths.Length >= 4);
        Assert.Equal(RadioSongs.Paths, Board.songsName);
        var clips = RadioSongs.Paths.Select(p => Resources.Load<AudioClip>(p)).ToList();
        Assert.All(clips, c => Assert.True(c is { isLoopable: true } && c.length > 10f));
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.All(RadioSongs.Paths, p => Assert.StartsWith(RadioSongs.Folder + "/", p));
    }

    [Fact]
    public void Opening_the_panel_plays_a_random_song_once_it_has_loaded_and_closing_stops_it()
    {
        Radio.gameObject.SetActive(true);
        // Before any step the index is already chosen and the request exists, but the clip is not
        // yet awaited.
        Assert.InRange(Board.songIndex, 0, Board.songsName.Length - 1);
        Assert.NotNull(Board.resourcesRequest);
        H.Step(2);
        Assert.True(Board.resourcesRequest!.isDone);
        Assert.True(Source.isPlaying);
        Assert.Same(Song(Board.songIndex), Source.clip);

        Click(Button("CloseButton"));
        Assert.False(Radio.gameObject.activeSelf);
        Assert.False(Source.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stepping_past_either_end_wraps_around(bool next)
    {
        Open();
        int last = Board.songsName.Length - 1;
        // Sets the index without playing anything, so the single click that follows is the step
        // across the end: from last to 0, or from 0 to last.
        Board.songIndex = next ? last : 0;
        Click(Button(next ? "NextButton" : "PreviousButton"));
        H.Step(2);
        int expected = next ? 0 : last;
        Assert.Equal(expected, Board.songIndex);
        Assert.Same(Song(expected), Source.clip);
        Assert.True(Source.isPlaying);
    }

    [Fact]
    public void Two_quick_presses_end_on_the_song_asked_for_last()
    {
        Open();
        Board.songIndex = 0;
        // No step lies between the two calls, so the second comes while the first song is still
        // being loaded. The index goes 0, 1, 2, and the load for song 1 must not win over the one
        // for song 2.
        Board.PlayNextSong();
        Board.PlayNextSong();
        H.Step(3);
        Assert.Equal(2, Board.songIndex);
        Assert.Same(Song(2), Source.clip);
    }

    [Fact]
    public void Volume_steps_by_a_tenth_within_zero_and_one()
    {
        Open();
        float v = Source.volume;
        Click(Button("VolumeUpButton"));
        Assert.Equal(Math.Min(1f, v + 0.1f), Source.volume, 4);
        // Fifteen steps of 0.1 cover more than the whole range from any start, and the exact
        // comparison then needs a clamp rather than a sum that only comes close.
        for (int i = 0; i < 15; i++) Radio.VolumeUp();
        Assert.Equal(1f, Source.volume);
        for (int i = 0; i < 15; i++) Click(Button("VolumeDownButton"));
        Assert.Equal(0f, Source.volume);
    }

    [Fact]
    public void Pause_keeps_the_place_and_resume_goes_on_from_it()
    {
        Open();
        // Plays for half a second first, so the kept position differs from a restart at 0.
        H.Step(25);
        Radio.PauseOrResume();
        Assert.True(Radio.isPaused);
        Assert.Same(Radio.pauseSprite, Radio.ResumePauseImage!.sprite);
        Assert.False(Source.isPlaying);
        float at = Source.time;
        H.Step(25);
        Assert.Equal(at, Source.time, 4);

        Click(Button("PauseButton"));
        Assert.False(Radio.isPaused);
        Assert.Same(Radio.resumeSprite, Radio.ResumePauseImage.sprite);
        Assert.True(Source.isPlaying);
        Assert.Equal(at, Source.time, 2);
    }

    [Fact]
    public void Pause_close_and_reopen_plays_a_new_song_and_the_next_press_restarts_it()
    {
        Open();
        Radio.PauseOrResume();
        Radio.CloseRadio();
        Assert.False(Source.isPlaying);

        Open();
        Assert.True(Source.isPlaying, "a new random song starts");
        Assert.True(Radio.isPaused, "the pause state stays as it was");
        Assert.Same(Radio.pauseSprite, Radio.ResumePauseImage!.sprite);
        // Moves the new song well past its start; otherwise the time of 0 checked at the end would
        // not prove a restart.
        H.Step(25);
        Assert.True(Source.time > 0.3f);

        Radio.PauseOrResume();
        Assert.False(Radio.isPaused);
        Assert.Same(Radio.resumeSprite, Radio.ResumePauseImage.sprite);
        Assert.True(Source.isPlaying);
        Assert.Equal(0f, Source.time, 3);
    }

    [Fact]
    public void Without_songs_the_song_operations_do_nothing_and_the_panel_will_not_stay_open()
    {
        // With an empty list there is no valid index, so the three calls must return without
        // touching songIndex or the source.
        Board.songsName = Array.Empty<string>();
        Board.PlayRadioSong();
        Board.PlayNextSong();
        Board.PlayPreviousSong();
        H.Step(2);
        Assert.False(Source.isPlaying);
        Assert.Equal(0, Board.songIndex);

        Radio.gameObject.SetActive(true);
        H.Step();
        Assert.False(Radio.gameObject.activeSelf);
        Assert.True(H.Logged("the radio panel closes"));
    }

    [Fact]
    public void A_song_path_with_nothing_behind_it_leaves_the_radio_silent()
    {
        // With a single entry the random choice can only fall on the missing path.
        Board.songsName = new[] { "Radio/No Such Song" };
        Open();
        Assert.False(Source.isPlaying);
        Assert.Null(Source.clip);
        Assert.True(H.Logged("no song at 'Radio/No Such Song'"));
    }
}
