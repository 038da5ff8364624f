/*
 * Builds a small scene in a nested world and checks how arrows ask a shared register for on-screen
 * indicators. A test creates the world, adds arrows or bare targets, then steps the harness so
 * that component start-up, teardown and deferred destruction take effect before it asserts. The
 * register keeps indicators by target in createdIndicators and holds them as its own children, so
 * tests check both the dictionary and the child objects. The last test skips arrows and calls the
 * placement calculation directly with a camera and a point.
 */
using Ironyard.Game.Vehicles;
using Ironyard.Kits.Indicators;

namespace Ironyard.Game.Tests.Vehicles.Arrow;

/// <summary>The objective arrow: the registry of indicators, the arrows that register, and where an indicator sits on screen.</summary>
public class ObjectiveArrowTests
{
    sealed class World : IDisposable
    {
        /// <summary>
        /// Physics is off, so objects stay where a test puts them and distances can be worked out
        /// by hand.
        /// </summary>
        public readonly EngineHarness H = new(dt: 0.02f, physics: false);
        public readonly Camera Camera;
        public readonly Transform Player;
        public readonly DirectionRegister Register;

        public World(bool withTemplate = true)
        {
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            Camera = camGo.AddComponent<Camera>();
            Player = new GameObject("Player").transform;
            Register = DirectionRegister.Create(Camera, Player);
            // Seven empty slots replace the templates after Create has run, so a lookup finds a
            // slot but no prefab in it. This has to happen before an indicator is requested.
            if (!withTemplate) Register.directionIndicators = new Prefab?[7];
            H.Step();
        }

        public DirectionalArrow Arrow(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            return go.AddComponent<DirectionalArrow>();
        }

        /// <summary>
        /// Counts active children that carry an indicator. A hidden or leftover child is missed
        /// here, which is why some tests also check childCount.
        /// </summary>
        public int LiveIndicators => Register.transform.Children().Count(c => c.gameObject.activeSelf && c.GetComponent<DirectionIndicator>() is not null);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Re_registering_three_arrows_leaves_only_the_third_with_an_indicator()
    {
        using var w = new World();
        var arrows = new[] { w.Arrow("A", new Vector3(0, 0, 10)), w.Arrow("B", new Vector3(5, 0, 10)), w.Arrow("C", new Vector3(-5, 0, 10)) };
        // This step lets the three arrows start before they register again; the step after the
        // loop lets the removal of replaced indicators complete.
        w.H.Step();
        foreach (var a in arrows) a.ReRegister();
        w.H.Step();

        Assert.False(arrows[0].HasIndicator);
        Assert.False(arrows[1].HasIndicator);
        Assert.True(arrows[2].HasIndicator);
        Assert.Equal(1, w.LiveIndicators);
        Assert.Equal(1, w.Register.transform.childCount); // the cleared ones are gone, not only hidden
        Assert.Same(arrows[2].transform, arrows[2].Indicator!.Target);
        // The dictionary must lose the cleared targets too, or a later request for them could find
        // an entry whose indicator is gone.
        Assert.Equal(new[] { arrows[2].transform }, w.Register.createdIndicators.Keys);
    }

    [Fact]
    public void Asking_twice_for_a_waypoint_returns_the_same_indicator_and_shows_it_again()
    {
        using var w = new World();
        var target = new GameObject("Target").transform;
        var first = w.Register.CreateDirectionIndicator(target, DirectionIndicatorType.Waypoint)!;
        // Hiding flips IsShown at once, without a step, and leaves the indicator registered, so
        // the second request can find it again.
        first.Hide();
        Assert.False(first.IsShown);
        Assert.Equal(DirectionIndicator.HideAnimation, first.CurrentAnimation);

        var second = w.Register.CreateDirectionIndicator(target, DirectionIndicatorType.Waypoint);
        Assert.Same(first, second);
        Assert.True(first.IsShown);
        Assert.Equal(DirectionIndicator.ShowAnimation, first.CurrentAnimation);
        // The entry for a target is a collection, so a second request that added a duplicate would
        // show up here even if the returned object were the same.
        Assert.Single(w.Register.createdIndicators[target]);
        Assert.Same(w.Camera, first.PlayerCamera);
        Assert.Same(w.Player, first.Player);
    }

    [Fact]
    public void Disabling_an_arrow_removes_its_indicator_and_enabling_it_makes_a_new_one()
    {
        using var w = new World();
        var arrow = w.Arrow("Goal", new Vector3(0, 0, 20));
        w.H.Step();
        var first = arrow.Indicator;
        Assert.True(arrow.HasIndicator);

        arrow.enabled = false;
        w.H.Step();
        // The bool conversion is false for a destroyed engine object although the C# reference
        // still exists. The next line checks something else: that the arrow has let go of its
        // reference.
        Assert.False(first);
        Assert.Null(arrow.Indicator);
        Assert.Equal(0, w.LiveIndicators);
        Assert.Empty(w.Register.createdIndicators);

        arrow.enabled = true;
        w.H.Step();
        Assert.True(arrow.HasIndicator);
        // The old indicator was destroyed, so enabling has to build another one; getting the same
        // reference back would mean the arrow holds a dead object.
        Assert.NotSame(first, arrow.Indicator);
        Assert.Equal(1, w.LiveIndicators);
    }

