/*
 * Checks the pictures behind the "ItemsImage/" paths of the store catalogue: that they load, that
 * they differ in pixels and in outline, and that they stand on a clear ground. The paths are taken
 * from the raw JSON text by pattern, and the pictures come from Resources as sprites. Each test
 * installs the game content before its first load.
 */
using System.Text.RegularExpressions;
using Ironyard.Game.Store;

namespace Ironyard.Content.Tests;

public class ItemPictureTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    /// <summary>Every "ItemsImage/…" text of the shipped catalogue file: items, tabs and stat icons.</summary>
    static List<string> CataloguePaths()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", ContentPaths.StoreCatalogue + ".json"));
        return Regex.Matches(json, "\"(ItemsImage/[^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
    }

    [Fact]
    public void Every_item_picture_of_the_catalogue_is_there()
    {
        GameContent.Install();
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", ContentPaths.StoreCatalogue + ".json"));
        // Narrower than CataloguePaths: just the values of "ItemImage" keys, with exactly one
        // space after the colon. The NotEmpty check stops the loop from passing on nothing if that
        // layout changes.
        var paths = Regex.Matches(json, "\"ItemImage\": \"(ItemsImage/[^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(paths);
        foreach (var p in paths)
        {
            var sprite = Resources.Load<Sprite>(p);
            Assert.True(sprite is not null, $"no picture for {p}");
            Assert.True(sprite!.texture.width > 0);
        }
    }

    [Fact]
    public void Every_catalogue_path_has_a_drawing_of_its_own_and_no_two_pictures_are_alike()
    {
        GameContent.Install();
        var paths = CataloguePaths();
        // Sorting both sides compares them as sets: a path found in the text but not by
        // ItemPictures.Paths fails, and so does the reverse.
        Assert.Equal(paths.OrderBy(p => p), ItemPictures.Paths(Resources.Load<StoreItemsDataAsset>(ContentPaths.StoreCatalogue)!).Distinct().OrderBy(p => p));
        var byHash = new Dictionary<string, string>();
        var masks = new Dictionary<string, bool[]>();
        foreach (var path in paths)
        {
            string name = path["ItemsImage/".Length..];
            Assert.True(ItemPictures.HasDrawing(name), $"{name} falls back to the stand-in tag");
            var px = Resources.Load<Sprite>(path)!.texture.GetPixels32();
            // Hashing the RGBA bytes finds exact twins with one lookup per picture, and keeping
            // the name lets a failure report both.
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(px.SelectMany(c => new[] { c.r, c.g, c.b, c.a }).ToArray()));
            Assert.False(byHash.TryGetValue(hash, out var twin), $"{name} is the same picture as {twin}");
            byHash[hash] = name;
            // The mask keeps only whether a pixel is more than half opaque, so a change of colour
            // alone leaves it the same.
            masks[name] = px.Select(c => c.a > 127).ToArray();
        }

        // Shapes, not recolours: no two outlines match either.
        var names = masks.Keys.ToList();
        // Starting j after i compares each pair once and never a picture with itself.
        for (int i = 0; i < names.Count; i++)
        for (int j = i + 1; j < names.Count; j++)
        {
            var (a, b) = (masks[names[i]], masks[names[j]]);
            int differ = a.Zip(b).Count(t => t.First != t.Second);
            Assert.True(differ > 200, $"{names[i]} and {names[j]} share a silhouette ({differ} pixels differ)");
        }
    }

    [Fact]
    public void No_picture_is_a_badge_disc_the_drawing_is_the_thing_on_a_clear_ground()
    {
        GameContent.Install();
        int size = ItemPictures.Size;
        foreach (var path in CataloguePaths())
        {
            var px = Resources.Load<Sprite>(path)!.texture.GetPixels32();
            int covered = 0, inDisc = 0, both = 0;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool solid = px[y * size + x].a > 127;
                // Maps pixel centres to −1…1 on both axes: with a size of 4, x = 0 gives −0.75 and
                // x = 3 gives 0.75. The disc then has a radius of about 0.98, nearly touching the
                // edges.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                bool disc = u * u + v * v < 0.96f;
                if (solid) covered++;
                if (disc) inDisc++;
                if (solid && disc) both++;
            }
            float fill = covered / (float)(size * size);
            Assert.InRange(fill, 0.08f, 0.8f);
            // Shared area over combined area: 60 solid pixels, 75 in the disc and 50 in both give
            // 50 / 85, about 0.59. A filled circle comes near 1, while a small shape inside the
            // disc stays low.
            float overlap = both / (float)(covered + inDisc - both);
            Assert.True(overlap < 0.9f, $"{path} is a disc ({overlap:0.00} of it)");
            // Clear corners: the picture sits on the tile, not on a backing of its own.
            foreach (int corner in new[] { 0, size - 1, size * (size - 1), size * size - 1 })
                Assert.Equal(0, px[corner].a);
        }
    }
}
