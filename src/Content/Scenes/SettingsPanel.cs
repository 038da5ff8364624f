/*
 * Build creates the card, adds a SettingHandler to it, and then makes the buttons, handing the
 * handler their images along with the sprites for each state. A click plays the tap sound and
 * calls SetMusic or SetQuality on that handler; the click code here changes no picture itself.
 * Choice makes every button built here, and Tint supplies their coloured sprites from a static
 * cache that outlives any one popup. Close goes through UIManager instead of hiding the card
 * directly.
 */
using Ironyard.Content.Ui;
using Ironyard.Game.Audio;
using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The content of the Settings popup: the music on/off pair, the three quality buttons and a
/// close control, run by a <see cref="SettingHandler"/>. Paths from the popup: "SettingsPanel/MusicOn",
/// "SettingsPanel/MusicOff", "SettingsPanel/Low", "SettingsPanel/Medium", "SettingsPanel/High",
/// "SettingsPanel/Close".
/// </summary>
public static class SettingsPanel
{
    public const string Name = "SettingsPanel";

    static readonly Color CardColour = new(0.07f, 0.09f, 0.13f, 1f);
    static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    static readonly Color Muted = new(0.66f, 0.71f, 0.78f);
    static readonly Color OnColour = new(0.20f, 0.68f, 0.36f);
    static readonly Color OffColour = new(0.82f, 0.27f, 0.24f);
    static readonly Color SelectedColour = new(1f, 0.72f, 0.16f);
    static readonly Color IdleColour = new(0.30f, 0.33f, 0.40f);

    /// <summary>
    /// Sprites already painted, keyed by colour. Buttons with the same colour share one sprite, so
    /// altering a cached texture would change all of them, and entries stay for the life of the
    /// process.
    /// </summary>
    static readonly Dictionary<Color, Sprite> Tinted = new();

    public static GameObject Build(Transform parent)
    {
        var card = Box(Name, parent, UiIcons.RoundedPanel, CardColour);
        card.type = Image.Type.Sliced;
        var crt = card.rectTransform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0.5f, 0.5f);
        crt.anchoredPosition = Vector2.zero;
        crt.sizeDelta = new Vector2(980f, 640f);
        var p = card.transform;

        var gear = Box("Icon", p, UiIcons.Gear, Ink);
        gear.raycastTarget = false;
        Place(gear.rectTransform, 44, 34, 64, 64);
        Place(Label("Title", p, "<b>Settings</b>", 52, Ink, TextAnchor.MiddleLeft).rectTransform, 126, 30, 600, 72);

        // Created before the buttons because their click handlers capture it; its music and
        // quality fields are filled in further down.
        var handler = card.gameObject.AddComponent<SettingHandler>();

        // Music: a pair of buttons whose pictures say which one is in force.
        Place(Label("MusicLabel", p, "Music", 36, Muted, TextAnchor.MiddleLeft).rectTransform, 60, 150, 300, 90);
        var on = Choice("MusicOn", p, "On", 360, 150, 260);
        var off = Choice("MusicOff", p, "Off", 650, 150, 260);
        handler.musicSystem = new SettingHandler.Music
        {
            musicOnButton = on.image,
            musicOffButton = off.image,
            MusicOnEnabledButton = Tint(OnColour),
            MusicOnDisabledButton = Tint(IdleColour),
            MusicOffEnabledButton = Tint(OffColour),
            MusicOffDisabledButton = Tint(IdleColour),
        };
        on.button.onClick.AddListener(() => { Tap(); handler.SetMusic(1); });
        off.button.onClick.AddListener(() => { Tap(); handler.SetMusic(0); });

        // Quality: three levels, the current one marked.
        Place(Label("QualityLabel", p, "Graphics", 36, Muted, TextAnchor.MiddleLeft).rectTransform, 60, 290, 300, 90);
        handler.enabledImage = Tint(SelectedColour);
        handler.disabledImage = Tint(IdleColour);
        // Each pair is a level and its button's left edge. Buttons are 180 wide and 200 apart,
        // leaving gaps of 20; the last ends at 940 on the 980-wide card.
        var levels = new[] { (SettingHandler.Type.Low, 360f), (SettingHandler.Type.Medium, 560f), (SettingHandler.Type.High, 760f) };
        var records = new SettingHandler.Quality[3];
        foreach (var (type, left) in levels)
        {
            var b = Choice(type.ToString(), p, type.ToString(), left, 290, 180);
            // The enum's numeric value is both the array slot and the number given to SetQuality,
            // so Low, Medium and High must stay 0, 1 and 2. Being declared inside the loop, each
            // click handler keeps its own level.
            int level = (int)type;
            records[level] = new SettingHandler.Quality { type = type, QualityButton = b.image };
            b.button.onClick.AddListener(() => { Tap(); handler.SetQuality(level); });
        }
        handler.lowQuality = records[0];
        handler.mediumQuality = records[1];
        handler.highQuality = records[2];

