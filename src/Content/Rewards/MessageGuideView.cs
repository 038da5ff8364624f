/*
 * Keeps a painted portrait in step with a MessageBox by listening to its GirlToggle event. Build
 * creates the icon hidden, puts this component on the box's own object and subscribes Toggle.
 * Toggle works the state out afresh from the box on each call instead of flipping it, so a
 * repeated event does no harm. The portrait is painted once and kept in a static field for later
 * builds.
 */
using Ironyard.Content.Scenes;
using Ironyard.Game.Flow;
using static Ironyard.Content.Scenes.MenuWidgets;

namespace Ironyard.Content.Rewards;

/// <summary>
/// The guide who stands beside the message box and delivers its messages. The box raises its
/// toggle when a message shows and when it is answered; the guide follows whether a message of
/// the game (not the quit prompt) is up.
/// </summary>
public class MessageGuideView : Component
{
    public MessageBox? Box;
    public GameObject? Guide;

    public void Toggle()
    {
        if (!Guide) return;
        // A missing box counts as no message and hides the guide. activeSelf reads the box's own
        // switch, whatever its parents' state.
        bool up = Box && Box!.gameObject.activeSelf && Box.Type == MessageBoxType.Message;
        Guide!.SetActive(up);
    }

    public static MessageGuideView Build(MessageBox box)
    {
        var root = (RectTransform)box.transform;
        var guide = Icon("Guide", root, Portrait(), Color.white);
        Centre(guide.rectTransform, -660f, 40f, 280f, 280f);
        guide.gameObject.SetActive(false);
        var view = root.gameObject.AddComponent<MessageGuideView>();
        view.Box = box;
        view.Guide = guide.gameObject;
        box.GirlToggle.AddListener(view.Toggle);
        return view;
    }

    static Sprite? _portrait;

    /// <summary>A round portrait painted by code: a girl with dark hair in an orange jacket.</summary>
    static Sprite Portrait()
    {
        if (_portrait is not null) return _portrait;
        const int n = 128;
        var px = new Color32[n * n];
        var bg = new Color32(40, 60, 96, 255);
        var rim = new Color32(245, 158, 18, 255);
        var skin = new Color32(238, 196, 160, 255);
        var hair = new Color32(52, 34, 28, 255);
        var jacket = new Color32(226, 112, 30, 255);
        var eye = new Color32(30, 30, 36, 255);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Pixel centres map to -1..1 with v pointing up: x = 0 gives about -0.992 and x = 127
            // about 0.992. Pixels at r of 1 or more stay transparent, which makes the picture
            // round.
            float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
            float r = Mathf.Sqrt(u * u + v * v);
            Color32 c = new(0, 0, 0, 0);
            if (r < 1f)
            {
                c = r > 0.92f ? rim : bg;
                float hx = u, hy = v - 0.12f;
                bool hairBack = hx * hx / 0.23f + (hy + 0.12f) * (hy + 0.12f) / 0.30f < 1f && v > -0.45f;
                bool body = v < -0.38f && u * u / 0.42f + (v + 1.05f) * (v + 1.05f) / 0.45f < 1f;
                bool head = hx * hx / 0.12f + hy * hy / 0.16f < 1f;
                bool fringe = head && hy > 0.18f + 0.1f * Mathf.Sin(hx * 9f);
                bool eyes = (Mathf.Pow(hx - 0.13f, 2f) + Mathf.Pow(hy - 0.02f, 2f) < 0.0018f) || (Mathf.Pow(hx + 0.13f, 2f) + Mathf.Pow(hy - 0.02f, 2f) < 0.0018f);
                // A thin arc of a circle of radius 0.18, cut off above hy = -0.12 so only its
                // bottom remains.
                bool smile = Mathf.Abs(Mathf.Sqrt(hx * hx + (hy + 0.02f) * (hy + 0.02f)) - 0.18f) < 0.018f && hy < -0.12f;
                // Later layers overwrite earlier ones, so this order puts the face over hair and
                // jacket, and the fringe over the face. Only the jacket reaches the rim, hence its
                // extra radius test.
                if (hairBack) c = hair;
                if (body && r < 0.92f) c = jacket;
                if (head) c = skin;
                if (fringe) c = hair;
                if (eyes || smile) c = eye;
            }
            px[y * n + x] = c;
        }
        var t = new Texture2D(n, n) { name = "guide", wrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(px);
        t.Apply();
        return _portrait = Sprite.Create(t);
    }
}
