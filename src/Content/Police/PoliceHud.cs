using Ironyard.Game.Police;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Police;

/// <summary>
/// The police pieces of the gameplay HUD: the row of wanted stars under the status bars (top
/// left), the warning panel with its three bars under the task line, the police alert banner
/// below it, and a small star strip over the minimap. The star rows show only in a scene with a
/// wanted level; the warning and the alert are switched by <see cref="PoliceManager"/>.
/// </summary>
public sealed class PoliceHud : Component
{
    public const int StarCount = 5;
    public static PoliceHud? Current;

    public Image[] Stars = Array.Empty<Image>();
    public Image[] MiniStars = Array.Empty<Image>();
    public GameObject? StarRow;
    public GameObject? MiniRow;
    public GameObject? Warning;
    public GameObject? Alert;
    public Image? AlertBack;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Update()
    {
        var police = PoliceManager.Instance is { } pm && pm ? pm : null;
        bool show = police is not null;
        if (StarRow && StarRow!.activeSelf != show) StarRow.SetActive(show);
        int lit = police?.StarCounter ?? 0;
        bool mini = show && lit > 0;
        if (MiniRow && MiniRow!.activeSelf != mini) MiniRow.SetActive(mini);
        for (int i = 0; i < MiniStars.Length; i++)
            if (MiniStars[i]) MiniStars[i].color = i < lit ? PoliceCarBuilder.SirenRed : new Color(1f, 1f, 1f, 0.35f);
        if (!show)
        {
            if (Warning && Warning!.activeSelf) Warning.SetActive(false);
            if (Alert && Alert!.activeSelf) Alert.SetActive(false);
        }
        // The alert banner flashes red and blue like the light bar.
        if (AlertBack && Alert && Alert!.activeInHierarchy)
            AlertBack!.color = ((int)(Time.unscaledTime * 5f) & 1) == 0 ? new Color(0.75f, 0.08f, 0.08f, 0.92f) : new Color(0.06f, 0.22f, 0.70f, 0.92f);
    }

    public static PoliceHud Build(Transform hud)
    {
        var root = Node("PoliceHud", hud);
        Stretch(root, 0f);
        var police = root.gameObject.AddComponent<PoliceHud>();
        // The menus build the HUD switched off, so Awake waits for its first showing: a city
        // scene set up before then would otherwise light a second row of stars of its own. A
        // live HUD keeps the claim: a second menu scene's copy is thrown away with its manager.
        if (!(Current is { } live && live)) Current = police;

        // Wanted stars under the HP and Food bars (40 + 420 wide, ending 144 from the top).
        var row = Panel("Stars", root, new Color(0.05f, 0.06f, 0.09f, 0.7f), 3f);
        Place(row.rectTransform, 40f, 158f, 20f + StarCount * 62f, 72f);
        row.raycastTarget = false;
        police.Stars = new Image[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            var star = Icon("Star" + i, row.transform, UiIcons.WantedStar, PoliceManager.UnlitStar);
            Place(star.rectTransform, 12f + i * 62f, 8f, 56f, 56f);
            star.raycastTarget = false;
            star.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
            police.Stars[i] = star;
        }
        police.StarRow = row.gameObject;
        row.gameObject.SetActive(false);

        // A strip over the minimap (200 wide, 40 from the corner), shown while wanted.
        var mini = Panel("MinimapStars", root, new Color(0.05f, 0.06f, 0.09f, 0.75f), 2f);
        var mrt = mini.rectTransform;
        mrt.anchorMin = mrt.anchorMax = mrt.pivot = new Vector2(0f, 0f);
        mrt.anchoredPosition = new Vector2(40f, 250f);
        mrt.sizeDelta = new Vector2(200f, 40f);
        mini.raycastTarget = false;
        police.MiniStars = new Image[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            var star = Icon("Star" + i, mini.transform, UiIcons.WantedStar, Color.white);
            Place(star.rectTransform, 12f + i * 36f, 4f, 32f, 32f);
            star.raycastTarget = false;
            police.MiniStars[i] = star;
        }
        police.MiniRow = mini.gameObject;
        mini.gameObject.SetActive(false);

        police.Warning = WarningPanel(root).gameObject;
        police.Alert = AlertBanner(root, out police.AlertBack).gameObject;
        return police;
    }

    // Under the task line (top 36, 104 tall), centred.
    static RectTransform WarningPanel(RectTransform root)
    {
        var panel = Panel("WarningAlert", root, new Color(0.07f, 0.08f, 0.11f, 0.9f), 2.5f);
        var rt = panel.rectTransform;
        Top(rt, 156f, 620f, 128f);
        panel.raycastTarget = false;
        var edge = Box("Edge", panel.transform, UiIcons.White, new Color(0.95f, 0.70f, 0.10f));
        Place(edge.rectTransform, 0f, 0f, 10f, 128f);
        var title = Label("Title", panel.transform, "<b>WARNING</b>", 34, new Color(1f, 0.78f, 0.2f), TextAnchor.MiddleLeft);
        Place(title.rectTransform, 30f, 8f, 300f, 44f);
        var text = Label("Text", panel.transform, "The police saw that. Break the law again and they will come for you.", 24, Ink, TextAnchor.MiddleLeft);
        Place(text.rectTransform, 30f, 52f, 570f, 64f);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 18;
        text.resizeTextMaxSize = 24;
        var bars = new GameObject[3];
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = Box("Bar" + i, panel.transform, UiIcons.White, new Color(0.95f, 0.25f + i * 0.2f, 0.1f));
            Place(bar.rectTransform, 330f + i * 92f, 18f, 80f, 22f);
            bar.raycastTarget = false;
            bars[i] = bar.gameObject;
        }
        var msg = panel.gameObject.AddComponent<WarningAlertMsg>();
        msg.Alertsbar = bars;
        msg.WarningPanel = panel.gameObject;
        var sound = panel.gameObject.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clip = Beep();
        sound.volume = 0.6f;
        msg.Alertsound = sound;
        panel.gameObject.SetActive(false);
        return rt;
    }

    static RectTransform AlertBanner(RectTransform root, out Image? back)
    {
        var panel = Panel("PoliceAlert", root, new Color(0.75f, 0.08f, 0.08f, 0.92f), 2.5f);
        var rt = panel.rectTransform;
        Top(rt, 296f, 620f, 96f);
        panel.raycastTarget = false;
        var title = Label("Title", panel.transform, "<b>POLICE ALERT</b>", 40, Color.white);
        Place(title.rectTransform, 0f, 6f, 620f, 50f);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        var text = Label("Text", panel.transform, "A patrol car is on its way. Get out of sight!", 24, Ink);
        Place(text.rectTransform, 0f, 54f, 620f, 36f);
        panel.gameObject.SetActive(false);
        back = panel;
        return rt;
    }

    static void Top(RectTransform rt, float top, float width, float height)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -top);
        rt.sizeDelta = new Vector2(width, height);
    }

    static AudioClip? _beep;

    static AudioClip Beep()
    {
        if (_beep is not null) return _beep;
        const int rate = 22050;
        var data = new float[rate / 5];
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Min(1f, t * 80f) * MathF.Max(0f, 1f - t * 5f);
            data[i] = 0.4f * env * MathF.Sin(2f * MathF.PI * 880f * t);
        }
        return _beep = AudioClip.Create("WarningBeep", data, 1, rate);
    }
}
