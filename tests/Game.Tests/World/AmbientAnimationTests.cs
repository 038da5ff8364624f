/*
 * Exercises small scene components one at a time, stepping a 0.02 s clock with physics off so that
 * elapsed time is a known number of frames. Components that act on enable are mostly put on an
 * object from `Hidden`, configured while it is inactive, and started by `SetActive(true)`.
 * Tween-driven ones are judged both by the value they change and by the tweens left on the object.
 * The test framework makes a new instance of the class for each test, so each gets its own
 * harness.
 */
using Ironyard.Game.World;

namespace Ironyard.Game.Tests.World;

/// <summary>The small scene components that move, pulse, scroll or switch objects on enable, disable and each frame.</summary>
public sealed class AmbientAnimationTests : IDisposable
{
    readonly EngineHarness H = new(dt: 0.02f, physics: false);

    public void Dispose() => H.Dispose();

    /// <summary>
    /// Deactivated before any component is added, so enable callbacks wait until the test has set
    /// the fields and shows the object.
    /// </summary>
    static GameObject Hidden(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Counts by cancelling: the result is the number of tweens removed, so the object has none
    /// afterwards. Call it last in a test.
    /// </summary>
    static int TweensOn(GameObject go) => Tween.Cancel(go);

    [Fact]
    public void MapZoom_switches_between_the_framed_small_map_and_the_bare_large_one()
    {
        var minimap = (RectTransform)new GameObject("Minimap", typeof(RectTransform)).transform;
        minimap.sizeDelta = new Vector2(200f, 200f);
        var inner = new GameObject("Inner", typeof(RectTransform)).AddComponent<Image>();
        var border = new GameObject("Border", typeof(RectTransform)).AddComponent<Image>();
        var zoom = minimap.gameObject.AddComponent<MapZoom>();
        zoom.minimap = minimap;
        zoom.mapinner = inner;
        zoom.mapborder = border;

        // size, images shown, counter after each press
        var expected = new[] { (300f, false, 1), (200f, true, 0), (300f, false, 1), (200f, true, 0) };
        // Four presses make two full rounds, which shows that the second enlargement starts from
        // the same state as the first.
        foreach (var (size, shown, counter) in expected)
        {
            zoom.Toggle_Size();
            Assert.Equal(new Vector2(size, size), minimap.sizeDelta);
            Assert.Equal(shown, inner.enabled);
            Assert.Equal(shown, border.enabled);
            Assert.Equal(counter, zoom.counter);
        }
    }

    [Fact]
    public void MapZoom_with_a_counter_other_than_one_still_returns_to_small()
    {
        var minimap = (RectTransform)new GameObject("Minimap", typeof(RectTransform)).transform;
        var zoom = minimap.gameObject.AddComponent<MapZoom>();
        zoom.minimap = minimap;
        // Neither 0 nor 1, the two values the toggle itself leaves behind. One press must still
        // end at the small size with the counter back at 0.
        zoom.counter = 5;
        zoom.Toggle_Size();   // no images authored: only the size changes
        Assert.Equal(new Vector2(200f, 200f), minimap.sizeDelta);
        Assert.Equal(0, zoom.counter);
    }

    [Fact]
    public void ScaleAnimation_disabled_mid_pulse_leaves_scale_one_and_no_tween()
    {
        var go = Hidden("Coin");
        var pulse = go.AddComponent<ScaleAnimation>();
        go.SetActive(true);
        H.Step(8); // 0.16 s of a 0.3 s leg: part way up
        // Both bounds lie inside the 1 to 1.3 range of the pulse, so a pulse that had not started
        // or had already peaked would fail here.
        Assert.InRange(go.transform.localScale.x, 1.05f, 1.29f);
        Assert.Equal(go.transform.localScale.x, go.transform.localScale.z, 4);

        pulse.enabled = false;
        // Checked before any further step, so the reset has to happen in the disable itself. The
        // ten frames after it would expose a tween still writing the scale.
        Assert.Equal(Vector3.one, go.transform.localScale);
        H.Step(10);
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.False(Tween.IsTweening(go));
    }

    [Fact]
    public void ScaleAnimation_pulses_back_and_forth_without_end()
    {
        var go = Hidden("Coin");
        go.AddComponent<ScaleAnimation>();
        go.SetActive(true);
        // The minimum starts at 2, above any scale the pulse reaches, so the first sample replaces
        // it.
        float max = 0f, minAfterPeak = 2f;
        for (int i = 0; i < 100; i++)
        {
            H.Step();
            float s = go.transform.localScale.x;
            max = Math.Max(max, s);
            // A 0.3 s leg is 15 frames, so samples from i = 21 on lie past the first peak. The
            // remaining 79 frames hold more than two 30-frame round trips, enough to catch the
            // scale coming back near 1.
            if (i > 20) minAfterPeak = Math.Min(minAfterPeak, s);
        }
        // The extra 0.0001 leaves room for float rounding at the peak.
        Assert.InRange(max, 1.28f, 1.3001f);
        Assert.InRange(minAfterPeak, 1f, 1.03f);
        Assert.True(Tween.IsTweening(go), "still pulsing after two seconds");
    }

    [Fact]
    public void MAlphaAnimation_enabled_again_adds_a_second_tween_because_disabling_cancels_nothing()
    {
        var rect = Hidden("Glow");
        var img = rect.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, 0.2f);
        rect.SetActive(true);
        // The component sits on a different object from the image it fades. Hiding this host
        // therefore leaves the image active, and the tween is looked up on `rect`.
        var host = Hidden("Pulse");
        var fade = host.AddComponent<MAlphaAnimation>();
        fade.rect = (RectTransform)rect.transform;
        fade.to = 1f;
        fade.time = 1f;

        host.SetActive(true);
        H.Step(10);
        Assert.True(img.color.a > 0.3f, "fading toward 1");
        host.SetActive(false);
        H.Step(5);
        Assert.True(Tween.IsTweening(rect), "disabling leaves the fade running");
        host.SetActive(true);
        H.Step();
        // Only 16 frames, 0.32 s, have passed since the first fade began, so that 1 s tween is
        // still running beside the new one.
        Assert.Equal(2, TweensOn(rect));
    }