        Place(Label("Hint", p, Hint(), 26, Muted, TextAnchor.MiddleLeft).rectTransform, 60, 410, 880, 50);

        Options.OptionsScreen.AddOpenButton(p, 355, 500, 270);
        Ironyard.Content.Controls.ControlsScreen.AddOpenButton(p, 60, 500, 270);
        var close = Choice("Close", p, "Close", 650, 500, 270);
        // Choice starts every button in the idle colour, so Close gets its blue by replacing the
        // sprite.
        close.image.sprite = Tint(new Color(0.22f, 0.48f, 0.86f));
        close.button.onClick.AddListener(() =>
        {
            // The null-conditional calls let a click pass quietly when either manager has no
            // instance; without UIManager the popup then stays open.
            AudioManager.instance?.TapBackSound();
            UIManager.instance?.LoadPopup(Popups.None);
        });
        return card.gameObject;
    }

    static void Tap() => AudioManager.instance?.TapSound();

    // Read from the renderer's levels, so the hint says what the buttons really change.
    static string Hint()
    {
        // A scale of 1 or more reads "full"; below that it becomes a whole percentage, so 0.667
        // gives 66.7 and prints "67%". Only the low and high levels are described.
        static string Part(RenderQualityLevel q) =>
            $"{q.Name}: {(q.ResolutionScale >= 1f ? "full" : $"{(int)MathF.Round(q.ResolutionScale * 100f)}%")} resolution, {q.DrawDistance:0} m view";
        return $"{Part(RenderQuality.Low)}. {Part(RenderQuality.High)}.";
    }

    static (Image image, Button button) Choice(string name, Transform parent, string caption, float left, float top, float width)
    {
        // The image colour multiplies the sprite, so it stays white to show the tinted sprite
        // unchanged. Both parts are returned because the handler swaps the image's sprite while
        // Build wires the button's click.
        var img = Box(name, parent, Tint(IdleColour), Color.white);
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 2f;
        Place(img.rectTransform, left, top, width, 90);
        var label = Label("Text", img.transform, $"<b>{caption}</b>", 34, Color.white, TextAnchor.MiddleCenter);
        Stretch(label.rectTransform);
        label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(1.5f, -1.5f);
        return (img, img.gameObject.AddComponent<Button>());
    }

    /// <summary>The rounded panel painted in one colour, so a sprite swap alone shows the state.</summary>
    static Sprite Tint(Color colour)
    {
        // The lookup and the insert share one lock, so two callers asking for the same colour
        // cannot each build a texture.
        lock (Tinted)
        {
            if (Tinted.TryGetValue(colour, out var s)) return s;
            var src = UiIcons.RoundedPanel;
            var pixels = src.texture.GetPixels();
            // Multiplying channel by channel turns white into the requested colour and keeps soft
            // edges: (1, 1, 1, 0.5) times OnColour gives (0.20, 0.68, 0.36, 0.5).
            for (int i = 0; i < pixels.Length; i++) pixels[i] = pixels[i] * colour;
            var t = new Texture2D(src.texture.width, src.texture.height) { name = "settings-" + colour, wrapMode = TextureWrapMode.Clamp };
            t.SetPixels(pixels);
            t.Apply();
            // The copy has the source texture's dimensions, so the source rect still fits, and the
            // border is carried over because the buttons are drawn sliced.
            s = Sprite.Create(t, src.rect, src.pivot, src.pixelsPerUnit, 0, src.border);
            Tinted[colour] = s;
            return s;
        }
    }

    static Image Box(string name, Transform parent, Sprite sprite, Color colour) => ContentUi.Box(name, parent, sprite, colour);

    static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment) =>
        ContentUi.Label(name, parent, text, size, colour, alignment);

    static void Place(RectTransform rt, float left, float top, float width, float height) => ContentUi.Place(rt, left, top, width, height);

    static void Stretch(RectTransform rt) => ContentUi.Stretch(rt, 0f);
}
