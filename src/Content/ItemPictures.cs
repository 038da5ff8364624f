using Ironyard.Game.Store;

namespace Ironyard.Content;

/// <summary>
/// Pictures for the catalogue's items, drawn by code: a coloured badge with an icon that
/// fits the item's kind, registered under each item's "ItemsImage/…" path and made on
/// first use.
/// </summary>
public static class ItemPictures
{
    const int Size = 96;

    public static void Install()
    {
        var catalogue = Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue);
        if (catalogue is null) return;
        foreach (var path in Paths(catalogue).Distinct())
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            Resources.RegisterFactory(path, () => Draw(name));
        }
    }

    static IEnumerable<string> Paths(object record)
    {
        // The catalogue nests items in tabs and lists; every "ItemsImage/…" text in it names one picture.
        var stack = new Stack<object>();
        stack.Push(record);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o is ItemCost item)
            {
                if (item.ItemImage.StartsWith("ItemsImage/", StringComparison.Ordinal)) yield return item.ItemImage;
                continue;
            }
            if (o is string) continue;
            if (o is System.Collections.IEnumerable list) { foreach (var x in list) if (x is not null) stack.Push(x); continue; }
            foreach (var f in o.GetType().GetFields())
            {
                var v = f.GetValue(o);
                if (v is string text) { if (text.StartsWith("ItemsImage/", StringComparison.Ordinal)) yield return text; }
                else if (v is not null && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum) stack.Push(v);
            }
        }
    }

    static Sprite IconFor(string name)
    {
        string n = name.ToLowerInvariant();
        if (n.Contains("lock") || n.Contains("key")) return UiIcons.Lock;
        if (n.Contains("rope") || n.Contains("crowbar") || n.Contains("arrow")) return UiIcons.Arrow;
        if (n.Contains("drink") || n.Contains("smoke") || n.Contains("boost")) return UiIcons.Star;
        if (n.Contains("disguise") || n.Contains("gloves")) return UiIcons.Check;
        if (n.Contains("bag")) return UiIcons.Coin;
        if (n.StartsWith("hair") || n.StartsWith("top") || n.StartsWith("trousers") || n.StartsWith("shoes") || n.Contains("sneaker")) return UiIcons.Star;
        return UiIcons.Gear;
    }

    static Sprite Draw(string name)
    {
        var badge = UiIcons.Circle;
        var icon = IconFor(name);
        // A colour of its own per item, from its name, so tiles tell apart at a glance.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        var tone = Color.HSVToRGB((h % 360) / 360f, 0.55f, 0.85f);
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
            var b = Sample(badge, u, v);
            var back = new Color(tone.r, tone.g, tone.b, b.a);
            // The icon sits in the middle 70 % of the badge.
            float iu = (u - 0.15f) / 0.7f, iv = (v - 0.15f) / 0.7f;
            var front = iu is >= 0f and <= 1f && iv is >= 0f and <= 1f ? Sample(icon, iu, iv) : Color.clear;
            float a = front.a;
            pixels[y * Size + x] = new Color(
                back.r * (1f - a) + front.r * a, back.g * (1f - a) + front.g * a, back.b * (1f - a) + front.b * a,
                Mathf.Max(back.a, a));
        }
        var t = new Texture2D(Size, Size) { name = "item-" + name, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels(pixels);
        t.Apply();
        return Sprite.Create(t);
    }

    static Color Sample(Sprite s, float u, float v)
    {
        var r = s.rect;
        int x = Mathf.Clamp((int)(r.x + u * r.width), 0, s.texture.width - 1);
        int y = Mathf.Clamp((int)(r.y + v * r.height), 0, s.texture.height - 1);
        return s.texture.GetPixel(x, y);
    }
}
