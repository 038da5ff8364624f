namespace Ironyard.Kits.TouchInput;

/// <summary>
/// On-screen driving controls for one vehicle kind: steering on the bottom left, the rest on the
/// bottom right, each a <see cref="VirtualKeyButton"/> holding the key the vehicle reads. Clicked
/// or touched, they drive like the keys.
/// </summary>
public static class VehicleButtonPanel
{
    public const float ButtonSize = 118f, Gap = 22f, Edge = 48f;

    /// <summary>Builds the panel under <paramref name="hud"/> (a full-screen rectangle); returns its root.</summary>
    public static RectTransform Build(RectTransform hud, VehicleKind kind)
    {
        var go = new GameObject("VehicleButtons_" + kind, typeof(RectTransform));
        var root = (RectTransform)go.transform;
        root.SetParent(hud, false);
        root.StretchInParent(0f);
        var keys = VehicleKeyScheme.OnScreenKeys(kind);
        float step = ButtonSize + Gap;
        // The first two steer (left side); the rest sit in rows of three from the right edge.
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, label) = keys[i];
            Vector2 anchor, pos;
            if (i < 2)
            {
                anchor = new Vector2(0f, 0f);
                pos = new Vector2(Edge + ButtonSize / 2f + i * step, Edge + ButtonSize / 2f);
            }
            else
            {
                int j = i - 2;
                anchor = new Vector2(1f, 0f);
                pos = new Vector2(-(Edge + ButtonSize / 2f + (j % 3) * step), Edge + ButtonSize / 2f + (j / 3) * step);
            }
            var b = VirtualKeyButton.Build(root, "Key_" + key, key, label, Vector2.zero, ButtonSize);
            var rt = (RectTransform)b.transform;
            rt.anchorMin = rt.anchorMax = anchor;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = pos;
        }
        return root;
    }
}
