/*
 * Sets up the riding screen: BuildScene makes the camera, the yard and the four bikes, then hands
 * them to Build, which lays out the canvas and wires the gauges, the chooser and the held-key
 * buttons. Picking a bike runs one action per bike, shared by the chooser's buttons, the number
 * keys handled in RidingHudKeys and the startWith argument. The bike order is a shared rule: the
 * chooser's entries, the number keys and the values of BikeKind must line up. VirtualKeyButton
 * turns pointer presses into virtual key presses, so on-screen riding goes through VirtualInput.
 */
using Ironyard.Content.Ui;
using Ironyard.Game.Vehicles;

namespace Ironyard.Content.Vehicles;

/// <summary>
/// The riding screen's HUD as one object: speed and gear, the nitrous gauge, the bike chooser and
/// on-screen controls that hold the bike's keys down while pressed (so a mouse or a finger rides
/// exactly like the keyboard). Laid out on the 1920×1080 reference with Expand scaling, so
/// everything stays on screen down to 800×600.
/// </summary>
public static class RidingHud
{
    public const string RootName = "RidingHud";
    /// <summary>Frees the mouse for the on-screen controls and locks it again for orbiting.</summary>
    public const KeyCode CursorToggleKey = KeyCode.Tab;

    static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.72f);
    static readonly Color Ink = new(0.97f, 0.96f, 0.92f);
    static readonly Color Dim = new(0.70f, 0.72f, 0.78f);
    static readonly Color Nitro = new(0.30f, 0.78f, 1f);
    /// <summary>
    /// Same value as VirtualKeyButton.idle. The button is drawn in this colour until its first
    /// press, and release paints it idle, so change both together or a button shifts shade after
    /// use.
    /// </summary>
    static readonly Color Pad = new(0.12f, 0.13f, 0.17f, 0.62f);

    /// <summary>The control buttons: key held, caption ("&lt;angle" draws an arrow turned that far from pointing right), column and row from the bottom corner, side of the screen.</summary>
    static readonly (KeyCode Key, string Caption, int Col, int Row, bool Right)[] Controls =
    {
        (KeyCode.A, "<180", 0, 0, false),
        (KeyCode.D, "<0", 1, 0, false),
        (KeyCode.LeftShift, "WHEELIE", 0, 1, false),
        (KeyCode.LeftControl, "LEAN FWD", 1, 1, false),
        (KeyCode.W, "<90", 0, 1, true),
        (KeyCode.S, "<270", 0, 0, true),
        (KeyCode.Space, "BRAKE", 1, 0, true),
        (KeyCode.LeftAlt, "NITRO", 1, 1, true),
    };

    /// <summary>
    /// Builds the HUD for the four bikes; the orbit camera and the shortcuts follow the chosen one.
    /// The chooser is open at first; <paramref name="startWith"/> rides one straight away instead.
    /// </summary>
    public static GameObject Build(GameObject motocross, GameObject moped, GameObject chopper, GameObject bicycle,
        ThirdPersonCamera? camera, KeyBoardShortCuts? shortcuts, BikeKind? startWith = null)
    {
        var rootGo = new GameObject(RootName, typeof(RectTransform));
        rootGo.AddComponent<Canvas>().sortingOrder = 5;
        rootGo.AddComponent<CanvasScaler>();
        var root = rootGo.transform;

        // Speed and gear, top left.
        var speedPanel = PanelBox("SpeedPanel", root, 40, 40, 380, 190);
        var mph = ContentUi.Label("Mph", speedPanel, "0 Mph", 76, Ink, TextAnchor.MiddleLeft);
        ContentUi.Place(mph.rectTransform, 28, 14, 340, 100);
        mph.fontStyle = FontStyle.Bold;
        Shade(mph);
        var gear = ContentUi.Label("Gear", speedPanel, "Gear 1", 44, Dim, TextAnchor.MiddleLeft);
        ContentUi.Place(gear.rectTransform, 30, 116, 340, 60);
        var speedo = rootGo.AddComponent<Speedometer>();
        speedo.mph = mph;
        speedo.gear = gear;

        // Nitrous gauge under it.
        var nitroPanel = PanelBox("NitrousPanel", root, 40, 250, 380, 110);
        var nosLabel = ContentUi.Label("Label", nitroPanel, "Nitro", 36, Nitro, TextAnchor.MiddleLeft);
        ContentUi.Place(nosLabel.rectTransform, 24, 10, 120, 44);
        nosLabel.fontStyle = FontStyle.Bold;
        var tanks = ContentUi.Label("Tanks", nitroPanel, "3x", 40, Ink, TextAnchor.MiddleRight);
        ContentUi.Place(tanks.rectTransform, 220, 8, 136, 48);
        tanks.fontStyle = FontStyle.Bold;
        var slider = Gauge(nitroPanel);
        // NitrousUI sits on the panel itself, the object the pick actions switch on and off, so it
        // goes inactive together with the gauge.
        var nitroUi = nitroPanel.gameObject.AddComponent<NitrousUI>();
        nitroUi.tankNo = tanks;
        nitroUi.slider = slider;

        // Controls.
        var controls = new GameObject("Controls", typeof(RectTransform));
        var crt = (RectTransform)controls.transform;
        crt.SetParent(root, false);
        ContentUi.Stretch(crt, 0f);
        foreach (var c in Controls) ControlButton(crt, c.Key, c.Caption, c.Col, c.Row, c.Right);
        // The key names here are plain text, not read from Controls or CursorToggleKey, so a
        // changed key must be changed here by hand too.
        var hint = ContentUi.Label("Hint", root, "WASD ride · Shift wheelie · Alt nitro · F stand a fallen bike up · R restart · Tab mouse", 34, Dim, TextAnchor.MiddleCenter);
        var hrt = hint.rectTransform;
        hrt.anchorMin = new Vector2(0.5f, 0f);
        hrt.anchorMax = new Vector2(0.5f, 0f);
        hrt.pivot = new Vector2(0.5f, 0f);
        hrt.anchoredPosition = new Vector2(0f, 18f);
        hrt.sizeDelta = new Vector2(1500f, 48f);
        Shade(hint);

        // Bike chooser: one panel that is both the chooser and its canvas.
        var select = new GameObject("VehicleSelect", typeof(RectTransform));
        var srt = (RectTransform)select.transform;
        srt.SetParent(root, false);
        var dim = select.AddComponent<Image>();
        dim.sprite = UiIcons.White;
        dim.color = new Color(0f, 0f, 0f, 0.45f);
        ContentUi.Stretch(srt, 0f);
        var card = PanelBox("Card", srt, 0, 0, 1060, 470); // clear of the gauges on the left
        var cardRt = (RectTransform)card;
        // Centring replaces the corner placement from PanelBox, so it has to come after that call.
        // At a canvas width of 1920 the card's left edge is at 960 - 530 = 430, ten units clear of
        // the gauges, which end at 40 + 380 = 420.
        cardRt.anchorMin = cardRt.anchorMax = cardRt.pivot = new Vector2(0.5f, 0.5f);
        cardRt.anchoredPosition = new Vector2(0f, 170f);
        var title = ContentUi.Label("Title", card, "Choose your ride", 60, Ink, TextAnchor.MiddleCenter);
        ContentUi.Place(title.rectTransform, 0, 26, 1060, 80);
        title.fontStyle = FontStyle.Bold;
        var vs = select.AddComponent<VehicleSelect>();
        vs.motocross = motocross;
        vs.moped = moped;
        vs.chopper = chopper;
        vs.bicycle = bicycle;
        vs.cameraScript = camera;
        vs.shortCutScript = shortcuts;
        vs.canvas = select;
        vs.nitrousUI = nitroUi;
        nitroUi.vehicleSelect = vs;
        // Keep this order equal to rideBikes below and to the values of BikeKind, because all are
        // matched by index. Each action selects the bike in the chooser first and then starts it
        // riding.
        var choices = new (string Name, string Blurb, Color Colour, Action Pick)[]
        {
            ("Motocross", "quick, light, wheelies", BikeBuilder.For(BikeKind.Motocross).Paint, () => { vs.SelectMotocross(); BikeBuilder.StartRiding(motocross); }),
            ("Moped", "slow and easy", BikeBuilder.For(BikeKind.Moped).Paint, () => { vs.SelectMoped(); BikeBuilder.StartRiding(moped); }),
            ("Chopper", "heavy, huge torque", new Color(0.70f, 0.18f, 0.14f), () => { vs.SelectChopper(); BikeBuilder.StartRiding(chopper); }),
            ("Bicycle", "no engine, no nitro", BikeBuilder.For(BikeKind.Bicycle).Paint, () => { vs.SelectBicycle(); BikeBuilder.StartRiding(bicycle); }),
        };
        // A bike without nitrous shows no gauge.
        var rideBikes = new[] { motocross, moped, chopper, bicycle };
        for (int i = 0; i < choices.Length; i++)
        {
            // Both locals are needed for the closure. A lambda reading choices[i].Pick would run
            // after the loop, when i is already 4, and index past the end; with a fixed index it
            // would call itself without end.
            var pickBike = choices[i].Pick;
            var bike = rideBikes[i];
            choices[i].Pick = () =>
            {
                pickBike();
                // Checked at each pick, after the bike has started. The gauge is hidden if the
                // bike is missing, has no NitrousManager, or has one with hasNitrous false.
                nitroPanel.gameObject.SetActive(bike && bike.GetComponent<NitrousManager>() is { hasNitrous: true });
            };
        }
        // Must follow the loop above: the deconstruction copies the action, so listeners added
        // earlier would get the unwrapped one and leave the gauge unchanged.
        for (int i = 0; i < choices.Length; i++)
        {
            var (name, blurb, colour, pick) = choices[i];
            var b = ContentUi.MakeButton(name + "Button", card, name, colour);
            // The left edges fall at 30, 282, 534 and 786. With a width of 244 that leaves gaps of
            // 8, and the last button ends at 1030, which gives the 1060 card equal margins of 30.
            ContentUi.Place((RectTransform)b.transform, 30 + i * 252, 140, 244, 200);
            // Relies on MakeButton naming its caption child "Text". The ! marks only quiet the
            // compiler, so a renamed child would throw here.
            var label = b.transform.Find("Text")!.GetComponent<Text>()!;
            label.fontSize = 42;
            ContentUi.Stretch(label.rectTransform, 8f, 40f);
            // Lifts the name by 24 units to leave room for the blurb in the lower part of the
            // button.
            label.rectTransform.anchoredPosition = new Vector2(0f, 24f);
            var sub = ContentUi.Label("Blurb", b.transform, blurb, 26, Ink, TextAnchor.MiddleCenter);
            ContentUi.Place(sub.rectTransform, 6, 128, 232, 56);
            Shade(sub);
            b.onClick.AddListener(pick);
            b.onClick.AddListener(() => Cursor.lockState = CursorLockMode.Locked);
        }
        var keysHint = ContentUi.Label("KeysHint", card, "1 2 3 4 pick a bike", 30, Dim, TextAnchor.MiddleCenter);
        ContentUi.Place(keysHint.rectTransform, 0, 380, 1060, 50);

        // Reopens the chooser.
        var change = ContentUi.MakeButton("ChangeBike", root, "Bikes", new Color(0.20f, 0.22f, 0.28f, 0.9f));
        var chrt = (RectTransform)change.transform;
        chrt.anchorMin = chrt.anchorMax = chrt.pivot = new Vector2(1f, 1f);
        chrt.anchoredPosition = new Vector2(-40f, -40f);
        chrt.sizeDelta = new Vector2(220f, 84f);
        // This handler only shows the panel and frees the mouse; the gauge and the camera's bike
        // stay as the last pick left them until another one is made.
        change.onClick.AddListener(() => { select.SetActive(true); Cursor.lockState = CursorLockMode.None; });

        var keys = rootGo.AddComponent<RidingHudKeys>();
        keys.select = vs;
        keys.picks = choices.Select(c => c.Pick).ToArray();
        // Runs last because the action uses the chooser and gauge wired above. The cast makes the
        // BikeKind value an index into picks; null skips it and leaves the chooser open. Unlike a
        // button or number key, this path has no cursor lock of its own.
        if (startWith is { } k) keys.picks[(int)k]();
        return rootGo;
    }

    /// <summary>
    /// A practice yard for riding: open asphalt with a slalom of cones, a kicker ramp and a few
    /// crash walls, the four bikes parked in a row and the chooser open.
    /// </summary>
    public static void BuildScene(Scene scene) => BuildScene(scene, null);

    /// <summary>
    /// The camera and bikes come first because Build takes them as arguments. A null startWith
    /// leaves the choice to the player.
    /// </summary>
    public static void BuildScene(Scene scene, BikeKind? startWith)
    {
        var sky = new Color(0.62f, 0.76f, 0.92f);
        var cam = Scenes.OutdoorLight.Set(sky, new Color(0.40f, 0.42f, 0.48f), 60f, 260f,
            Quaternion.Euler(50f, -30f, 0f), new Color(1f, 0.95f, 0.86f));
        // Until a bike is chosen the camera looks at the row of bikes from the front, below the chooser.
        cam.transform.SetPositionAndRotation(new Vector3(1.5f, 3.4f, 9f), Quaternion.Euler(2f, 188f, 0f));
        var orbit = cam.gameObject.AddComponent<ThirdPersonCamera>();
        orbit.currentY = 16f;
        orbit.distance = 6f;

        var yard = new GameObject("RidingYard");
        var mb = new MeshBuilder();
        // The box is 1 thick and centred at -0.5, so its top is exactly y = 0, the height
        // everything else is measured from. It covers x from -120 to 120 and z from -100 to 220.
        mb.AddBox(new Vector3(0f, -0.5f, 60f), new Vector3(240f, 1f, 320f), Ironyard.Content.City.CityLook.Asphalt);
        // Centre line, lane edges and a grid of faded bays so speed and turning read at a glance.
        for (int i = 0; i < 30; i++)
            mb.AddBox(new Vector3(0f, 0.005f, -20f + i * 8f), new Vector3(0.25f, 0.01f, 4f), Ironyard.Content.City.CityLook.Marking);
        // The lines run from z = -20 to 190, where the end wall stands. Their tops are at 0.01,
        // above the worn bays at 0.006 that they cross, so the surfaces do not flicker against
        // each other.
        foreach (float x in new[] { -6f, 6f })
            mb.AddBox(new Vector3(x, 0.005f, 85f), new Vector3(0.2f, 0.01f, 210f), Ironyard.Content.City.CityLook.MarkingYellow);
        var bay = Ironyard.Content.City.CityLook.AsphaltWorn;
        // Makes a chequerboard and leaves column 0 free for the centre line. A negative odd sum
        // gives -1, not 1, so the test compares with 0: gx = -3 has no bay at gz = 0 (-3) but has
        // one at gz = 1 (-2).
        for (int gx = -3; gx <= 3; gx++)
            for (int gz = 0; gz < 14; gz++)
                if (gx != 0 && (gx + gz) % 2 == 0)
                    mb.AddBox(new Vector3(gx * 8f, 0.003f, -16f + gz * 14f), new Vector3(7.4f, 0.006f, 13.4f), bay);
        // A coloured patch under the ramp. Its top at 0.008 lies between the bays and the line
        // markings, so it shows over the bay it overlaps.
        mb.AddBox(new Vector3(-12f, 0.004f, 70f), new Vector3(6f, 0.008f, 9f), new Color(0.75f, 0.62f, 0.20f));
        var ground = new GameObject("Ground");
        ground.transform.SetParent(yard.transform, false);
        ground.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("RidingGround");
        ground.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "RidingYard");
        // Repeats the base box's centre and size, so change them together. The painted markings
        // are left out of the collider, and wheels meet one flat surface.
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.center = new Vector3(0f, -0.5f, 60f);
        groundBox.size = new Vector3(240f, 1f, 320f);

        var props = new MeshBuilder();
        var cone = new Color(0.98f, 0.45f, 0.10f);
        for (int i = 0; i < 8; i++)
        {
            // Cones alternate between x = -2.5 and 2.5, every 14 units from z = 25 to 123. They go
            // into the props mesh only, with no collider made for them here.
            var at = new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0f, 25f + i * 14f);
            props.AddCylinder(at + new Vector3(0f, 0.3f, 0f), 0.18f, 0.6f, 8, cone);
            props.AddBox(at + new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f), cone);
        }
        var wallColour = new Color(0.70f, 0.68f, 0.64f);
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0f, 1.25f, 190f), new Vector3(60f, 2.5f, 0.5f)),
            (new Vector3(-30f, 1.25f, 100f), new Vector3(0.5f, 2.5f, 180f)),
            (new Vector3(30f, 1.25f, 100f), new Vector3(0.5f, 2.5f, 180f)),
        })
        {
            props.AddBox(centre, size, wallColour);
            // A red band flush with the wall's top: its centre is 1.25 + 1.25 - 0.15 = 2.35, so it
            // spans 2.2 to 2.5. The extra 0.02 makes it stand out 0.01 on each side, clear of the
            // wall's own faces.
            props.AddBox(centre + new Vector3(0f, size.y * 0.5f - 0.15f, 0f), new Vector3(size.x + 0.02f, 0.3f, size.z + 0.02f), new Color(0.85f, 0.20f, 0.16f));
            // The visible wall is part of the shared props mesh; this object carries only the tag
            // and the collider. Both use the same centre and size, so they stay aligned.
            var wall = new GameObject("Wall") { tag = "Wall" };
            wall.transform.SetParent(yard.transform, false);
            wall.transform.position = centre;
            wall.AddComponent<BoxCollider>().size = size;
        }
        var rampAt = new Vector3(-12f, 0f, 70f);
        // The builder applies this matrix to shapes added after it, so it is set back to identity
        // once the ramp is in. Half the length times sin 14° is about 0.6, the same as the lift,
        // so the near end meets the ground and the far end rises to about 1.2.
        props.matrix = Matrix4x4.TRS(rampAt + new Vector3(0f, 0.6f, 0f), Quaternion.Euler(-14f, 0f, 0f), Vector3.one);
        props.AddBox(Vector3.zero, new Vector3(4f, 0.3f, 5f), new Color(0.55f, 0.45f, 0.32f));
        props.matrix = Matrix4x4.identity;
        var ramp = new GameObject("Ramp");
        ramp.transform.SetParent(yard.transform, false);
        // Must repeat the pose given to the props matrix, or bikes would hit a ramp that is not
        // where it is drawn.
        ramp.transform.SetPositionAndRotation(rampAt + new Vector3(0f, 0.6f, 0f), Quaternion.Euler(-14f, 0f, 0f));
        ramp.AddComponent<BoxCollider>().size = new Vector3(4f, 0.3f, 5f);
        var propsGo = new GameObject("Props");
        propsGo.transform.SetParent(yard.transform, false);
        propsGo.AddComponent<MeshFilter>().sharedMesh = props.ToMesh("RidingProps");
        // The white ground material can be shared because each shape's colour is given to the mesh
        // builder, not to the material.
        propsGo.AddComponent<MeshRenderer>().sharedMaterial = ground.GetComponent<MeshRenderer>()!.sharedMaterial;

        var bikes = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Parks the bikes at x = -4.5, -1.5, 1.5 and 4.5. The index doubles as the BikeKind,
            // and Build below takes the array in that same order.
            bikes[i] = BikeBuilder.Build((BikeKind)i, new Vector3(-4.5f + i * 3f, 0f, 0f), 0f);
        }
        var shortcuts = new GameObject("Shortcuts").AddComponent<KeyBoardShortCuts>();
        Build(bikes[0], bikes[1], bikes[2], bikes[3], orbit, shortcuts, startWith);
    }

    static Transform PanelBox(string name, Transform parent, float left, float top, float width, float height)
    {
        var img = ContentUi.Box(name, parent, UiIcons.RoundedPanel, Panel);
        // Slicing keeps the rounded corners from stretching with the panel, and a higher
        // multiplier makes them smaller, which is why the thin gauge bar uses 4.
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 2f;
        ContentUi.Place(img.rectTransform, left, top, width, height);
        return img.transform;
    }

    static void Shade(Text t)
    {
        var s = t.gameObject.AddComponent<Shadow>();
        s.effectDistance = new Vector2(2f, -2f);
    }

    static Slider Gauge(Transform panel)
    {
        var go = new GameObject("Slider", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(panel, false);
        ContentUi.Place(rt, 24, 62, 332, 30);
        var track = ContentUi.Box("Background", rt, UiIcons.RoundedPanel, new Color(0.22f, 0.25f, 0.32f));
        track.type = Image.Type.Sliced;
        track.pixelsPerUnitMultiplier = 4f;
        ContentUi.Stretch(track.rectTransform, 0f);
        var area = new GameObject("Fill Area", typeof(RectTransform));
        var art = (RectTransform)area.transform;
        art.SetParent(rt, false);
        // The 3-unit inset leaves a rim of the track visible around the fill.
        ContentUi.Stretch(art, 3f);
        var fill = ContentUi.Box("Fill", art, UiIcons.RoundedPanel, Nitro);
        fill.type = Image.Type.Sliced;
        fill.pixelsPerUnitMultiplier = 4f;
        ContentUi.Stretch(fill.rectTransform, 0f);
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // The slider only displays a value, so it takes no input, and its two images let pointer
        // rays through.
        slider.interactable = false;
        // The range goes before the value because a Slider clamps what it is given: with the
        // default maximum of 1, setting 3 first would leave 1.
        slider.minValue = 0f;
        slider.maxValue = 3f;
        slider.value = 3f;
        track.raycastTarget = false;
        fill.raycastTarget = false;
        return slider;
    }

    static void ControlButton(RectTransform parent, KeyCode key, string caption, int col, int row, bool right)
    {
        const float size = 170f, gap = 22f, margin = 40f;
        var img = ContentUi.Box(key + "Button", parent, UiIcons.Circle, Pad);
        var rt = img.rectTransform;
        var corner = right ? new Vector2(1f, 0f) : new Vector2(0f, 0f);
        // Anchor and pivot share the corner, so offsets count inward from it; on the right, column
        // 0 is the outermost.
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        float x = margin + col * (size + gap);
        // One step is 170 + 22 = 192 units, so NITRO (column 1, row 1, right) lands at x = -232, y
        // = 272. The extra 40 puts the bottom row at y = 80, above the hint, which ends at 18 + 48
        // = 66.
        rt.anchoredPosition = new Vector2(right ? -x : x, margin + 40f + row * (size + gap));
        rt.sizeDelta = new Vector2(size, size);
        // A caption such as "<90" becomes an arrow turned anticlockwise, here pointing up.
        // Invariant culture keeps parsing independent of the player's locale, and a caption that
        // does not parse is shown as text.
        if (caption.StartsWith('<') && float.TryParse(caption.AsSpan(1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float angle))
        {
            var arrow = ContentUi.Box("Arrow", img.transform, UiIcons.Arrow, Ink);
            // Lets the press reach the round button image beneath the arrow.
            arrow.raycastTarget = false;
            var art = arrow.rectTransform;
            art.sizeDelta = new Vector2(size * 0.45f, size * 0.45f);
            art.localRotation = Quaternion.Euler(0f, 0f, angle);
        }
        else
        {
            var label = ContentUi.Label("Text", img.transform, caption, 30, Ink, TextAnchor.MiddleCenter);
            label.fontStyle = FontStyle.Bold;
            ContentUi.Stretch(label.rectTransform, 6f);
            Shade(label);
        }
        var hold = img.gameObject.AddComponent<VirtualKeyButton>();
        hold.key = key;
        hold.image = img;
    }
}

/// <summary>Holds a virtual key down while the pointer presses the button; lets go when released, dragged off or hidden.</summary>
public sealed class VirtualKeyButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>
    /// Do not change this while the button is held: Set releases whatever key is stored at that
    /// moment, so the one first pressed would stay down.
    /// </summary>
    public KeyCode key;
    public Image? image;
    public Color idle = new(0.12f, 0.13f, 0.17f, 0.62f);
    public Color held = new(0.95f, 0.55f, 0.15f, 0.85f);

    public bool isHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Set(true);
    public void OnPointerUp(PointerEventData eventData) => Set(false);
    /// <summary>
    /// Sliding back onto the button does not press it again; that takes a new pointer-down.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => Set(false);
    /// <summary>
    /// A button hidden in mid-press cannot count on a pointer-up, and without this its key would
    /// stay down.
    /// </summary>
    protected override void OnDisable() => Set(false);

    public void Set(bool down)
    {
        // Keeps presses and releases paired. Lifting and then leaving the button calls Set(false)
        // twice, but only the first releases; merely passing over it releases nothing.
        if (down == isHeld) return;
        isHeld = down;
        if (down) VirtualInput.Press(key); else VirtualInput.Release(key);
        if (image) image!.color = down ? held : idle;
    }
}

