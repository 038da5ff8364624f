/*
 * Checks the riding display and its camera by setting up controllers, nitrous managers or built
 * bikes, stepping, and reading labels, sliders and active flags. The speedometer reaches its bike
 * through the camera's lookAt, which is why a camera with the expected name exists before any test
 * runs. The chooser tests go through RidingHud.Build and press its real buttons, so they also
 * cover the wiring between hud, camera, shortcuts and bikes.
 */
using Ironyard.Content.Vehicles;
using Ironyard.Game.Vehicles;

namespace Ironyard.Game.Tests.Vehicles.Bike;

/// <summary>Speedometer, nitrous display, bike chooser and orbit camera, on stand-in bikes without physics.</summary>
public sealed class HudTests : IDisposable
{
    readonly EngineHarness _h = new(dt: 0.02f, physics: false);
    readonly ThirdPersonCamera _cam;

    public HudTests()
    {
        // The object has to carry this name for the speedometer to find the camera and, through
        // it, the bike.
        _cam = new GameObject(Speedometer.MainCameraName).AddComponent<ThirdPersonCamera>();
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        _h.Dispose();
    }

    /// <summary>A controller with no body: its speed and gear stay as the test sets them.</summary>
    static RB_Controller Controller(string name) => new GameObject(name).AddComponent<RB_Controller>();

