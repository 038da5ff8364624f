using System.Diagnostics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Ironyard.Engine.Raylib;

/// <summary>
/// The interface fonts: the system's sans-serif TrueType font found through fontconfig
/// (regular and bold, Latin-1), loaded at two atlas sizes so small and large text both stay
/// sharp; without one, raylib's built-in font. It also measures text for the interface layout.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    const int SmallAtlas = 32;
    const int LargeAtlas = 80;

    RlFont _regularSmall, _regularLarge, _boldSmall, _boldLarge;
    readonly bool _builtIn;
    readonly bool _boldFromRegular;
    bool _disposed;

    /// <summary>Where the regular face came from, or "built-in".</summary>
    public string Source { get; }

    RaylibFonts(string? regular, string? bold)
    {
        if (regular is null)
        {
            _builtIn = true;
            _regularSmall = _regularLarge = _boldSmall = _boldLarge = Raylib_cs.Raylib.GetFontDefault();
            Source = "built-in";
            return;
        }
        _regularSmall = Load(regular, SmallAtlas);
        _regularLarge = Load(regular, LargeAtlas);
        if (bold is not null)
        {
            _boldSmall = Load(bold, SmallAtlas);
            _boldLarge = Load(bold, LargeAtlas);
        }
        else
        {
            _boldSmall = _regularSmall;
            _boldLarge = _regularLarge;
            _boldFromRegular = true;
        }
        Source = regular;
    }

    static Task<(string? regular, string? bold)>? _lookup;

    /// <summary>
    /// Asks fontconfig for the faces on worker threads (two short child processes, nothing of
    /// the engine), so the answer is there when <see cref="Load"/> runs after the window opens.
    /// </summary>
    public static void BeginLookup()
    {
        _lookup ??= Task.Run(() =>
        {
            var bold = Task.Run(() => Find("sans:bold"));
            string? regular = Find("sans");
            return (regular, bold.Result);
        });
    }

    /// <summary>Loads the fonts; call once the window (and its GL context) is open.</summary>
    public static RaylibFonts Load()
    {
        BeginLookup();
        string? regular = null, bold = null;
        try { (regular, bold) = _lookup!.Result; }
        catch (AggregateException e) { Debug.LogWarning($"Looking up the fonts failed ({e.InnerException?.Message}); using the built-in font."); }
        if (regular is not null && bold == regular) bold = null;
        try
        {
            var fonts = new RaylibFonts(regular, bold);
            if (!fonts._builtIn && !Raylib_cs.Raylib.IsFontValid(fonts._regularLarge))
            {
                fonts.Dispose();
                Debug.LogWarning($"The font {regular} did not load; using the built-in font.");
                return new RaylibFonts(null, null);
            }
            Debug.Log(fonts._builtIn
                ? "No TrueType font found (install fonts-dejavu-core); using the built-in font."
                : $"Interface font: {regular}{(bold is null ? "" : $", bold {bold}")}.");
            return fonts;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Loading fonts failed ({e.Message}); using the built-in font.");
            return new RaylibFonts(null, null);
        }
    }

    static RlFont Load(string path, int size)
    {
        // Latin-1: accents in names and currency signs draw as themselves, not as '?'.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The file fontconfig picks for a pattern, or a well-known path, or null.</summary>
    static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && IsTrueType(file)) return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: try the usual place below.
        }
        string fallback = pattern.Contains("bold")
            ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
            : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(fallback) ? fallback : null;
    }

    static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The atlas to draw a run of this pixel size with.</summary>
    internal RlFont For(bool bold, float pixelSize) =>
        bold ? (pixelSize <= SmallAtlas * 1.25f ? _boldSmall : _boldLarge) : (pixelSize <= SmallAtlas * 1.25f ? _regularSmall : _regularLarge);

    /// <summary>Extra spacing between glyphs at this size: the built-in font wants a tenth of the size.</summary>
    internal float Spacing(float size) => _builtIn ? size / 10f : 0f;

    /// <summary>Bold faked by a second pass one pixel over, when there is no bold face.</summary>
    internal bool FakeBold => _boldFromRegular || _builtIn;

    public float Width(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return 0f;
        if (_disposed) return MonospaceTextMeasurer.Instance.Width(text, fontSize, bold);
        // Measured on the large atlas at a fixed size and scaled: advances are proportional to the size.
        var font = bold ? _boldLarge : _regularLarge;
        float w = Raylib_cs.Raylib.MeasureTextEx(font, text, LargeAtlas, Spacing(LargeAtlas)).X;
        float width = w * fontSize / LargeAtlas;
        return bold && FakeBold ? width + text.Length * fontSize * 0.02f : width;
    }

    public float LineHeight(float fontSize) => fontSize * MonospaceTextMeasurer.LineFactor;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_builtIn) return;
        var unique = new HashSet<uint>();
        foreach (var f in new[] { _regularSmall, _regularLarge, _boldSmall, _boldLarge })
            if (unique.Add(f.Texture.Id)) Raylib_cs.Raylib.UnloadFont(f);
    }
}