/// <summary>Number keys pick a bike while the chooser is open; Tab frees or locks the mouse.</summary>
public sealed class RidingHudKeys : Component
{
    public VehicleSelect? select;
    /// <summary>Motocross, moped, chopper, bicycle: what the chooser's buttons do.</summary>
    public Action[] picks = Array.Empty<Action>();

    /// <summary>
    /// Position in this array is the index into RidingHudKeys.picks, so Alpha1 runs the motocross
    /// action.
    /// </summary>
    static readonly KeyCode[] Numbers = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    protected override void Update()
    {
        // Comes before the chooser check so that Tab also works while riding. A cursor in a state
        // other than Locked becomes locked.
        if (Input.GetKeyDown(RidingHud.CursorToggleKey))
            Cursor.lockState = Cursor.lockState == CursorLockMode.Locked ? CursorLockMode.None : CursorLockMode.Locked;
        // This component sits on the HUD root, not on the chooser, so it keeps running while the
        // chooser is hidden and has to check for that itself.
        if (!select || !select!.gameObject.activeInHierarchy) return;
        // Bounded by both arrays, so the default empty picks does nothing and a key without an
        // action is ignored.
        for (int i = 0; i < Numbers.Length && i < picks.Length; i++)
        {
            if (!Input.GetKeyDown(Numbers[i])) continue;
            picks[i]();
            Cursor.lockState = CursorLockMode.Locked;
            // Allows one pick per frame: if 1 and 3 go down together, the lower number wins and
            // the other is dropped.
            return;
        }
    }
}
