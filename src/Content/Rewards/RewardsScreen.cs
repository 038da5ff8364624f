using System.Globalization;
using Ironyard.Content.Scenes;
using Ironyard.Game.Economy;
using Ironyard.Game.Flow;
using Ironyard.Game.Rewards;
using Ironyard.Game.Store;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Rewards;

/// <summary>
/// The main menu's daily reward card and prize-wheel button, and the prize-wheel popup:
/// a disc of eight segments under a fixed pointer, a spin button, the result with its
/// Collect and double-reward buttons.
/// </summary>
public static class RewardsScreen
{
    public const string DailyObjectName = "DailyReward";
    public const float WheelSize = 640f;
    public const int Segments = 8;
    /// <summary>Seconds of one spin; the easing slows the disc down to the result.</summary>
    public const float SpinSeconds = 4.5f;

    public const string DoubleOfferText = "Do you want to watch an Ad to double your reward ?";

    static readonly Color[] SegmentColours =
    {
        new(0.96f, 0.62f, 0.07f), new(0.22f, 0.48f, 0.86f), new(0.82f, 0.26f, 0.24f), new(0.20f, 0.66f, 0.36f),
        new(0.50f, 0.34f, 0.80f), new(0.10f, 0.64f, 0.70f), new(0.88f, 0.40f, 0.58f), new(0.95f, 0.78f, 0.20f),
    };

    /// <summary>The daily reward card and the wheel button on the start screen's free left area.</summary>
    public static DailyCheck BuildMainMenu(RectTransform menuRoot)
    {
        var wheel = TextButton("PrizeWheelButton", menuRoot, "PRIZE WHEEL", new Color(0.10f, 0.64f, 0.70f), 38, UiIcons.Star);
        Place((RectTransform)wheel.transform, 150f, 640f, 420f, 130f);
        var listener = wheel.gameObject.AddComponent<ButtonListener>();
        listener.PopupType = Popups.Rewards;
        wheel.onClick.AddListener(listener.PopupClick);

        // The card is the object the claim hides, so its name is what the claim keys carry.
        var card = Panel(DailyObjectName, menuRoot, CardColour, 1.6f);
        Place(card.rectTransform, 600f, 600f, 500f, 210f);
        var gift = Icon("Icon", card.transform, UiIcons.Coin, Color.white);
        Place(gift.rectTransform, 24f, 30f, 100f, 100f);
        var title = Label("Title", card.transform, "<b>Daily Reward</b>", 40, Gold, TextAnchor.MiddleLeft);
        Place(title.rectTransform, 140f, 22f, 340f, 56f);
        var note = Label("Note", card.transform, "", 30, Muted, TextAnchor.MiddleLeft);
        Place(note.rectTransform, 140f, 78f, 340f, 44f);
        var claim = TextButton("ClaimButton", card.transform, "CLAIM", Green, 36, UiIcons.Check);
        Place((RectTransform)claim.transform, 140f, 130f, 330f, 64f);
        card.gameObject.SetActive(false);

        // On the menu root, which stays up, so its start check runs while the card is hidden.
        var check = menuRoot.gameObject.AddComponent<DailyCheck>();
        check.Object = card.gameObject;
        var pay = menuRoot.gameObject.AddComponent<DailyRewardPay>();
        pay.Note = note;
        check.Claimed.AddListener(pay.Pay);
        claim.onClick.AddListener(() =>
        {
            Ironyard.Game.Audio.AudioManager.instance?.BuySound();
            check.GetDailyReward();
        });
        return check;
    }

