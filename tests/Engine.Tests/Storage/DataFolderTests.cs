/*
 * Pins the order in which DataFolder.Resolve chooses a folder: a non-empty override, then an
 * absolute XDG_DATA_HOME, then the home folder. The environment comes in as a function and home as
 * an argument, so the cases need no change to the real process environment.
 */
namespace Ironyard.Engine.Tests.Storage;

public class DataFolderTests
{
    public static TheoryData<string?, string?, string?, string> Resolutions => new()
    {
        // override, XDG_DATA_HOME, home → folder
        { "/srv/saves", "/xdg", "/home/zoe", "/srv/saves" },
        { "~/saves", null, "/home/zoe", "/home/zoe/saves" },
        { null, "/xdg", "/home/zoe", "/xdg/ironyard" },
        { "", "/xdg/", "/home/zoe", "/xdg/ironyard" },
        { null, "relative/xdg", "/home/zoe", "/home/zoe/.local/share/ironyard" }, // XDG: relative is ignored
        { null, "", "/home/zoe", "/home/zoe/.local/share/ironyard" },
        { null, null, "/home/zoe", "/home/zoe/.local/share/ironyard" },
    };

    [Theory, MemberData(nameof(Resolutions))]
    public void Resolves_override_then_xdg_then_home(string? overrideFolder, string? xdg, string? home, string expected)
    {
        Func<string, string?> env = name => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolder.Resolve(overrideFolder, env, home));
    }

    [Fact]
    public void A_relative_override_is_made_absolute_against_the_working_folder()
    {
        string resolved = DataFolder.Resolve("saves", _ => null, "/home/zoe");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    [Fact]
    public void Without_any_home_the_error_says_what_to_set()
    {
        // With override, variable and home absent there is nothing to build a path from, so the
        // call throws instead of guessing.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null, null));
        Assert.Contains("--data-dir", e.Message);
    }
}
