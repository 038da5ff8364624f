using Ironyard.Content.Scenes;
using Ironyard.Game.Levels;
using Ironyard.Game.Vehicles;
using Ironyard.Kits.TouchInput;
using static Ironyard.Content.Scenes.MenuWidgets;
using FootCamera = Ironyard.Kits.ThirdPersonCamera;
using OrbitCamera = Ironyard.Game.Vehicles.ThirdPersonCamera;
using VehicleKind = Ironyard.Kits.TouchInput.VehicleKind;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// What changes on screen when the player gets in or out: the chase camera behind the vehicle
/// instead of the on-foot follow camera, and the vehicle part of the HUD (speed, gear and
/// nitrous on a bike, speed, jump or height in a car or the plane, the on-screen controls, the
/// radio in cars), plus the get-in hint near a vehicle. It watches what the player drives
/// rather than hooking each vehicle, so every way in and out (a crash too) is covered.
/// </summary>
public static class CityVehicleView
{
    public const string HudName = "VehicleHud";
    public const string GetInText = "F  Get in", GetOutText = "F  Get out";
    /// <summary>On a fallen or tipped bike: its own key, since F gets off.</summary>
    public const string RightBikeText = "T  Stand the bike up     F  Get out";

    /// <summary>The vehicle part of the gameplay HUD, hidden until the player drives.</summary>
    public static VehicleHudView BuildHud(RectTransform hud)
    {
        var root = Node(HudName, hud);
        Stretch(root, 0f);
        var view = root.gameObject.AddComponent<VehicleHudView>();

        var hint = Panel("Hint", root, new Color(0.06f, 0.08f, 0.12f, 0.80f), 2f);
        var hrt = hint.rectTransform;
        hrt.anchorMin = hrt.anchorMax = hrt.pivot = new Vector2(0.5f, 0f);
        hrt.sizeDelta = new Vector2(HintWidth(GetInText), 76f);
        hrt.anchoredPosition = new Vector2(0f, 60f);
        hint.raycastTarget = false;
        view.hintText = Label("Text", hint.transform, GetInText, 38, Ink);
        Stretch(view.hintText.rectTransform, 0f);
        view.hint = hint.gameObject;

        // Speed and the second line under the status bars, left.
        var speed = Panel("Speed", root, new Color(0.06f, 0.08f, 0.12f, 0.78f), 2f);
        Place(speed.rectTransform, 40f, 170f, 420f, 150f);
        speed.raycastTarget = false;
        view.speedText = Label("Mph", speed.transform, "0 Mph", 64, Ink, TextAnchor.MiddleLeft);
        Place(view.speedText.rectTransform, 26f, 8f, 380f, 84f);
        view.speedText.fontStyle = FontStyle.Bold;
        view.detailText = Label("Detail", speed.transform, "", 34, new Color(0.78f, 0.82f, 0.90f), TextAnchor.MiddleLeft);
        Place(view.detailText.rectTransform, 28f, 90f, 380f, 50f);
        view.speedPanel = speed.gameObject;

        // The bike's nitrous: tank count and the fill of the current tank.
        var nitro = Panel("Nitrous", root, new Color(0.06f, 0.08f, 0.12f, 0.78f), 2f);
        Place(nitro.rectTransform, 40f, 332f, 420f, 80f);
        nitro.raycastTarget = false;
        var nos = Label("Label", nitro.transform, "<b>Nitro</b>", 30, new Color(0.30f, 0.78f, 1f), TextAnchor.MiddleLeft);
        Place(nos.rectTransform, 20f, 0f, 90f, 80f);
        var tanks = Label("Tanks", nitro.transform, "3x", 32, Ink, TextAnchor.MiddleRight);
        Place(tanks.rectTransform, 320f, 0f, 80f, 80f);
        var slider = NitroSlider(nitro.transform);
        view.nitrous = nitro.gameObject.AddComponent<NitrousUI>();
        view.nitrous.tankNo = tanks;
        view.nitrous.slider = slider;
        view.nitrousPanel = nitro.gameObject;

        view.carButtons = ClearOfMinimap(VehicleButtonPanel.Build(root, VehicleKind.Car)).gameObject;
        view.bikeButtons = ClearOfMinimap(VehicleButtonPanel.Build(root, VehicleKind.Bike)).gameObject;
        view.radio = Ironyard.Content.Audio.RadioPanel.Build(root);
        view.radio.gameObject.AddComponent<Ironyard.Game.Controls.RadioKey>();
        // Above the on-screen controls, and in from the right edge by the width of the objective
        // arrow's border lane, which it covered there.
        ((RectTransform)view.radio.transform).anchoredPosition = new Vector2(-RadioRightInset, 330f);

        foreach (var go in new[] { view.speedPanel, view.nitrousPanel, view.carButtons, view.bikeButtons, view.hint })
            go!.SetActive(false);
        return view;
    }

