using Ironyard.Game.Training;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Training;

/// <summary>
/// The training's own HUD, beside the screen manager's (which holds the pause button): the
/// round, hits of the total, shots left and the clock in a strip at the top, a one-time hint
/// on the controls, and a banner for the round's end. None of it catches the pointer.
/// </summary>
public static class TrainingHud
{
    public const string Name = "TrainingHud";
    public const string HintText = "Hold right mouse (LT) to aim  -  left mouse (RT) to shoot  -  R to reload";

    public static void Build(Transform training, TrainingTaskSystem counter, TrainingRound round, int number)
    {
        var canvasGo = new GameObject(Name, typeof(RectTransform));
        canvasGo.transform.SetParent(training, false);
        canvasGo.AddComponent<Canvas>().sortingOrder = -1;
        canvasGo.AddComponent<CanvasScaler>();
        var c = (RectTransform)canvasGo.transform;
        canvasGo.AddComponent<TrainingHudShown>();

        var strip = Panel("Strip", c, new Color(0.06f, 0.08f, 0.12f, 0.78f), 1.2f);
        var srt = strip.rectTransform;
        srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(0.5f, 1f);
        srt.anchoredPosition = new Vector2(0f, -120f);
        srt.sizeDelta = new Vector2(980f, 120f);
        strip.raycastTarget = false;
        var tag = Label("Training", strip.transform, $"<b>TRAINING {number}</b>", 26, Accent);
        Place(tag.rectTransform, 0f, 6f, 980f, 30f);

        counter.Rounds = Stat(strip.transform, "Round", "ROUND", 0f);
        var hits = Stat(strip.transform, "Hits", "HITS", 245f);
        counter.Currenthit = hits;
        var cell = hits.transform.parent!;
        Place(hits.rectTransform, 0f, 58f, 112f, 56f);
        hits.alignment = TextAnchor.MiddleRight;
        var total = Label("TotalHit", cell, "0", 44, Muted, TextAnchor.MiddleLeft);
        Place(total.rectTransform, 136f, 58f, 109f, 56f);
        total.raycastTarget = false;
        counter.TotalHit = total;
        var slash = Label("Slash", cell, "/", 44, Muted);
        Place(slash.rectTransform, 112f, 58f, 24f, 56f);
        slash.raycastTarget = false;
        counter.BulletsRem = Stat(strip.transform, "Shots", "SHOTS", 490f);
        round.Clock = Stat(strip.transform, "Time", "TIME", 735f);

        // The controls, pulsing once per installation.
        var hint = Panel("AimHint", c, new Color(0.06f, 0.08f, 0.12f, 0.8f), 1.2f);
        var hrt = hint.rectTransform;
        hrt.anchorMin = hrt.anchorMax = hrt.pivot = new Vector2(0.5f, 0f);
        hrt.anchoredPosition = new Vector2(0f, 190f);
        hrt.sizeDelta = new Vector2(1300f, 70f);
        hint.raycastTarget = false;
        var ht = Label("Text", hint.transform, HintText, 32, Ink);
        Stretch(ht.rectTransform, 10f);
        ht.raycastTarget = false;
        hint.gameObject.SetActive(false);
        var pulse = new GameObject("TrainingHint" + number).AddComponent<TrackPadAnim>();
        pulse.transform.SetParent(training, false);
        pulse.anim = hrt;

        var banner = Label("Banner", c, "", 110, Color.white);
        Centre(banner.rectTransform, 0f, 180f, 1600f, 160f);
        banner.raycastTarget = false;
        banner.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);
        banner.gameObject.SetActive(false);
    }

    /// <summary>One stat of the strip: a caption over a big number; returns the number's label.</summary>
    static Text Stat(Transform strip, string name, string caption, float left)
    {
        var cell = Node(name, strip);
        Place(cell, left, 0f, 245f, 120f);
        var cap = Label("Caption", cell, caption, 24, Muted);
        Place(cap.rectTransform, 0f, 34f, 245f, 28f);
        cap.raycastTarget = false;
        var value = Label("Value", cell, "0", 44, Ink);
        Place(value.rectTransform, 0f, 58f, 245f, 56f);
        value.raycastTarget = false;
        value.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        return value;
    }

    /// <summary>Shows the big line across the middle of the training's HUD.</summary>
    public static void ShowBanner(Transform training, string text)
    {
        var banner = training.Find(Name + "/Banner");
        if (banner is null) return;
        var label = banner.GetComponent<Text>();
        if (label) label!.text = $"<b>{text}</b>";
        banner.gameObject.SetActive(true);
    }

    public static void HideBanner(Transform training) => training.Find(Name + "/Banner")?.gameObject.SetActive(false);
}

/// <summary>The training's HUD shows with the screen manager's HUD only: a pause or a result popup covers the range alone.</summary>
public sealed class TrainingHudShown : Component
{
    Canvas? _canvas;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void LateUpdate()
    {
        if (_canvas is null) return;
        bool shown = Game.Flow.UIManager.instance is not { } ui || !ui || ui._currentPopup.Type == Game.Flow.Popups.HUD;
        if (_canvas.enabled != shown) _canvas.enabled = shown;
    }
}
