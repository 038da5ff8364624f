using System.Text.RegularExpressions;

namespace Ironyard.Content.Tests;

public class ItemPictureTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void Every_item_picture_of_the_catalogue_is_there()
    {
        GameContent.Install();
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", ContentPaths.StoreCatalogue + ".json"));
        var paths = Regex.Matches(json, "\"ItemImage\": \"(ItemsImage/[^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(paths);
        foreach (var p in paths)
        {
            var sprite = Resources.Load<Sprite>(p);
            Assert.True(sprite is not null, $"no picture for {p}");
            Assert.True(sprite!.texture.width > 0);
        }
    }
}
