/*
 * Checks that each UI icon listed here still has the pixels whose hash is pinned, and that loading
 * it by resource path yields the very sprite that UiIcons returns by name. Cases turns the pinned
 * table into theory rows; each row loads one icon, hashes its texture and then looks at its
 * painted flag. A separate fact compares the table's names with UiIcons.Names, so an icon cannot
 * be added or dropped on one side only.
 */
using System.Security.Cryptography;

namespace Ironyard.Engine.Tests.UI;

/// <summary>The icons are painted on first use; what they look like must not depend on when or how that happens.</summary>
public class IconPictureTests
{
    // SHA-256 (first 16 hex digits) of each icon's RGBA bytes as first drawn, before painting became lazy.
    static readonly (string name, string hash)[] Pictures =
    {
        ("white", "8667E718294E9E0D"), ("circle", "F161788F06995CC9"), ("panel", "0F218219AB5513B0"),
        ("coin", "DD1B77DBCDD54AE8"), ("gem", "C70A965F68865256"), ("lock", "0974CCFCE14095DA"),
        ("ad", "F94EF4BBC7C5D6C7"), ("star", "3B427D7961A92A23"), ("wantedstar", "C7343E12205519E7"),
        ("arrow", "B3E434D1F0F4B5D3"), ("pause", "52DB076D2B0638B9"), ("gear", "3D94F1C665A39811"),
        ("check", "8E7BC6586773D3FB"), ("close", "58C2BD5F943847C8"),
    };

    public static IEnumerable<object[]> Cases => Pictures.Select(p => new object[] { p.name, p.hash });

    static string Hash(Sprite s)
    {
        var px = s.texture.GetPixels32();
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            // Four bytes a pixel, red first, in the order GetPixels32 returns them: pixel 2 fills
            // bytes 8 to 11. The pinned hashes depend on this order.
            bytes[i * 4] = px[i].r;
            bytes[i * 4 + 1] = px[i].g;
            bytes[i * 4 + 2] = px[i].b;
            bytes[i * 4 + 3] = px[i].a;
        }
        return Convert.ToHexString(SHA256.HashData(bytes))[..16];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lazily_painted_icon_is_the_same_picture_as_before_and_the_same_sprite_by_path(string name, string hash)
    {
        using var harness = new EngineHarness(physics: false);
        UiIcons.RegisterResources();
        var byPath = Resources.Load<Sprite>("UI/Icons/" + name);
        Assert.NotNull(byPath);
        Assert.Same(UiIcons.Get(name), byPath);
        Assert.Equal(hash, Hash(byPath!));
        Assert.True(UiIcons.IsPainted(name));
    }

    [Fact]
    public void Every_icon_has_its_picture_pinned()
    {
        // Both sides are sorted, so only the set of names matters, not their order.
        Assert.Equal(UiIcons.Names.OrderBy(n => n), Pictures.Select(p => p.name).OrderBy(n => n));
    }
}