    /// <summary>The prize-wheel popup (popup <c>Rewards</c>); it is also the screen manager's <c>Spinner</c>.</summary>
    public static RectTransform BuildPopup(Transform canvas)
    {
        var root = PopupPanel("Rewards", canvas, "Prize Wheel", 1300f, 860f, true, out var body);
        root.Find("Panel/CloseButton")!.gameObject.AddComponent<CloseOnClick>();
        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");

        // The wheel's own object: paying switches it off, the view brings it back on the next opening.
        var wheelRoot = Node("Wheel", body);
        Stretch(wheelRoot, 0f);
        wheelRoot.offsetMax = new Vector2(0f, -110f);
        var reward = wheelRoot.gameObject.AddComponent<rewardWheel>();

        var rim = Icon("Rim", wheelRoot, UiIcons.Circle, new Color(0.05f, 0.06f, 0.09f));
        Centre(rim.rectTransform, -280f, -20f, WheelSize + 36f, WheelSize + 36f);
        var disc = Node("Disc", wheelRoot);
        Centre(disc, -280f, -20f, WheelSize, WheelSize);
        var amounts = WheelAmounts();
        var labels = new List<Text>();
        for (int i = 0; i < Segments; i++) labels.Add(Segment(disc, i, i < amounts.Count ? amounts[i] : 0, reward));
        var hub = Icon("Hub", disc, UiIcons.Circle, new Color(0.10f, 0.13f, 0.19f));
        Centre(hub.rectTransform, 0f, 0f, 120f, 120f);
        var hubStar = Icon("HubStar", hub.transform, UiIcons.Star, Gold);
        Stretch(hubStar.rectTransform, 26f);

        var tween = disc.gameObject.AddComponent<TweenRotation>();
        tween.duration = SpinSeconds;
        tween.ease = Ease.OutCubic;
        tween.from = Vector3.zero;
        tween.to = Vector3.zero;

        var spinner = wheelRoot.gameObject.AddComponent<Spinner>();
        spinner.Item = tween;
        spinner.WheelValues = labels;

        // The fixed pointer above the disc; its body is what makes the segments' triggers fire.
        var pointerArt = Icon("PointerArt", wheelRoot, UiIcons.Arrow, Ink);
        Centre(pointerArt.rectTransform, -280f, -20f + WheelSize * 0.5f + 10f, 90f, 90f);
        pointerArt.rectTransform.localRotation = Quaternion.Euler(0f, 0f, -90f);
        var pointer = Node(wheelItem.PointerName, disc.parent!);
        Centre(pointer, -280f, -20f + WheelSize * 0.5f * PointerRadius, 10f, 10f);
        var body2D = pointer.gameObject.AddComponent<Rigidbody2D>();
        body2D.bodyType = RigidbodyType2D.Kinematic;
        body2D.gravityScale = 0f;
        pointer.gameObject.AddComponent<CircleCollider2D>().radius = WheelSize * 0.5f * 0.04f;

        // The right-hand column: spin, then the result with Collect and the double offer.
        var spin = TextButton("SpinButton", wheelRoot, "SPIN", Accent, 56);
        Place((RectTransform)spin.transform, 760f, 90f, 460f, 140f);
        var result = Label("Result", wheelRoot, "Spin the wheel to win coins!", 42, Ink);
        Place(result.rectTransform, 740f, 270f, 500f, 150f);
        var collect = TextButton("CollectButton", wheelRoot, "COLLECT", Green, 44, UiIcons.Coin);
        Place((RectTransform)collect.transform, 760f, 440f, 460f, 110f);
        var twice = TextButton("DoubleButton", wheelRoot, "2x REWARD", Blue, 44, UiIcons.Ad);
        Place((RectTransform)twice.transform, 760f, 580f, 460f, 110f);

        var view = root.gameObject.AddComponent<WheelPopupView>();
        view.Wheel = wheelRoot.gameObject;
        view.Reward = reward;
        view.Spinner = spinner;
        view.SpinButton = spin;
        view.Result = result;
        view.Collect = collect.gameObject;
        view.Double = twice.gameObject;

        spin.onClick.AddListener(() =>
        {
            Ironyard.Game.Audio.AudioManager.instance?.TapSound();
            spinner.SpinNow();
        });
        spinner.SpinStarted.AddListener(view.OnSpinStarted);
        tween.onFinished.AddListener(view.OnSpinEnded);
        collect.onClick.AddListener(view.Collect_Click);
        twice.onClick.AddListener(() =>
        {
            Ironyard.Game.Audio.AudioManager.instance?.PopupSound();
            UIManager.instance?.DisplayMessageBox(MessageBoxType.Message, DoubleOfferText, true, true, false, reward.DoubleTheReward);
        });

        return root;
    }

