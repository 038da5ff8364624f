/*
 * Builds a `MinimapView` on a bare canvas and feeds it through the static `CityMap` and
 * `MinimapMarkers`, which the constructor and `Dispose` both clear. A test registers the fixture
 * city, places the player and targets, steps a frame so the view catches up, and then compares the
 * drawn positions with ones computed from the map image. The small map turns around the player,
 * while the full map stays north up and turns its arrow instead.
 */
using Ironyard.Kits.Minimap;

namespace Ironyard.Game.Tests.World;

/// <summary>
/// The minimap kit on its own canvas: it follows the registered city and player, turns the
/// map with the player's heading, shows and drops markers, and opens the full map.
/// </summary>
public sealed class MinimapViewTests : IDisposable
{
    readonly EngineHarness H = new(dt: 0.02f, physics: false);
    readonly MinimapView View;
    readonly GameObject Player;

    public MinimapViewTests()
    {
        CityMap.Clear();
        MinimapMarkers.Clear();
        // A fixed screen size keeps the pixel limits used below independent of what ran earlier.
        Screen.SetSize(1920, 1080);
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var hud = new GameObject("HUD", typeof(RectTransform));
        var rt = (RectTransform)hud.transform;
        rt.SetParent(canvas.transform, false);
        // Anchors on opposite corners with a zero size delta make the HUD fill its canvas, so the
        // view is laid out against the whole screen.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        View = MinimapView.Build(rt);
        Player = new GameObject("Player");
        Player.transform.position = new Vector3(-240f, 0f, -180f);
        H.Step();
    }

    public void Dispose()
    {
        CityMap.Clear();
        MinimapMarkers.Clear();
        H.Dispose();
    }

    /// <summary>
    /// The step is part of registering: the view shows the city only once a frame has passed.
    /// </summary>
    void Register()
    {
        CityMap.Register(MinimapFixture.City(), Player.transform);
        H.Step();
    }

    void Face(float yaw)
    {
        Player.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        H.Step();
    }

    /// <summary>Where a world ground point is drawn on screen by the small map's image.</summary>
    Vector3 DrawnAt(Vector3 world)
    {
        // The pivot is the origin of the rectangle's local space, so the distance from it, times
        // the size, gives the local point. With the pivot at (0.5, 0.5) and a width of 1000, a u
        // of 0.75 lies 250 to the right. `TransformPoint` then applies the map's present position,
        // rotation and scale.
        var image = CityMap.Image!;
        var uv = image.WorldToUv(world);
        var local = Vector2.Scale(uv - View.Map.pivot, View.Map.rect.size);
        return View.Map.TransformPoint(new Vector3(local.x, local.y, 0f));
    }

    static Vector2 Flat(Vector3 v) => new(v.x, v.y);

    [Fact]
    public void The_minimap_shows_only_while_a_city_is_registered_and_its_scene_lives()
    {
        Assert.False(View.Minimap.gameObject.activeInHierarchy, "no city yet");
        Register();
        Assert.True(View.Minimap.gameObject.activeInHierarchy);
        Assert.Same(CityMap.Image!.Sprite, View.Map.GetComponent<Image>()!.sprite);

        CityMap.Clear();
        H.Step();
        Assert.False(View.Minimap.gameObject.activeInHierarchy, "cleared");

        Register();
        // The city depends on the object named "CityMap" in the scene: destroying it ends the
        // registration without a call to `Clear`. Destruction is deferred to the end of the frame,
        // hence the two steps.
        Object.Destroy(GameObject.Find("CityMap")!);   // the city scene unloading takes its anchor
        H.Step(2);
        Assert.Null(CityMap.Current);
        Assert.False(View.Minimap.gameObject.activeInHierarchy, "the scene that registered the city is gone");
    }

