using Ironyard.Game.Audio;
using Ironyard.Game.Flow;
using Ironyard.Content.Scenes;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Audio;

/// <summary>
/// The in-car radio panel, built hidden: previous, pause/resume and next in a row, the volume
/// below, a close control; Escape presses close. Showing it starts a random song.
/// </summary>
public static class RadioPanel
{
    public const string Name = "RadioPanel";

    public static MRadio Build(Transform canvas)
    {
        var root = Node(Name, canvas);
        // Hidden from the start: showing the panel is what starts the radio.
        root.gameObject.SetActive(false);
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(1f, 0f);
        root.anchoredPosition = new Vector2(-40f, 200f);
        root.sizeDelta = new Vector2(520f, 300f);
        var panel = Panel("Panel", root, new Color(0.06f, 0.08f, 0.12f, 0.88f), 1.2f);
        Stretch(panel.rectTransform, 0f);
        var title = Label("Title", panel.transform, "<b>RADIO</b>", 34, MenuWidgets.Accent);
        Place(title.rectTransform, 30f, 18f, 300f, 50f);
        title.alignment = TextAnchor.MiddleLeft;

        var radio = root.gameObject.AddComponent<MRadio>();
        radio.pauseSprite = UiIcons.Arrow;    // shown while paused: press to play
        radio.resumeSprite = UiIcons.Pause;   // shown while playing: press to pause

        var close = IconButton("CloseButton", panel.transform, UiIcons.Close, Red, 64f);
        Place((RectTransform)close.transform, 436f, 14f, 64f, 64f);
        close.onClick.AddListener(radio.CloseRadio);

        var prev = IconButton("PreviousButton", panel.transform, UiIcons.Arrow, Grey, 100f);
        prev.transform.Find("Icon")!.localRotation = Quaternion.Euler(0f, 0f, 180f);
        Place((RectTransform)prev.transform, 70f, 90f, 100f, 100f);
        prev.onClick.AddListener(radio.PreviousSong);

        var pause = IconButton("PauseButton", panel.transform, UiIcons.Pause, Blue, 110f);
        Place((RectTransform)pause.transform, 205f, 85f, 110f, 110f);
        pause.onClick.AddListener(radio.PauseOrResume);
        radio.ResumePauseImage = pause.transform.Find("Icon")!.GetComponent<Image>();

        var next = IconButton("NextButton", panel.transform, UiIcons.Arrow, Grey, 100f);
        Place((RectTransform)next.transform, 350f, 90f, 100f, 100f);
        next.onClick.AddListener(radio.NextSong);

        var down = TextButton("VolumeDownButton", panel.transform, "Vol -", Grey, 32);
        Place((RectTransform)down.transform, 70f, 210f, 180f, 70f);
        down.onClick.AddListener(radio.VolumeDown);
        var up = TextButton("VolumeUpButton", panel.transform, "Vol +", Grey, 32);
        Place((RectTransform)up.transform, 270f, 210f, 180f, 70f);
        up.onClick.AddListener(radio.VolumeUp);

        CloseOnEscape.Mark(root.gameObject, "Panel/CloseButton");
        return radio;
    }
}