    /// <summary>
    /// Hands the screen manager the wheel and its double-reward button, starts the wheel afresh
    /// whenever the menu scene comes back, and puts the guide beside the message box.
    /// </summary>
    public static void Wire(UIManager ui)
    {
        var popup = ui._Popups.FirstOrDefault(p => p.Type == Popups.Rewards && p.Popup && p.Popup!.GetComponent<WheelPopupView>());
        var view = popup?.Popup!.GetComponent<WheelPopupView>();
        if (view is not null)
        {
            ui.Spinner = view.gameObject;
            ui.Coin2xObject = view.Double;
            ui.ShowPopup.AddListener(view.ResetView);
        }
        if (ui.Message && ui.Message!.GetComponent<MessageBox>() is { } box)
            MessageGuideView.Build(box);
    }

    /// <summary>Fraction of the disc radius at which the pointer's tip meets the segments.</summary>
    public const float PointerRadius = 0.86f;

    /// <summary>
    /// Segment i covers 45° clockwise from 45·i past the top of the unturned disc. Its trigger
    /// is a circle on the middle of its arc, wide enough to overlap its neighbours, so the
    /// pointer always touches one.
    /// </summary>
    static Text Segment(RectTransform disc, int i, int amount, rewardWheel reward)
    {
        float step = 360f / Segments;
        var seg = Box(amount.ToString(CultureInfo.InvariantCulture), disc, UiIcons.Circle, SegmentColours[i % SegmentColours.Length]);
        Stretch(seg.rectTransform, 0f);
        seg.type = Image.Type.Filled;
        seg.fillMethod = Image.FillMethod.Radial360;
        seg.fillOrigin = (int)Image.Origin360.Top;
        seg.fillClockwise = true;
        seg.fillAmount = 1f / Segments;
        seg.raycastTarget = false;
        seg.rectTransform.localRotation = Quaternion.Euler(0f, 0f, -step * i);

        float mid = step * 0.5f * Mathf.Deg2Rad;
        float r = WheelSize * 0.5f;
        var hit = seg.gameObject.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        hit.offset = new Vector2(Mathf.Sin(mid), Mathf.Cos(mid)) * (r * PointerRadius);
        hit.radius = r * PointerRadius * Mathf.Sin(mid) * 1.12f;
        seg.gameObject.AddComponent<wheelItem>()._rewardWheel = reward;

        var label = Label("Value", seg.transform, "", 44, Color.white);
        var lrt = label.rectTransform;
        lrt.anchorMin = lrt.anchorMax = lrt.pivot = new Vector2(0.5f, 0.5f);
        lrt.anchoredPosition = new Vector2(Mathf.Sin(mid), Mathf.Cos(mid)) * (r * 0.66f);
        lrt.sizeDelta = new Vector2(150f, 60f);
        lrt.localRotation = Quaternion.Euler(0f, 0f, -step * 0.5f);
        label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        return label;
    }

    /// <summary>The catalogue's wheel amounts in segment order: the segments are named after them, as the labels show them.</summary>
    static List<int> WheelAmounts()
    {
        var catalogue = Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);
        var list = catalogue?.EconomyData.earnableItems.WheelRewards.Select(r => r.Coin).ToList() ?? new List<int>();
        if (list.Count < Segments) Debug.LogWarning($"Prize wheel: the catalogue has {list.Count} wheel amounts for {Segments} segments.");
        return list;
    }

    /// <summary>The segment index under the pointer for a disc turned by <paramref name="z"/> degrees.</summary>
    public static int SegmentAt(float z)
    {
        float a = ((z % 360f) + 360f) % 360f;
        return Math.Min(Segments - 1, (int)(a / (360f / Segments)));
    }
}
