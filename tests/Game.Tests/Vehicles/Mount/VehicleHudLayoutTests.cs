/*
 * Checks the vehicle controls drawn on screen, both where they lie and what they say. The layout
 * test builds the real HUD on a canvas at several screen sizes, steps once, and compares
 * rectangles in screen units, taken through `Corners`. The label test needs no scene and reads the
 * key table for each vehicle kind directly.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Kits.Indicators;
using Ironyard.Kits.TouchInput;

namespace Ironyard.Game.Tests.Vehicles.Mount;

public class VehicleHudLayoutTests
{
    /// <summary>
    /// `GetWorldCorners` fills the array from the bottom left clockwise, so entries 0 and 2 are
    /// opposite corners and give the minimum and maximum of an unrotated rectangle.
    /// </summary>
    static Rect Corners(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_radio_keeps_out_of_the_objective_arrows_lane_on_the_right_border_and_on_screen(int width, int height)
    {
        using var h = new EngineHarness(physics: false);
        try
        {
            // The screen size is static, which is why the `finally` block puts 1280x720 back even
            // when an assertion fails.
            Screen.SetSize(width, height);
            var canvasGo = new GameObject("Hud", typeof(RectTransform));
            canvasGo.AddComponent<Canvas>();
            canvasGo.AddComponent<CanvasScaler>();
            var view = CityVehicleView.BuildHud((RectTransform)canvasGo.transform);
            h.Step();
            var radio = Corners(view.radio!.transform);
            // The tighter axis decides: 800x600 gives min(0.417, 0.556) = 0.417, while 2560x1080
            // gives min(1.333, 1) = 1. The lane width below is in 1920x1080 units and needs this
            // factor to compare with the measured corners.
            float scale = Math.Min(width / 1920f, height / 1080f);
            // The arrow's lane: its centre 100 units in from the edge, the badge and the pointer round it.
            float lane = (100f + DirectionIndicator.ArrowRadius + DirectionIndicator.ArrowSize / 2f) * scale;
            Assert.True(radio.xMax <= width - lane, $"the radio {radio} reaches into the arrow's lane (x > {width - lane}) at {width}x{height}");
            Assert.True(radio.xMin >= 0f && radio.yMin >= 0f && radio.yMax <= height, $"the radio {radio} is off a {width}x{height} screen");
            // The radio shows in cars and the plane, with their controls (never with a bike's).
            foreach (var b in view.carButtons!.GetComponentsInChildren<Ironyard.Kits.TouchInput.VirtualKeyButton>(true))
                Assert.False(radio.Overlaps(Corners(b.transform)), $"the radio {radio} covers {b.name} at {width}x{height}");
        }
        finally { Screen.SetSize(1280, 720); }
    }

    [Fact]
    public void Every_on_screen_vehicle_control_says_what_it_does_in_words()
    {
        foreach (var kind in new[] { VehicleKind.Car, VehicleKind.Bike, VehicleKind.Aircraft })
            foreach (var (key, label) in VehicleKeyScheme.OnScreenKeys(kind))
            {
                // Steering arrows are signs; everything else is a word or two, not an abbreviation.
                if (label is "<" or ">") continue;
                // A label may span several lines, and one line of three or more characters is
                // enough.
                Assert.True(label.Split('\n').Any(w => w.Length >= 3), $"{kind} {key}: \"{label}\" is too terse to read");
                // Rejects labels written wholly in capitals: "Exit" passes, "EXIT" does not.
                Assert.NotEqual(label.ToUpperInvariant(), label);
            }
    }
}