    /// <summary>How far the radio keeps in from the right edge: the arrow's border lane (its centre 100 in, badge and pointer round it) and a gap.</summary>
    public const float RadioRightInset = 100f + Ironyard.Kits.Indicators.DirectionIndicator.ArrowRadius + Ironyard.Kits.Indicators.DirectionIndicator.ArrowSize / 2f + 20f;

    /// <summary>The hint box fits its line (about half the font size a character, plus the margins).</summary>
    public static float HintWidth(string text) => 80f + text.Length * 19f;

    /// <summary>The steering buttons sit in the bottom-left corner, where the minimap is: move them right of it.</summary>
    static RectTransform ClearOfMinimap(RectTransform panel)
    {
        for (int i = 0; i < panel.childCount; i++)
            if (panel.GetChild(i) is RectTransform rt && rt.anchorMin.x < 0.5f) rt.anchoredPosition += new Vector2(MinimapClearance, 0f);
        return panel;
    }

    const float MinimapClearance = 300f;

    static Slider NitroSlider(Transform parent)
    {
        var back = Panel("Gauge", parent, new Color(0.02f, 0.03f, 0.05f, 0.9f), 3f);
        Place(back.rectTransform, 110f, 26f, 200f, 28f);
        var fill = Panel("Fill", back.transform, new Color(0.30f, 0.78f, 1f), 3f);
        Stretch(fill.rectTransform, 3f);
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 3f;
        slider.value = 3f;
        return slider;
    }
}

/// <summary>Shows the vehicle HUD for what the player drives and the get-in hint near a vehicle.</summary>
public sealed class VehicleHudView : Component
{
    public GameObject? hint, speedPanel, nitrousPanel, carButtons, bikeButtons;
    public Text? hintText, speedText, detailText;
    public NitrousUI? nitrous;
    public Ironyard.Game.Audio.MRadio? radio;

    GameObject? _shownFor;
    BikeCrashDrop? _bikeDrop;
    CarMotor? _motor;
    Aircraft? _plane;
    Speedometer? _speedometer;
    int _mph = int.MinValue, _detail = int.MinValue;
    string? _hint;
    DriveVehicles? _drive;
    float _air, _landed, _landedUntil;

    /// <summary>Shorter hops (a kerb, a bump) are not worth a line.</summary>
    public const float ShownJump = 3f;
    float _nextLookup;

    protected override void Update()
    {
        var vehicle = PlayerVehicle.Current;
        if (vehicle != _shownFor) Switch(vehicle);
        UpdateHint(vehicle);
        if (vehicle is null) return;
        if (_motor is { } motor)
        {
            int mph = (int)MathF.Round(motor.velocity, MidpointRounding.ToEven);
            if (mph != _mph && speedText)
            {
                _mph = mph;
                speedText!.text = mph + " Mph";
            }
            int detail;
            string text;
            if (_plane is { } plane)
            {
                detail = (int)plane.Altitude * 1000 + (int)(plane.Throttle * 100f);
                text = $"Alt {(int)plane.Altitude} m   Throttle {(int)(plane.Throttle * 100f)}%";
            }
            else
            {
                // A landed jump stays on the line for a moment: the number the player jumped for.
                if (motor.wheelsUp) _air = MathF.Max(_air, motor.jumpDistance);
                else if (_air > 0f)
                {
                    if (_air >= ShownJump)
                    {
                        Debug.Log($"Jump: {_air:F1} m");
                        _landed = _air;
                        _landedUntil = Time.time + 2.5f;
                    }
                    _air = 0f;
                }
                bool showLanded = !motor.wheelsUp && Time.time < _landedUntil;
                detail = motor.wheelsUp ? 1 + (int)(motor.jumpDistance * 10f) : showLanded ? -1 - (int)(_landed * 10f) : 0;
                text = motor.wheelsUp ? $"Jump {motor.jumpDistance:F1} m" : showLanded ? $"Jumped {_landed:F1} m!" : "";
            }
            if (detail != _detail && detailText)
            {
                _detail = detail;
                detailText!.text = text;
            }
        }
    }

