using Ironyard.Content.Scenes;
using Ironyard.Game.Flow;
using Ironyard.Game.Tutorial;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Tutorial;

/// <summary>
/// The tutorial of the first jail level: four panels over the HUD, each pointing at one control
/// with a pulsing ring and a swinging arrow. The manager lives on the level, so it goes with the
/// level's scene; its panels hang under the HUD ("HUD/Tutorial/TaskPanel/Card/NextButton"), are
/// hidden with it while a popup shows, and are removed with the manager.
/// </summary>
public static class FirstDayTutorial
{
    public const string RootName = "Tutorial";

    public sealed record Step(string Name, string Title, string Text, string Target, Approach From, string Button = "Next");

    public static readonly Step[] Steps =
    {
        new("TaskPanel", "Your task", "This line always shows what to do next. Click it or press Tab to read the mission again.", "TaskLine", Approach.Below),
        new("MapPanel", "The map", "The map shows where you are; the glowing marker is where your task waits. Press M for the big map.", "MinimapHud/Minimap", Approach.Right),
        new("TalkPanel", "Talk", "Walk up to someone and press T, or the Talk button that shows here, to start a conversation.", "AskControl/TalkButton", Approach.Left),
        new("PausePanel", "Pause", "Press Escape or this button to pause the game at any time. Good luck on your first day!", "PauseButton", Approach.Left, "Got it"),
    };

    /// <summary>Gives the level its tutorial when it is the first level of the jail story.</summary>
    public static void AttachTo(GameObject levelRoot, Modes mode, int level)
    {
        if (mode == Modes.Jail && level == 0) Build(levelRoot, Steps);
    }

    /// <summary>The HUD popup's root, where the panels go; null outside a scene with the screen manager.</summary>
    public static RectTransform? FindHud()
    {
        var ui = UIManager.instance;
        if (!Object.IsLive(ui)) return null;
        foreach (var p in ui!._Popups)
            if (p.Type == Popups.HUD && p.Popup) return p.Popup!.transform as RectTransform;
        return null;
    }

    public static TutorialManager? Build(GameObject levelRoot, IReadOnlyList<Step> steps)
    {
        var hud = FindHud();
        if (hud is null)
        {
            Debug.LogWarning("Tutorial: no HUD to show it on; the level plays without it.");
            return null;
        }
        var panels = Node(RootName, hud);
        Stretch(panels, 0f);

        var go = new GameObject(RootName);
        go.transform.SetParent(levelRoot.transform, false);
        go.AddComponent<TutorialPanels>().Panels = panels.gameObject;
        var tutorial = go.AddComponent<TutorialManager>();
        for (int i = 0; i < steps.Count; i++)
            tutorial.TutorialSequenceList.Add(StepPanel(panels, hud, steps[i], i, steps.Count));
        return tutorial;
    }

    static GameObject StepPanel(RectTransform parent, RectTransform hud, Step step, int index, int count)
    {
        var root = Node(step.Name, parent);
        Stretch(root, 0f);

        var target = hud.Find(step.Target) as RectTransform;
        if (target is null) Debug.LogWarning($"Tutorial: '{step.Name}' points at '{step.Target}', which the HUD does not have.");
        else
        {
            var ring = Ring(root);
            var pointer = Node("Pointer", root);
            pointer.anchorMin = pointer.anchorMax = pointer.pivot = new Vector2(0.5f, 0.5f);
            pointer.sizeDelta = new Vector2(ArrowSize, ArrowSize);
            var arrow = Icon("Arrow", pointer, UiIcons.Arrow, Gold);
            Centre(arrow.rectTransform, 0f, 0f, ArrowSize, ArrowSize);
            arrow.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3f, -3f);
            arrow.gameObject.AddComponent<HighLighter>();
            root.gameObject.AddComponent<ActionHighlighter>().actionButton = ring.gameObject;
            var follow = root.gameObject.AddComponent<TutorialPointer>();
            follow.Target = target;
            follow.Ring = ring;
            follow.Pointer = pointer;
            follow.From = step.From;
        }