    [Fact]
    public void A_missing_template_is_logged_and_gives_no_indicator()
    {
        using var w = new World(withTemplate: false);
        var target = new GameObject("Target").transform;
        Assert.Null(w.Register.CreateDirectionIndicator(target, DirectionIndicatorType.Waypoint));
        Assert.Contains("[Error] Cant find DirectionIndicator 'Waypoint' object in DirectionRegister", w.H.Log);
        // A failed request must not leave an empty entry behind for the target.
        Assert.Empty(w.Register.createdIndicators);
    }

    [Fact]
    public void The_registry_is_one_and_survives_scene_changes_and_a_camera_change_re_registers()
    {
        using var w = new World();
        // A second register added by hand must remove itself in the step that follows, leaving the
        // first one as Instance.
        var extra = new GameObject("Second").AddComponent<DirectionRegister>();
        w.H.Step();
        Assert.False(extra);
        Assert.Same(w.Register, DirectionRegister.Instance);
        Assert.Equal(DirectionRegister.ObjectName, w.Register.name);

        var a = w.Arrow("A", new Vector3(0, 0, 10));
        var b = w.Arrow("B", new Vector3(0, 0, 30));
        w.H.Step();
        var camGo = new GameObject("Bike camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<ChangeDirectonalArrowCamera>();
        // The camera component needs this step to hand its camera to the register and make the
        // arrows register again.
        w.H.Step();
        Assert.Same(cam, w.Register._playerCamera);
        Assert.Equal(1, w.LiveIndicators);
        // Only one arrow keeps an indicator after the camera change, and the test does not depend
        // on which one it is.
        var shown = a.HasIndicator ? a : b;
        Assert.Same(cam, shown.Indicator!.PlayerCamera);

        var manager = new GameObject("Arrows").AddComponent<Managed_Arrow_Script>();
        manager.Change_Cam_Arrow(w.Camera);
        Assert.Same(w.Camera, w.Register._playerCamera);
        // ResetArrows is followed by a step so that the arrows' new registrations have settled
        // before the single live indicator is counted.
        manager.ResetArrows();
        w.H.Step();
        Assert.True(DirectionalArrow.Instance!.HasIndicator);
        Assert.Equal(1, w.LiveIndicators);
    }

    [Fact]
    public void An_indicator_shows_the_distance_from_the_player_and_goes_with_its_target()
    {
        using var w = new World();
        w.Player.position = new Vector3(0f, 0f, 5f);
        var arrow = w.Arrow("Goal", new Vector3(0f, 0f, 47f));
        // Player at z = 5 and goal at z = 47 give 42 m. Twenty frames of 0.02 s are 0.4 s, long
        // enough for the fade-in to reach full alpha.
        w.H.Step(20);
        Assert.Equal("42 m", arrow.Indicator!.DistanceLabel!.text);
        Assert.Equal(1f, arrow.Indicator.Group!.alpha, 3); // the show animation has run

        Object.Destroy(arrow.gameObject);
        // Destroying the target's object must also take its indicator out of the register, so that
        // no child is left pointing at a dead transform.
        w.H.Step(2);
        Assert.Equal(0, w.Register.transform.childCount);
    }

    // Camera at the origin looking along +Z, 1280 × 720, margin 50 px.
    [Theory]
    [InlineData(0f, 0f, 20f, true, 640f, 360f)]      // straight ahead: on screen at the centre
    [InlineData(60f, 0f, 10f, false, 1230f, float.NaN)]  // far right ahead: the right border
    [InlineData(-10f, 0f, -20f, false, 50f, float.NaN)]  // behind on the left: the left border, not the mirrored right
    [InlineData(0f, 0f, -20f, false, 640f, 50f)]     // right behind: the bottom border
    [InlineData(0f, 30f, -5f, false, float.NaN, 670f)] // behind and high up: the top border
    public void The_indicator_sits_on_the_screen_border_for_a_target_off_screen_or_behind(float x, float y, float z, bool onScreen, float px, float py)
    {
        // With a 50 px margin the allowed area runs from 50 to 1230 across and from 50 to 670 up.
        // A point behind the camera projects mirrored, so the rows with negative z check that left
        // stays left and high stays high.
        using var w = new World();
        Screen.SetSize(1280, 720); // other tests leave their own window size behind
        w.Camera.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
        var pose = IndicatorPlacement.Compute(w.Camera, new Vector3(x, y, z), 50f);

        Assert.Equal(onScreen, pose.OnScreen);
        // NaN in a row marks a coordinate that is not pinned to a number; the range checks below
        // still apply to it.
        if (!float.IsNaN(px)) Assert.Equal(px, pose.Position.x, 1);
        if (!float.IsNaN(py)) Assert.Equal(py, pose.Position.y, 1);
        // The small tolerance absorbs float rounding for points placed exactly on the border.
        Assert.InRange(pose.Position.x, 50f - 1e-3f, 1230f + 1e-3f);
        Assert.InRange(pose.Position.y, 50f - 1e-3f, 670f + 1e-3f);
        if (!onScreen)
        {
            // The arrow points from the screen centre toward the border point.
            var d = pose.Position - new Vector2(640f, 360f);
            // DeltaAngle wraps the difference, so equal directions match whatever turn they are
            // written in. For the target right behind, the border point (640, 50) gives d = (0,
            // −310) and −90°, and an arrow angle of 270° would pass as well.
            Assert.InRange(Mathf.DeltaAngle(MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg, pose.ArrowAngle), -0.5f, 0.5f);
        }
    }
}