    [Fact]
    public void A_city_registered_by_a_scene_builder_ends_when_that_scene_unloads()
    {
        SceneManager.Register(90, "MapCity", _ =>
        {
            var p = new GameObject("Player");
            CityMap.Register(MinimapFixture.City(), p.transform);
        });
        // The second scene registers no city and nothing calls `Clear`, so only the unloading of
        // the first scene can end its city.
        SceneManager.Register(91, "NoCity", _ => new GameObject("Ground"));
        H.LoadScene(90);
        H.Step();
        Assert.NotNull(CityMap.Current);
        H.LoadScene(91);
        H.Step();
        Assert.Null(CityMap.Current);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Following_the_player_allocates_nothing_once_the_markers_have_their_icons(bool fullMap)
    {
        Register();
        if (fullMap) View.OpenFullMap();
        for (int i = 0; i < 3; i++)
        {
            var t = new GameObject("Marker" + i);
            t.transform.position = new Vector3(-200f + 20f * i, 0f, -150f);
            MinimapMarkers.Register(t.transform, (MarkerKind)i);
        }
        // Warms the view up: the icons for the new markers are created here, before counting
        // starts.
        H.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Player.transform.position += new Vector3(0.5f, 0f, 0.3f);
            Player.transform.rotation = Quaternion.Euler(0f, i * 3f, 0f);
            // The view is refreshed directly, so whatever an engine step allocates stays out of
            // the count. The vectors and rotations above are structs and add nothing. Over the
            // loop the player travels 100 m east and 60 m north while turning, so the map really
            // has to be moved.
            View.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_same_layout_is_drawn_once()
    {
        var city = MinimapFixture.City();
        CityMap.Register(city, Player.transform);
        var first = CityMap.Image!.Texture;
        CityMap.Register(city, Player.transform);
        // The same texture object must come back. An equal but newly drawn one would fail.
        Assert.Same(first, CityMap.Image!.Texture);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(315f)]
    public void The_map_turns_so_the_way_the_player_faces_is_up(float yaw)
    {
        Register();
        Face(yaw);
        // Yaw grows clockwise seen from above, while a positive z rotation turns the map
        // counterclockwise. Facing east at 90, the map turns by 90 and brings east to the top, so
        // the arrow can stay at zero.
        Assert.Equal(yaw, View.Map.localRotation.eulerAngles.z, 2);
        Assert.Equal(0f, View.Arrow.localRotation.eulerAngles.z, 2);

        // The player is drawn under the arrow, and the ground 40 m ahead of them straight above it.
        var arrow = Flat(View.Arrow.position);
        Assert.True((Flat(DrawnAt(Player.transform.position)) - arrow).magnitude < 0.01f);
        var ahead = Flat(DrawnAt(Player.transform.position + Player.transform.forward * 40f)) - arrow;
        // The two limits work together: the point must be clearly above the arrow and not to its
        // side, which rules out a mirrored or wrongly turned map.
        Assert.True(ahead.y > 20f, $"ahead is drawn above the arrow ({ahead})");
        Assert.True(Math.Abs(ahead.x) < 0.05f, $"ahead is drawn straight above the arrow ({ahead})");
    }

    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(135f, -20f, 45f)]
    public void A_marker_is_drawn_where_the_map_draws_its_target(float yaw, float east, float north)
    {
        Register();
        var target = new GameObject("Objective");
        target.transform.position = Player.transform.position + new Vector3(east, 0f, north);
        MinimapMarkers.Register(target.transform, MarkerKind.Objective);
        Face(yaw);

        // `Single` also fails when no icon or a second one is shown. The icon's position is then
        // held against the transform of the map image, so the two must agree at every tested
        // heading.
        var marker = ShownMarkers(View.MarkerLayer).Single();
        var drawn = Flat(DrawnAt(target.transform.position));
        Assert.True((Flat(marker.position) - drawn).magnitude < 0.05f, $"marker at {marker.position}, the map draws the target at {drawn}");
    }

    [Fact]
    public void A_marker_goes_when_unregistered_or_when_its_target_is_destroyed()
    {
        Register();
        var car = new GameObject("PoliceCar");
        car.transform.position = Player.transform.position + new Vector3(10f, 0f, 10f);
        var goal = new GameObject("Goal");
        goal.transform.position = Player.transform.position + new Vector3(-15f, 0f, 5f);
        MinimapMarkers.Register(car.transform, MarkerKind.Police);
        MinimapMarkers.Register(goal.transform, MarkerKind.Objective);
        H.Step();
        Assert.Equal(2, ShownMarkers(View.MarkerLayer).Count);

        MinimapMarkers.Unregister(goal.transform);
        H.Step();
        Assert.Single(ShownMarkers(View.MarkerLayer));

        // Nobody unregisters the car. Its marker has to vanish because the target is gone, and the
        // registry must drop the entry too, leaving a count of zero.
        Object.Destroy(car);
        H.Step(2);
        Assert.Empty(ShownMarkers(View.MarkerLayer));
        Assert.Equal(0, MinimapMarkers.Count);
    }

    [Fact]
    public void A_far_objective_clings_to_the_rim_and_a_far_police_car_leaves_the_view()
    {
        Register();
        var goal = new GameObject("Goal");
        goal.transform.position = Player.transform.position + new Vector3(0f, 0f, 600f);
        var car = new GameObject("PoliceCar");
        car.transform.position = Player.transform.position + new Vector3(0f, 0f, -600f);
        MinimapMarkers.Register(goal.transform, MarkerKind.Objective);
        MinimapMarkers.Register(car.transform, MarkerKind.Police);
        // Facing north puts the goal 600 m straight ahead and the police car 600 m behind, both
        // beyond the small map's view.
        Face(0f);

        // Only one of the two icons may remain, and its positive height below identifies it as the
        // goal. For a view 200 high, half is 100, so the icon must sit above 80 and no higher than
        // 100.
        var shown = ShownMarkers(View.MarkerLayer).Single();
        var p = shown.anchoredPosition;
        var half = View.View.rect.size * 0.5f;
        Assert.True(p.y > 0.8f * half.y && p.y <= half.y, $"on the rim ahead ({p})");
        Assert.Equal(0f, p.x, 2);
    }

    [Fact]
    public void The_full_map_is_north_up_with_the_arrow_turned_and_the_markers_in_place()
    {
        Register();
        var goal = new GameObject("Goal");
        goal.transform.position = new Vector3(180f, 0f, 300f);
        MinimapMarkers.Register(goal.transform, MarkerKind.Objective);
        Face(90f);
        View.OpenFullMap();
        H.Step();
        Assert.True(View.FullMapOpen);
        Assert.False(View.Minimap.gameObject.activeInHierarchy, "the small map makes way");
        // The map itself does not turn here, so the arrow carries the heading: 90 clockwise is -90
        // about z, which reads as 270.
        Assert.Equal(270f, View.FullArrow.localRotation.eulerAngles.z, 2);

        var image = CityMap.Image!;
        var size = View.FullMapImage.sizeDelta;
        // Positions are measured from the middle of the image: a uv of (0.5, 0.5) gives (0, 0),
        // and a u of 0.75 on an image 800 wide gives 200.
        Vector2 At(Vector3 w) { var uv = image.WorldToUv(w); return new Vector2((uv.x - 0.5f) * size.x, (uv.y - 0.5f) * size.y); }
        Assert.True((View.FullArrow.anchoredPosition - At(Player.transform.position)).magnitude < 0.01f);
        Assert.True((ShownMarkers(View.FullMarkerLayer).Single().anchoredPosition - At(goal.transform.position)).magnitude < 0.01f);
        // The fixture city has four landmarks, so each needs at least one child in this layer.
        Assert.True(View.LandmarkLayer.childCount >= 4, "the landmarks are named on the full map");

        View.ToggleFullMap();
        H.Step();
        Assert.False(View.FullMapOpen);
        Assert.True(View.Minimap.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_map_key_does_nothing_without_a_city()
    {
        var keys = new ScriptedInputSource();
        Input.AddSource(keys);
        keys.Tap(KeyCode.M);
        H.Step(2);
        Assert.False(View.FullMapOpen);
        // Input sources are shared by the whole test run, so this one is taken out again.
        Input.RemoveSource(keys);
    }

    /// <summary>
    /// Counts only the icons that are switched on themselves, so one kept in the layer but
    /// deactivated is treated as gone. The state of the parents is ignored.
    /// </summary>
    static List<RectTransform> ShownMarkers(RectTransform layer) =>
        Enumerable.Range(0, layer.childCount).Select(i => (RectTransform)layer.GetChild(i)).Where(t => t.gameObject.activeSelf).ToList();
}