        var card = Panel("Card", root, PanelColour, 1.2f);
        Centre(card.rectTransform, 0f, 20f, 960f, 300f);
        var accent = Panel("Accent", card.transform, Accent, 3f);
        Place(accent.rectTransform, 0f, 0f, 960f, 14f);
        accent.raycastTarget = false;
        var stepText = Label("Step", card.transform, $"{index + 1} / {count}", 28, Muted, TextAnchor.MiddleRight);
        Place(stepText.rectTransform, 760f, 34f, 160f, 44f);
        var title = Label("Title", card.transform, $"<b>{step.Title}</b>", 44, Accent, TextAnchor.MiddleLeft);
        Place(title.rectTransform, 40f, 30f, 700f, 56f);
        var text = Label("Text", card.transform, step.Text, 34, Ink, TextAnchor.UpperLeft);
        Place(text.rectTransform, 40f, 100f, 600f, 170f);
        var next = TextButton("NextButton", card.transform, step.Button, Green, 38, UiIcons.Arrow);
        Place((RectTransform)next.transform, 680f, 170f, 240f, 96f);
        // Escape presses the panel's button, so the key never leaves a panel stuck on screen.
        CloseOnEscape.Mark(root.gameObject, "Card/NextButton");
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    const float ArrowSize = 80f, Edge = 8f;

    /// <summary>A frame of four gold edges: the control inside stays visible and clickable.</summary>
    static RectTransform Ring(RectTransform parent)
    {
        var ring = Node("Ring", parent);
        ring.anchorMin = ring.anchorMax = ring.pivot = new Vector2(0.5f, 0.5f);
        (string, Vector2, Vector2, Vector2)[] edges =
        {
            ("Top", new(0f, 1f), new(1f, 1f), new(0f, Edge)),
            ("Bottom", new(0f, 0f), new(1f, 0f), new(0f, Edge)),
            ("Left", new(0f, 0f), new(0f, 1f), new(Edge, 0f)),
            ("Right", new(1f, 0f), new(1f, 1f), new(Edge, 0f)),
        };
        foreach (var (name, min, max, size) in edges)
        {
            var bar = Box(name, ring, UiIcons.White, Gold);
            bar.raycastTarget = false;
            var rt = bar.rectTransform;
            rt.anchorMin = min;
            rt.anchorMax = max;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.zero;
            rt.sizeDelta = size;
        }
        return ring;
    }
}

/// <summary>Where the arrow comes from toward its control.</summary>
public enum Approach { Left, Right, Below, Above }

/// <summary>Keeps a panel's ring around its control and the arrow beside it as the window changes.</summary>
public sealed class TutorialPointer : Component
{
    public RectTransform? Target, Ring, Pointer;
    public Approach From;
    /// <summary>Reference units between the arrow's nearest swing and the control, and around the control inside the ring.</summary>
    public float Gap = 16f, Margin = 24f;
    const float Swing = 100f, ArrowLength = 80f;

    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        if (!Target || !Ring || !Pointer) return;
        var area = Target!.GetWorldRect();
        var parent = Ring!.parent;
        float scale = parent is null ? 1f : Math.Abs(parent.lossyScale.x);
        if (scale <= 0f) scale = 1f;
        var centre = new Vector3(area.x + area.width * 0.5f, area.y + area.height * 0.5f, 0f);
        Ring.position = centre;
        Ring.sizeDelta = new Vector2(area.width / scale + 2f * Margin, area.height / scale + 2f * Margin);

        // The arrow points along +x of its node; the node is turned so +x runs toward the control.
        (Vector3 edge, Vector3 toward, float angle) = From switch
        {
            Approach.Right => (new Vector3(area.xMax, centre.y, 0f), new Vector3(-1f, 0f, 0f), 180f),
            Approach.Below => (new Vector3(centre.x, area.y, 0f), new Vector3(0f, 1f, 0f), 90f),
            Approach.Above => (new Vector3(centre.x, area.yMax, 0f), new Vector3(0f, -1f, 0f), -90f),
            _ => (new Vector3(area.x, centre.y, 0f), new Vector3(1f, 0f, 0f), 0f),
        };
        Pointer!.position = edge - toward * ((Margin + Gap + Swing + ArrowLength * 0.5f) * scale);
        Pointer.localRotation = Quaternion.Euler(0f, 0f, angle);
    }
}

/// <summary>Removes the tutorial's panels from the HUD when the tutorial ends or its level goes.</summary>
public sealed class TutorialPanels : Component
{
    public GameObject? Panels;

    protected override void OnDestroy()
    {
        if (Panels) Destroy(Panels);
    }
}
