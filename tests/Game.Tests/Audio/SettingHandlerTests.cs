using Ironyard.Content.Scenes;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Tests.Audio;

public class SettingHandlerTests : IDisposable
{
    SoundWorld _w = null!;
    GameObject _popup = null!;
    SettingHandler _s = null!;

    void Open(int savedMusic = 1, int savedQuality = 0)
    {
        _w = new SoundWorld(savedMusic, savedQuality);
        var canvas = new GameObject("UICanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        _popup = new GameObject("Settings", typeof(RectTransform));
        _popup.transform.SetParent(canvas.transform, false);
        _popup.SetActive(false);
        _s = SettingsPanel.Build(_popup.transform).GetComponent<SettingHandler>()!;
        _popup.SetActive(true);
        _w.H.Step();
    }

    public void Dispose() => _w?.Dispose();

    Sprite? Button(string name) => _popup.transform.Find("SettingsPanel/" + name)!.GetComponent<Image>()!.sprite;

    [Theory]
    [InlineData(0, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(2, "High")]
    public void Opening_shows_the_saved_quality_selected_and_sets_the_engine_level(int saved, string selected)
    {
        QualitySettings.SetQualityLevel(saved == 2 ? 0 : 2);
        Open(savedQuality: saved);
        foreach (var name in new[] { "Low", "Medium", "High" })
            Assert.Same(name == selected ? _s.enabledImage : _s.disabledImage, Button(name));
        Assert.Equal(saved, QualitySettings.GetQualityLevel());
        Assert.True(_w.H.Logged($"Quality Set {saved}"));
        Assert.True(_w.H.Logged($"{selected} is current image type"));
        Assert.True(_w.H.Logged($"Quality saved {saved}"));
        Assert.Equal(saved, SoundWorld.Saved.Quality);
    }

    [Fact]
    public void An_unknown_level_keeps_the_selection_passes_the_level_on_and_saves_it()
    {
        Open(savedQuality: 1);
        _s.SetQuality(5);
        Assert.Same(_s.enabledImage, Button("Medium"));
        Assert.Same(_s.disabledImage, Button("Low"));
        Assert.Same(_s.disabledImage, Button("High"));
        Assert.Equal(SettingHandler.Type.Medium, _s.currentQuality!.type);
        Assert.True(_w.H.Logged("Quality level 5 does not exist"), "the engine was asked for level 5");
        Assert.Equal(5, SoundWorld.Saved.Quality);
        Assert.True(_w.H.Logged("Quality saved 5"));
    }

    [Fact]
    public void Saved_music_off_shows_the_off_pair_and_switching_on_shows_the_on_pair_and_saves()
    {
        Open(savedMusic: 0);
        var music = _s.musicSystem;
        Assert.Same(music.MusicOnDisabledButton, Button("MusicOn"));
        Assert.Same(music.MusicOffEnabledButton, Button("MusicOff"));

        _s.SetMusic(1);
        Assert.Same(music.MusicOnEnabledButton, Button("MusicOn"));
        Assert.Same(music.MusicOffDisabledButton, Button("MusicOff"));
        Assert.Equal(1, SoundWorld.Saved.Music);
        Assert.True(AudioManager.instance!.isMusic);
    }

    [Fact]
    public void Buttons_of_the_panel_reach_the_handler()
    {
        Open();
        _popup.transform.Find("SettingsPanel/High")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(2, SoundWorld.Saved.Quality);
        _popup.transform.Find("SettingsPanel/MusicOff")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(0, SoundWorld.Saved.Music);
        Assert.Equal(0f, AudioManager.instance!.bgSource!.volume);
    }

    [Fact]
    public void Reopening_reloads_the_record_so_an_unsaved_change_is_not_shown()
    {
        Open(savedQuality: 0);
        Ironyard.Game.Flow.GameManager.instance!.playerPrefData.Quality = 2; // never saved
        _popup.SetActive(false);
        _popup.SetActive(true);
        Assert.Same(_s.enabledImage, Button("Low"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }
}
