/*
 * Runs the game on a virtual 1920×1080 screen and checks by screenshot that fullscreen covers it,
 * once asked for by option and once by the F11 key. Both ways share one loop: start through
 * xvfb-run, read the picture with WindowedSandboxTests.Png, then sample points that a 1280×720
 * picture would not reach.
 */
namespace Ironyard.Game.Tests.App;

/// <summary>Fullscreen on a screen larger than the window: the 3D view and the interface cover the whole framebuffer.</summary>
public class WindowedFramebufferTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-fullscreen-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [XvfbFact]
    public void Fullscreen_from_the_start_or_by_F11_fills_the_screen()
    {
        string script = Path.Combine(_dir.FullName, "f11.txt");
        // The waits give the window time to open before the key and to change size before quit
        // ends the run.
        File.WriteAllText(script, "wait 0.3\nkey F11 tap\nwait 1\nquit\n");
        var ways = new (string name, string[] args)[]
        {
            ("--fullscreen", new[] { "--fullscreen", "--frames", "90" }),
            ("F11", new[] { "--script", script }),
        };
        foreach (var (name, extra) in ways)
        {
            // Trim turns --fullscreen into fullscreen and leaves F11 alone, so each way has its
            // own picture and data folder.
            string shot = Path.Combine(_dir.FullName, name.Trim('-') + ".png");
            var args = new List<string>
            {
                "-a", "-s", "-screen 0 1920x1080x24", "dotnet", GameProcess.AppDll,
                "--scene", "sandbox", "--vsync", "off", "--screenshot", shot,
                "--data-dir", Path.Combine(_dir.FullName, "data-" + name.Trim('-')),
            };
            args.AddRange(extra);
            var (code, stdout, stderr) = GameProcess.Run(XvfbFactAttribute.XvfbRun!, args, 120_000);
            Assert.True(code == 0, $"{name}: exit {code}\n{stdout}\n{stderr}");

            var image = WindowedSandboxTests.Png.Read(shot);
            Assert.Equal((1920, 1080), (image.Width, image.Height));
            // Sky along the whole top edge: a view still sized for the 1280×720 window leaves the top and the right black.
            foreach (int x in new[] { 40, 960, 1880 })
            {
                // Pixel takes a row-major index: row 12 at x 1880 is 1880 + 1920 × 12 = 24920.
                var sky = image.Pixel(x + image.Width * 12);
                Assert.True(sky.B > sky.R && sky.B > 150, $"{name}: no sky at the top, x {x} ({sky})");
            }
            var groundRight = image.Pixel(1880 + image.Width * (image.Height - 40));
            Assert.True(groundRight.G > groundRight.B, $"{name}: no lit ground at the bottom right ({groundRight})");
        }
    }
}