    /// <summary>
    /// The labels are assigned before the first step, so they are in place when the speedometer
    /// starts.
    /// </summary>
    static (Speedometer, Text, Text) Speedo()
    {
        var go = new GameObject("Speedo");
        var s = go.AddComponent<Speedometer>();
        s.mph = new GameObject("Mph").AddComponent<Text>();
        s.gear = new GameObject("Gear").AddComponent<Text>();
        return (s, s.mph, s.gear);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 shows 2 but 3.5 shows 4. The gear label adds one to
    /// the zero-based gear, so 5 shows as Gear 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0 Mph", "Gear 1")]
    [InlineData(2.5f, 1, "2 Mph", "Gear 2")]
    [InlineData(3.5f, 2, "4 Mph", "Gear 3")]
    [InlineData(70.49f, 5, "70 Mph", "Gear 6")]
    public void The_speedometer_rounds_halves_to_even_and_counts_gears_from_one(float mph, int gear, string speedText, string gearText)
    {
        var c = Controller("Bike");
        _cam.lookAt = c.transform;
        var (_, mphLabel, gearLabel) = Speedo();
        _h.Step();
        // A factor of 1 lets the row's mph be written straight into currentSpeed. The values are
        // set after the first step, once start-up is over.
        c.msToMph = 1f;
        c.currentSpeed = mph;
        c.currentGear = gear;
        _h.Step();
        Assert.Equal((speedText, gearText), (mphLabel.text, gearLabel.text));
    }

    [Fact]
    public void A_parked_bike_reads_zero_in_the_first_gear()
    {
        var bike = BikeBuilder.Build(BikeKind.Motocross, Vector3.zero, 0f);
        _cam.lookAt = bike.transform;
        var (_, mph, gear) = Speedo();
        _h.Step(3);
        Assert.Equal(("0 Mph", "Gear 1"), (mph.text, gear.text));
    }

    [Fact]
    public void The_speedometer_keeps_the_first_bike_it_found()
    {
        var first = Controller("First");
        var second = Controller("Second");
        second.currentGear = 4;
        _cam.lookAt = first.transform;
        var (s, _, gear) = Speedo();
        _h.Step(2);
        _cam.lookAt = second.transform;
        _h.Step(2);
        Assert.Same(first, s.controller);
        // An untouched controller without a body sits in gear 1, which reads Gear 2. Following the
        // camera to the second bike would give Gear 5.
        Assert.Equal("Gear 2", gear.text);
    }

    [Fact]
    public void The_nitrous_display_shows_tanks_and_fill_and_keeps_its_last_values_without_a_bike()
    {
        var n = new GameObject("Bike").AddComponent<NitrousManager>();
        n.ogTimeToEmptyTanks = 3f;
        // With the flag on, the manager could change the tank values between the assignment and
        // the read.
        n.hasNitrous = false; // the display only reads; keep the tank's own refill out of it
        var ui = new GameObject("Nitrous").AddComponent<NitrousUI>();
        ui.tankNo = new GameObject("Tanks").AddComponent<Text>();
        ui.slider = new GameObject("Slider").AddComponent<Slider>();
        ui.nitrousScript = n;
        _h.Step(2);
        n.timeToEmptyTank = 1.25f;
        n.numberOfTanks = 2;
        _h.Step();
        Assert.Equal(("2x", 3f, 1.25f), (ui.tankNo.text, ui.slider.maxValue, ui.slider.value));
        // The manager's values change after the link is cut; the label and slider must still show
        // 2x and 1.25, not 1x and 0.5.
        ui.nitrousScript = null;
        n.numberOfTanks = 1;
        n.timeToEmptyTank = 0.5f;
        _h.Step(3);
        Assert.Equal(("2x", 1.25f), (ui.tankNo.text, ui.slider.value));
    }

    [Fact]
    public void In_the_test_scene_the_display_finds_its_chooser_and_slider()
    {
        var select = new GameObject("Select").AddComponent<VehicleSelect>();
        var ui = new GameObject("Nitrous").AddComponent<NitrousUI>();
        // The display must find the chooser above it and the slider below it, so this parenting is
        // what the test depends on. The flag is set before the first step, since the search
        // happens at start-up.
        ui.transform.SetParent(select.transform, false);
        var slider = new GameObject("Slider").AddComponent<Slider>();
        slider.transform.SetParent(ui.transform, false);
        ui.inTestScene = true;
        _h.Step();
        Assert.Same(select, ui.vehicleSelect);
        Assert.Same(slider, ui.slider);
    }

    public static TheoryData<int> Choices() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Choosing_a_bike_points_camera_shortcuts_and_nitrous_at_it_and_hides_the_rest(int choice)
    {
        // The array index equals the enum value, which lets one choice number pick the bike, its
        // button name and its kind.
        var bikes = Enumerable.Range(0, 4).Select(i => BikeBuilder.Build((BikeKind)i, new Vector3(i * 3f, 0f, 0f), 0f)).ToArray();
        var shortcuts = new GameObject("Shortcuts").AddComponent<KeyBoardShortCuts>();
        var hud = RidingHud.Build(bikes[0], bikes[1], bikes[2], bikes[3], _cam, shortcuts);
        var select = hud.GetComponentInChildren<VehicleSelect>()!;
        // Inactive children are included because the nitrous display may be switched off before a
        // bike is chosen.
        var nitro = hud.GetComponentInChildren<NitrousUI>(true)!;
        _h.Step();
        // The path and the button name, made of the kind plus Button, are part of the hud's
        // layout; renaming either breaks this lookup.
        var button = hud.transform.Find($"VehicleSelect/Card/{(BikeKind)choice}Button")!.GetComponent<Button>()!;
        button.onClick.Invoke();
        _h.Step();
        Assert.Same(bikes[choice].transform, _cam.lookAt);
        Assert.Same(bikes[choice].transform, shortcuts.currentBike);
        Assert.Same(bikes[choice].GetComponent<NitrousManager>(), nitro.nitrousScript);
        for (int i = 0; i < 4; i++) Assert.Equal(i == choice, bikes[i].activeSelf);
        Assert.False(select.gameObject.activeSelf);
        // The chooser hides only itself; the hud that contains it has to stay active for riding.
        Assert.True(hud.activeSelf);
        Assert.True(bikes[choice].GetComponent<OtherVehicleController>()!.IsOn);
        Assert.Equal((BikeKind)choice != BikeKind.Bicycle, nitro.gameObject.activeSelf);
    }

    [Fact]
    public void The_on_screen_controls_hold_the_bike_keys_while_pressed()
    {
        var bikes = Enumerable.Range(0, 4).Select(i => BikeBuilder.Build((BikeKind)i, new Vector3(i * 3f, 0f, 0f), 0f)).ToArray();
        // Passing a kind selects the bike at build time, so no chooser button has to be pressed
        // before the controls work.
        var hud = RidingHud.Build(bikes[0], bikes[1], bikes[2], bikes[3], _cam, null, BikeKind.Motocross);
        var buttons = hud.GetComponentsInChildren<VirtualKeyButton>();
        // The comparison is ordered, so moving a button in the hierarchy fails the test as much as
        // dropping one.
        Assert.Equal(new[] { KeyCode.A, KeyCode.D, KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.W, KeyCode.S, KeyCode.Space, KeyCode.LeftAlt },
            buttons.Select(b => b.key));
        var throttle = buttons.Single(b => b.key == KeyCode.W);
        var input = bikes[0].GetComponent<Input_Manager>()!;
        throttle.OnPointerDown(new PointerEventData(null!));
        // Half a second is the full smoothing time, so the axis gets to 1 and the press is proven
        // to reach the bike's input.
        _h.Advance(0.5f);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.Equal(1f, input.VInput, 2);
        // Sliding off the button has to release the key just as lifting the finger does.
        throttle.OnPointerExit(new PointerEventData(null!));
        _h.Step();
        Assert.False(Input.GetKey(KeyCode.W));
        throttle.OnPointerDown(new PointerEventData(null!));
        // A button switched off while pressed gets no pointer event, so it must release the key
        // itself or the throttle would stay on.
        throttle.gameObject.SetActive(false);
        _h.Step();
        Assert.False(Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void The_orbit_camera_sits_behind_and_above_its_bike()
    {
        var bike = new GameObject("Bike");
        bike.transform.position = new Vector3(10f, 0f, 5f);
        _cam.lookAt = bike.transform;
        _h.Step(5);
        var offset = _cam.transform.position - bike.transform.position;
        Assert.Equal(5f, offset.magnitude, 3);
        // At distance 5 and an elevation of 45° the height is 5 × sin 45° ≈ 3.536. The bike faces
        // +Z, so a negative z offset means behind it.
        Assert.Equal(5f * MathF.Sin(45f * Mathf.Deg2Rad), offset.y, 3);
        Assert.True(offset.z < 0f);
        Assert.True(Vector3.Angle(_cam.transform.forward, -offset) < 0.1f);
    }
}