    void Switch(GameObject? vehicle)
    {
        _shownFor = vehicle;
        _mph = _detail = int.MinValue;
        _air = 0f;
        _landedUntil = 0f;
        var kind = vehicle is null ? VehicleKind.None : PlayerVehicle.Kind;
        bool bike = kind == VehicleKind.Bike, car = kind is VehicleKind.Car or VehicleKind.Aircraft;
        _motor = car ? vehicle!.GetComponent<CarMotor>() : null;
        _plane = kind == VehicleKind.Aircraft ? vehicle!.GetComponent<Aircraft>() : null;
        _bikeDrop = bike ? vehicle!.GetComponent<BikeCrashDrop>() : null;
        speedPanel?.SetActive(bike || car);
        nitrousPanel?.SetActive(bike && vehicle!.GetComponent<NitrousManager>() is { hasNitrous: true });
        carButtons?.SetActive(car);
        bikeButtons?.SetActive(bike);
        if (detailText) detailText!.text = "";
        // The speedometer keeps the first bike it finds: a fresh one for each bike ridden.
        if (_speedometer) Object.Destroy(_speedometer!);
        _speedometer = null;
        if (bike && speedPanel)
        {
            _speedometer = speedPanel!.AddComponent<Speedometer>();
            _speedometer.mph = speedText;
            _speedometer.gear = detailText;
            if (nitrous) nitrous!.nitrousScript = vehicle!.GetComponent<NitrousManager>();
        }
        if (radio) radio!.gameObject.SetActive(car);
    }

    void UpdateHint(GameObject? vehicle)
    {
        // Looked up again at most once a second: scenes without vehicles have no driving action.
        if (!Object.IsLive(_drive) && Time.unscaledTime >= _nextLookup)
        {
            _nextLookup = Time.unscaledTime + 1f;
            _drive = Object.FindObjectOfType<DriveVehicles>();
        }
        var drive = _drive;
        string? text = vehicle is not null ? (_bikeDrop is { CanRight: true } ? CityVehicleView.RightBikeText : CityVehicleView.GetOutText)
            : drive is not null && drive.VehicleDrivableNearby && !drive.IsDriving ? CityVehicleView.GetInText : null;
        if (text == _hint) return;
        _hint = text;
        hint?.SetActive(text is not null);
        if (text is not null && hintText) hintText!.text = text;
        if (text is not null && hint && hint!.transform is RectTransform rt) rt.sizeDelta = new Vector2(CityVehicleView.HintWidth(text), rt.sizeDelta.y);
    }
}

/// <summary>
/// The main camera while the player drives: the chase camera behind the vehicle, pulled in and
/// widened with speed; on foot again, the follow camera behind the player.
/// </summary>
public sealed class CityVehicleCamera : Component
{
    FootCamera? _foot;
    CarCamera2? _chase;
    OrbitCamera? _speedSource;
    Camera? _camera;
    GameObject? _for;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _foot = GetComponent<FootCamera>();
        _chase = gameObject.AddComponent<CarCamera2>();
        // Rays skip the player and the vehicles' reach volumes.
        _chase.ignoreLayers = (1 << CityVehicles.IgnoreRaycastLayer) | (1 << Ironyard.Kits.PlayerKit.PlayerLayer) | (1 << CityVehicles.VehicleLayer);
        _chase.enabled = false;
        // The bike speedometer reads the bike from an orbit camera on the main camera; it only names the bike here.
        _speedSource = gameObject.AddComponent<OrbitCamera>();
        _speedSource.enabled = false;
    }

    protected override void Update()
    {
        var vehicle = PlayerVehicle.Current;
        if (vehicle != _for) Switch(vehicle);
        if (vehicle is null || !_chase) return;
        // Standing still the chase camera keeps the heading it last had, never dropping into the vehicle.
        var v = _chase!.currentVelocity;
        if (v.magnitude < 1f) Seed(v.magnitude > 0.05f ? v.normalized : Flat(vehicle.transform.forward));
    }

    void Switch(GameObject? vehicle)
    {
        _for = vehicle;
        if (!_chase) return;
        if (vehicle is null)
        {
            _chase!.enabled = false;
            _chase.target = null;
            if (_speedSource) _speedSource!.lookAt = null;
            if (_camera) _camera!.fieldOfView = 55f;
            if (_foot) _foot!.enabled = true;
            return;
        }
        var kind = PlayerVehicle.Kind;
        (_chase!.height, _chase.distance) = kind switch
        {
            VehicleKind.Bike => (1.8f, 6f),
            VehicleKind.Aircraft => (3.6f, 16f),
            _ => (2.3f, 8.5f),
        };
        _chase.target = vehicle.transform;
        Seed(Flat(vehicle.transform.forward));
        _chase.enabled = true;
        if (_foot) _foot!.enabled = false;
        if (_speedSource) _speedSource!.lookAt = kind == VehicleKind.Bike ? vehicle.transform : null;
    }

    void Seed(Vector3 dir) => _chase!.currentVelocity = _chase.prevVelocity = dir;

    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.x, 0f, v.z);
        return f.magnitude > 0.00001f ? f.normalized : Vector3.forward;
    }
}
