/*
 * Opens the real window on a virtual screen and judges the result by the screenshot the game
 * writes. XvfbFactAttribute skips such tests where xvfb-run is not on the PATH, and its XvfbRun
 * path is also the program the tests start. The nested Png class turns the file into raw pixels:
 * Read walks the chunks, inflates the image data and passes it to Unfilter, after which Pixel can
 * be asked for colours. The window test without a display needs no xvfb-run and checks the exit
 * code instead.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Ironyard.Game.Tests.App;

/// <summary>A test that opens the real window: it runs only where Xvfb can give it a screen.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public XvfbFactAttribute()
    {
        if (XvfbRun is null) Skip = "xvfb-run is not installed (Debian package xvfb): no virtual screen to open the window on.";
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when PATH is unset or no folder holds the name.
    /// </summary>
    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>The window, the 3D pass and the interface on a virtual screen, checked through the screenshot.</summary>
public class WindowedSandboxTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ironyard-window-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    static (int code, string stdout, string stderr) Run(string program, IEnumerable<string> args, Action<ProcessStartInfo>? setup = null) =>
        GameProcess.Run(program, args, 120_000, setup);

    static string AppDll => GameProcess.AppDll;

    [XvfbFact]
    public void The_sandbox_renders_a_lit_scene_with_a_picture_that_is_neither_blank_nor_uniform()
    {
        string shot = Path.Combine(_dir.FullName, "sandbox.png");
        var (code, stdout, stderr) = Run(XvfbFactAttribute.XvfbRun!, new[]
        {
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppDll,
            "--scene", "sandbox", "--frames", "120", "--vsync", "off", "--screenshot", shot,
            "--data-dir", Path.Combine(_dir.FullName, "data"),
        });

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("Window drew 120 frames", stdout);
        var image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var pixels = Enumerable.Range(0, image.Width * image.Height).Select(image.Pixel).ToArray();
        Assert.True(pixels.Distinct().Count() > 500, "the picture has almost no colours: nothing was drawn");
        // The mean of the three channels over the picture; the range below rules out one that is
        // nearly black or nearly white.
        double mean = pixels.Average(p => p.R + p.G + p.B) / 3.0;
        Assert.InRange(mean, 30.0, 230.0);

        // The 3D pass ran: the sky colour fills the top and the lit ground differs from it below.
        var top = image.Pixel(image.Width / 2 + image.Width * 5);
        Assert.True(top.B > top.R && top.B > 150, $"no sky at the top ({top})");
        // Row 0 is the top, so this is 40 rows above the lower edge: 640 + 1280 × 680 = 871040.
        var ground = image.Pixel(image.Width / 2 + image.Width * (image.Height - 40));
        Assert.True(ground.G > ground.B, $"no lit ground at the bottom ({ground})");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_4_without_crashing()
    {
        // DISPLAY is removed from the child's environment alone, and --headless is left out so
        // that the game does try to open a window.
        var (code, _, stderr) = Run("dotnet", new[] { AppDll, "--frames", "5", "--data-dir", Path.Combine(_dir.FullName, "data") },
            psi => psi.Environment.Remove("DISPLAY"));
        Assert.Equal(4, code);
        Assert.Contains("no display", stderr);
    }

    /// <summary>Just enough PNG to read what the game writes: 8-bit RGB or RGBA, not interlaced.</summary>
    internal sealed class Png
    {
        public int Width, Height, Channels;
        public byte[] Data = Array.Empty<byte>();

        /// <summary>
        /// The index counts pixels, not bytes: with four channels pixel 10 starts at byte 40. Alpha
        /// is left out of the result.
        /// </summary>
        public (byte R, byte G, byte B) Pixel(int index)
        {
            int o = index * Channels;
            return (Data[o], Data[o + 1], Data[o + 2]);
        }

        public static Png Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
            var png = new Png();
            // The compressed stream may be split over several IDAT chunks, so the bodies are
            // joined here and inflated after the loop.
            var idat = new MemoryStream();
            int colourType = 0;
            for (int pos = 8; pos < bytes.Length;)
            {
                // A chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte
                // checksum, which is not verified. An IHDR body of 13 bytes thus moves pos from 8
                // to 8 + 12 + 13 = 33.
                int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
                var body = bytes.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    png.Width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body);
                    png.Height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Byte 8 is the bit depth and byte 12 the interlace method; Unfilter relies on
                    // whole bytes per channel and rows in plain order.
                    Assert.Equal(8, body[8]);
                    colourType = body[9];
                    Assert.Equal(0, body[12]);
                }
                else if (type == "IDAT") idat.Write(body);
                else if (type == "IEND") break;
                pos += 12 + len;
            }
            png.Channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
            // Writing left the position at the end; without the rewind the decompressor would find
            // nothing to read.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var raw = new MemoryStream();
            z.CopyTo(raw);
            png.Data = Unfilter(raw.ToArray(), png.Width, png.Height, png.Channels);
            return png;
        }

        /// <summary>
        /// Undoes the PNG row filters. Each raw row has one filter byte before its pixels, so 1280
        /// RGB pixels take 3841 bytes in raw and 3840 in img.
        /// </summary>
        static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
        {
            int stride = w * bpp;
            var img = new byte[stride * h];
            for (int y = 0; y < h; y++)
            {
                int filter = raw[y * (stride + 1)];
                int src = y * (stride + 1) + 1, dst = y * stride;
                for (int x = 0; x < stride; x++)
                {
                    // The neighbours left, above and above left come from img, not raw, because
                    // filters refer to restored bytes; this is why rows go top down and bytes left
                    // to right. Outside the picture they count as 0.
                    int a = x >= bpp ? img[dst + x - bpp] : 0;
                    int b = y > 0 ? img[dst - stride + x] : 0;
                    int c = x >= bpp && y > 0 ? img[dst - stride + x - bpp] : 0;
                    int v = raw[src + x];
                    // The cast keeps the low eight bits, as the format's modulo 256 sums need: 200
                    // + 100 gives 44.
                    img[dst + x] = (byte)(filter switch
                    {
                        0 => v,
                        1 => v + a,
                        2 => v + b,
                        3 => v + (a + b) / 2,
                        4 => v + Paeth(a, b, c),
                        _ => throw new InvalidDataException($"filter {filter}"),
                    });
                }
            }
            return img;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 50, b 60,
        /// c 50 the estimate is 60, the distances are 10, 0 and 10, and b is chosen.
        /// </summary>
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
