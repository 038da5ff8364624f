/*
 * Checks three display features: FramePacer's frame cap, the list from Display.Resolutions and the
 * camera's field of view scale. The pacer tests use FakeClock, where time moves only when a test
 * adds work or the pacer sleeps, so they run at once and give exact results. The resolution test
 * passes monitor and window sizes in directly, and the camera test needs an engine harness.
 */
namespace Ironyard.Engine.Tests.Options;

/// <summary>The frame cap's pacing, the resolutions offered and the view scale on the camera.</summary>
public class DisplayTests
{
    /// <summary>A clock that moves only when the frame "works" or the pacer sleeps.</summary>
    sealed class FakeClock
    {
        public double now = 1.0;
        public readonly List<double> sleeps = new();
        /// <summary>
        /// The pacer gets both its clock and its sleep from here. Sleeping moves the clock forward
        /// by the time asked for, as a perfect sleep would.
        /// </summary>
        public FramePacer Pacer() => new(() => now, s => { sleeps.Add(s); now += s; });
    }

    /// <summary>
    /// At a cap of 60 a frame lasts 16.7 ms, so 5 ms of work leaves about 11.7 ms to sleep. Work of
    /// 30 ms is already over the period and must get no sleep on top.
    /// </summary>
    [Theory]
    [InlineData(60, 0.005, 1.0 / 60)]
    [InlineData(30, 0.005, 1.0 / 30)]
    [InlineData(144, 0.002, 1.0 / 144)]
    [InlineData(60, 0.030, 0.030)] // a frame slower than the cap is not slowed further
    public void A_frame_cap_paces_each_frame_to_its_period(int cap, double work, double frameTime)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        var starts = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            starts.Add(clock.now);
            clock.now += work;
            pacer.Pace(cap);
        }
        // The first frames are left out so that the pacer can settle before its spacing is
        // checked.
        for (int i = 5; i < starts.Count; i++) Assert.Equal(frameTime, starts[i] - starts[i - 1], 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void No_cap_never_sleeps(int cap)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (int i = 0; i < 10; i++) { clock.now += 0.001; pacer.Pace(cap); }
        Assert.Empty(clock.sleeps);
    }

    [Fact]
    public void A_stall_starts_the_count_again_instead_of_rushing_to_catch_up()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (int i = 0; i < 5; i++) { clock.now += 0.001; pacer.Pace(60); }
        // Two seconds are 120 periods at 60. A pacer that kept its old schedule would run the next
        // frames without sleeping; here the next one must again last a full period, 1 ms of work
        // plus sleep.
        clock.now += 2.0; // the window was dragged, or the machine was busy
        pacer.Pace(60);
        clock.sleeps.Clear();
        double before = clock.now;
        clock.now += 0.001;
        pacer.Pace(60);
        Assert.Equal(1.0 / 60, clock.now - before, 6);
    }

    /// <summary>
    /// The current size is added when it is not a common one, as 1000×700 is in the second row, and
    /// is not repeated when it is. The list is ordered by area.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, "800×600 1024×768 1280×720 1280×800 1366×768 1440×900 1600×900 1680×1050 1920×1080")]
    [InlineData(1366, 768, 1000, 700, "800×600 1000×700 1024×768 1280×720 1366×768")]
    [InlineData(0, 0, 1280, 720, null)] // no monitor known (headless): every common size
    public void Resolutions_fit_the_monitor_and_keep_the_current_size(int mw, int mh, int cw, int ch, string? expected)
    {
        var sizes = Display.Resolutions(mw, mh, (cw, ch));
        if (expected is not null) Assert.Equal(expected, string.Join(" ", sizes.Select(s => $"{s.w}×{s.h}")));
        else Assert.Equal(Display.CommonSizes.Length, sizes.Count);
        Assert.Contains((cw, ch), sizes);
        Assert.Equal(sizes.OrderBy(s => s.w * s.h), sizes);
    }

    /// <summary>
    /// The scale multiplies the angle itself: 30 × 70 / 55 is about 38.2 degrees. 170 × 2 would be
    /// 340, so the drawn angle stops at 179.
    /// </summary>
    [Theory]
    [InlineData(55f, 1f, 55f)]
    [InlineData(55f, 70f / 55f, 70f)]
    [InlineData(30f, 70f / 55f, 30f * 70f / 55f)] // a zoom animated on the fov keeps its proportion
    [InlineData(170f, 2f, 179f)]
    public void The_view_scale_multiplies_the_field_of_view_the_camera_draws_with(float fov, float scale, float drawn)
    {
        using var h = new EngineHarness(physics: false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.fieldOfViewScale = scale;
        Assert.Equal(fov, cam.fieldOfView);
        Assert.Equal(drawn, cam.effectiveFieldOfView, 3);
        // The matrix's vertical scale is 1 / tan(half the angle), about 1.428 for 70 degrees. This
        // shows that the scaled angle, not the plain one, reaches the projection.
        float focal = 1f / MathF.Tan(drawn * Mathf.Deg2Rad * 0.5f);
        Assert.Equal(focal, cam.projectionMatrix.m11, 3);
    }
}
