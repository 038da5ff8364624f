using Ironyard.Content.Ui;
using Ironyard.Game.Flow;

namespace Ironyard.Content.Scenes;

/// <summary>
/// The opening cutscene: a camera flies over the prison yard at dusk while two lines of
/// dialogue play, then the scene hands over to the first jail level. The skip button asks
/// for a rewarded advertisement through the cutscene manager.
/// </summary>
public static class CutSceneScene
{
    public const string Name = "CutScene";

    /// <summary>Length of the fly-over; when it ends the cutscene has played out.</summary>
    public const float Duration = 9f;

    public static readonly string[] Lines =
    {
        "Ironyard State Prison. Lights out in ten minutes.",
        "They say nobody gets out of the yard. Tonight, somebody will.",
    };

    public static void Build(Scene scene)
    {
        YardScene.Build(Modes.Jail);
        RenderSettings.ambientLight = new Color(0.30f, 0.28f, 0.36f);
        RenderSettings.fogColor = new Color(0.45f, 0.38f, 0.48f);

        var cam = Camera.main ?? Object.FindObjectOfType<Camera>();
        if (cam)
        {
            cam!.backgroundColor = RenderSettings.fogColor;
            var orbit = cam.GetComponent<YardCamera>();
            if (orbit) Object.DestroyImmediate(orbit);
            cam.gameObject.AddComponent<FlyOverCamera>();
        }

        var canvasGo = new GameObject("CutsceneCanvas", typeof(RectTransform));
        // Under the screen manager's canvas: the pause and its settings draw over the letterbox.
        canvasGo.AddComponent<Canvas>().sortingOrder = -1;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvasGo.transform;

        // Letterbox bars and the subtitle strip.
        var top = ContentUi.Box("TopBar", root, UiIcons.White, Color.black);
        Bar(top.rectTransform, 1f);
        var bottom = ContentUi.Box("BottomBar", root, UiIcons.White, Color.black);
        Bar(bottom.rectTransform, 0f);
        var line = ContentUi.Label("DialogText", bottom.transform, Lines[0], 44, new Color(0.96f, 0.95f, 0.90f), TextAnchor.MiddleCenter);
        ContentUi.Stretch(line.rectTransform, 120f, 10f);

        var skip = ContentUi.MakeButton("SkipButton", root, "Skip", new Color(0.20f, 0.22f, 0.28f, 0.9f));
        var srt = (RectTransform)skip.transform;
        srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(1f, 1f);
        srt.anchoredPosition = new Vector2(-40f, -180f);
        srt.sizeDelta = new Vector2(220f, 80f);
        var adIcon = ContentUi.Box("Ad", skip.transform, UiIcons.Ad, Color.white);
        var art = adIcon.rectTransform;
        art.anchorMin = art.anchorMax = art.pivot = new Vector2(0f, 0.5f);
        art.anchoredPosition = new Vector2(16f, 0f);
        art.sizeDelta = new Vector2(44f, 44f);
        adIcon.raycastTarget = false;

        var director = new GameObject("Cutscene");
        var manager = director.AddComponent<CutsceneManager>();
        manager.CutScenes.Add(canvasGo);
        var dialog = director.AddComponent<Cutscene_Dialog>();
        dialog.dialogtext = line;
        dialog.message = Lines;
        skip.onClick.AddListener(manager.SkipButton);
        director.AddComponent<CutsceneTimeline>();
    }

    static void Bar(RectTransform rt, float y)
    {
        rt.anchorMin = new Vector2(0f, y);
        rt.anchorMax = new Vector2(1f, y);
        rt.pivot = new Vector2(0.5f, y);
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = new Vector2(0f, 150f);
    }
}

/// <summary>The cutscene's authored timing: the second line halfway, the hand-over at the end.</summary>
public sealed class CutsceneTimeline : Component
{
    protected override void Start()
    {
        Invoke("NextLine", CutSceneScene.Duration / 2f);
        Invoke("PlayedOut", CutSceneScene.Duration);
    }

    void NextLine() => GetComponent<Cutscene_Dialog>()?.CallNext_Dialog();

    void PlayedOut() => GetComponent<CutsceneManager>()?.ShiftSceneOnCutSceneComplete();
}

/// <summary>A slow crane move from outside the wall over the yard towards the cell block.</summary>
public sealed class FlyOverCamera : Component
{
    static readonly Vector3 From = new(-46f, 26f, -52f), To = new(-6f, 9f, -4f);
    static readonly Vector3 LookFrom = new(0f, 2f, 0f), LookTo = new(0f, 3f, 18f);
    float _t;

    protected override void LateUpdate()
    {
        _t = Mathf.Min(1f, _t + Time.deltaTime / CutSceneScene.Duration);
        float k = Mathf.SmoothStep(0f, 1f, _t);
        transform.position = Vector3.Lerp(From, To, k);
        transform.LookAt(Vector3.Lerp(LookFrom, LookTo, k));
    }
}
