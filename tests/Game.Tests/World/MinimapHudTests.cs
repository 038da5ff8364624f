/*
 * Drives the gameplay HUD in a played level with scripted keys and clicks, then reads which map
 * panels are active and which popup is on top. Each test gets its own `LevelWorld` and key source,
 * while the city, the markers and the input sources are shared static state that the constructor
 * and `Dispose` clean up. Most tests replace the level's city with the small one from
 * `MinimapFixture`.
 */
using Ironyard.Game.Flow;
using Ironyard.Game.Tests.Levels;
using Ironyard.Game.World;
using Ironyard.Kits.Minimap;
using static Ironyard.Game.Tests.Levels.LevelWorld;

namespace Ironyard.Game.Tests.World;

/// <summary>The map on the real gameplay HUD: shown for a registered city, M opens the full map, Escape and M close it before anything else.</summary>
public sealed class MinimapHudTests : IDisposable
{
    readonly LevelWorld w = new();
    readonly ScriptedInputSource keys = new();

    public MinimapHudTests()
    {
        // Cleared before the level is played, because playing Free registers a city of its own
        // that a later clear would remove.
        CityMap.Clear();
        MinimapMarkers.Clear();
        Input.AddSource(keys);
        w.Play(Modes.Free, 0);
    }

    public void Dispose()
    {
        Input.RemoveSource(keys);
        CityMap.Clear();
        MinimapMarkers.Clear();
        w.Dispose();
    }

    /// <summary>
    /// Hidden panels have to be found too, since the tests ask whether they are shown. A wrong path
    /// throws instead of passing for a hidden panel.
    /// </summary>
    static GameObject Find(string path) => Ui.transform.Find("UICanvas/HUD/MinimapHud/" + path)?.gameObject
        ?? throw new InvalidOperationException("no " + path);

    static MinimapView View => Find("").GetComponent<MinimapView>()!;
    static bool Shown(string path) => Find(path).activeInHierarchy;

    /// <summary>
    /// Two frames are stepped so that the press has been read and its effect has settled before
    /// anything is checked.
    /// </summary>
    void Tap(KeyCode key)
    {
        keys.Tap(key);
        w.H.Step(2);
    }

    void RegisterCity()
    {
        CityMap.Register(MinimapFixture.City(), Player.transform);
        w.H.Step();
    }

    /// <summary>
    /// Hands the click straight to the object, without a raycast. `Execute` returns false when the
    /// object has no click handler, which fails the test.
    /// </summary>
    static void Click(GameObject go)
    {
        var click = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        Assert.True(ExecuteEvents.Execute(go, click, ExecuteEvents.pointerClickHandler));
    }

    [Fact]
    public void A_level_without_a_city_shows_no_map_and_M_does_nothing()
    {
        // Free plays in the city; the training ground has none.
        Assert.True(Shown("Minimap"));
        // The map was visible a moment ago, so its absence now comes from the change of level and
        // not from a HUD that never showed it.
        w.Play(Modes.Training, 0);
        Assert.Equal(Popups.HUD, Popup);
        Assert.False(Shown("Minimap"));
        Tap(KeyCode.M);
        Assert.False(Shown("FullMap"));
    }

    [Fact]
    public void The_minimap_sits_in_the_bottom_left_corner_clear_of_the_bars_pause_and_task_line()
    {
        RegisterCity();
        Assert.True(Shown("Minimap"));
        var map = ((RectTransform)Find("Minimap").transform).GetWorldRect();
        foreach (var other in new[] { "HealthBar", "HungerBar", "PauseButton" })
        {
            var r = ((RectTransform)Ui.transform.Find("UICanvas/HUD/" + other)!).GetWorldRect();
            Assert.False(map.Overlaps(r), $"the minimap overlaps {other}");
        }
        // The lower left corner of the map must lie in the first quarter of each axis: on a 1920
        // by 1080 screen, left of 480 and below 270.
        Assert.True(map.xMin < Screen.width / 4f && map.yMin < Screen.height / 4f, $"bottom-left ({map})");
    }

    [Theory]
    [InlineData(KeyCode.M, KeyCode.M)]
    [InlineData(KeyCode.M, KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton9, KeyCode.JoystickButton7)] // the pad: right stick click opens, Start closes
    public void The_full_map_opens_and_closes_before_the_game_pauses(KeyCode open, KeyCode close)
    {
        RegisterCity();
        Tap(open);
        Assert.True(Shown("FullMap"));
        Assert.False(Shown("Minimap"));

        // The popup is still the HUD after closing, which shows that the key was spent on the map
        // and did not also open the pause.
        Tap(close);
        Assert.False(Shown("FullMap"));
        Assert.True(Shown("Minimap"));
        Assert.Equal(Popups.HUD, Popup);

        // With the map closed, Escape is the pause again.
        Tap(KeyCode.Escape);
        Assert.Equal(Popups.Pause, Popup);
        Tap(KeyCode.Escape);
        Assert.Equal(Popups.HUD, Popup);
        Assert.False(Shown("FullMap"));
    }

    [Fact]
    public void The_minimap_button_zooms_between_the_framed_and_the_large_map()
    {
        RegisterCity();
        var zoom = Find("Minimap").GetComponent<MapZoom>()!;
        var rect = (RectTransform)Find("Minimap").transform;
        // The click lands on the inner view, but the outer rectangle changes: 200 to 300 with both
        // frame images off, then back to 200 with them on.
        Click(Find("Minimap/View"));
        Assert.Equal(new Vector2(300f, 300f), rect.sizeDelta);
        Assert.False(zoom.mapinner!.enabled);
        Assert.False(zoom.mapborder!.enabled);
        Click(Find("Minimap/View"));
        Assert.Equal(new Vector2(200f, 200f), rect.sizeDelta);
        Assert.True(zoom.mapinner.enabled && zoom.mapborder.enabled);
    }

    [Fact]
    public void Leaving_the_level_ends_the_city_and_hides_the_map()
    {
        RegisterCity();
        Assert.True(Shown("Minimap"));
        Ui.LoadMainMenu();
        Assert.True(w.H.StepUntil(() => !Gm.IsLoadingScene, 1000));
        w.H.Step(2);
        Assert.Null(CityMap.Current);
        // The HUD is opened again from the menu, so the map is hidden for want of a city and not
        // merely because its HUD is closed.
        Ui.LoadPopup(Popups.HUD);
        w.H.Step();
        Assert.False(Shown("Minimap"));
    }
}