    [Fact]
    public void MAlphaAnimation_without_a_rectangle_warns_and_does_nothing()
    {
        var host = Hidden("Pulse");
        host.AddComponent<MAlphaAnimation>();
        host.SetActive(true);
        H.Step();
        // This count is not tied to one object, so it also rules out a tween started on the host.
        Assert.Equal(0, Tween.Count);
        Assert.True(H.Logged("has no rectangle"));
    }

    [Fact]
    public void MUpDownAnimation_bobs_the_local_height_and_stops_when_disabled()
    {
        var parent = new GameObject("Marker");
        // The raised parent separates local from world height: a local 1 must show as 11 in the
        // world.
        parent.transform.position = new Vector3(5f, 10f, 5f);
        var go = new GameObject("Arrow");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var bob = go.AddComponent<MUpDownAnimation>();
        go.SetActive(true);
        H.Step(15); // the full 0.3 s leg
        Assert.Equal(1f, go.transform.localPosition.y, 1);
        Assert.Equal(11f, go.transform.position.y, 1);
        H.Step(15);
        Assert.Equal(0f, go.transform.localPosition.y, 1);

        bob.enabled = false;
        Assert.False(Tween.IsTweening(go));
        // Read after the disable, so the test asks that the arrow stays where it stopped, not that
        // it returns to a set height.
        float y = go.transform.localPosition.y;
        H.Step(10);
        Assert.Equal(y, go.transform.localPosition.y);
    }

    [Fact]
    public void MovingTextures_scrolls_the_main_texture_by_the_game_clock()
    {
        var go = new GameObject("Water");
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Material.Unlit(Color.white);
        var scroll = go.AddComponent<MovingTextures>();
        scroll.speed = 0.5f;
        // Fifty frames are about 1 s, which at speed 0.5 scrolls x to about -0.5. The exact check
        // uses `Time.time`, so it holds whatever the clock read when the object was made.
        H.Step(50);
        Assert.Equal(-0.5f * Time.time, r.material.GetTextureOffset(MovingTextures.MainTex).x, 4);
        Assert.Equal(r.material.mainTextureOffset, r.material.GetTextureOffset(MovingTextures.MainTex));
        Assert.Equal(0f, r.material.mainTextureOffset.y);
        Assert.True(r.material.mainTextureOffset.x < -0.4f);
    }

    [Fact]
    public void ObjectAnimation_sets_the_animator_speed_once_at_start()
    {
        var go = Hidden("Fan");
        var animator = go.AddComponent<Animator>();
        var a = go.AddComponent<ObjectAnimation>();
        a._animator = animator;
        a.animationSpeed = 2.5f;
        Assert.Equal(1f, animator.speed);
        go.SetActive(true);
        H.Step();
        Assert.Equal(2.5f, animator.speed);
        // Once started, a new value does not reach the animator, even through `UpdateSpeed` and
        // another frame: the speed stays 2.5, not 4.
        a.animationSpeed = 4f;
        a.UpdateSpeed();
        H.Step();
        Assert.Equal(2.5f, animator.speed);
    }

    [Fact]
    public void PlayAnimationOnActivate_raises_its_events_on_each_show_and_hide()
    {
        var go = Hidden("Door");
        var p = go.AddComponent<PlayAnimationOnActivate>();
        var calls = new List<string>();
        p.onActivateEvent.AddListener(() => calls.Add("on"));
        p.onDeactivateEvent.AddListener(() => calls.Add("off"));
        // No step follows these calls, so the events have to be raised inside `SetActive`. The
        // first hide, in `Hidden`, came before the component was added and leaves no "off" in the
        // list.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "on", "off", "on" }, calls);
    }

    [Fact]
    public void ChangeObjectsPosition_moves_the_object_once_keeping_its_rotation_and_removes_itself()
    {
        var target = new GameObject("Spawn");
        target.transform.position = new Vector3(12f, 1f, -7f);
        // The two yaws differ, 45 against 200, so a copied rotation would show.
        target.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        var player = new GameObject("Player");
        player.transform.rotation = Quaternion.Euler(0f, 200f, 0f);
        var go = Hidden("Teleport");
        var c = go.AddComponent<ChangeObjectsPosition>();
        c.newPosition = target;
        c.playerPosition = player;
        go.SetActive(true);
        H.Step();
        Assert.Equal(target.transform.position, player.transform.position);
        Assert.Equal(200f, player.transform.eulerAngles.y, 2);
        // The whole carrier object is gone, not just the component.
        Assert.False(go.IsAlive);
    }
}
