namespace Ironyard.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

public enum TextureFormat { RGBA32, RGB24, ARGB32, Alpha8 }

/// <summary>Base of the textures the renderer can sample.</summary>
public abstract class Texture : Object
{
    FilterMode _filterMode = FilterMode.Bilinear;
    TextureWrapMode _wrapMode = TextureWrapMode.Repeat;

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode { get => _filterMode; set { _filterMode = value; version++; } }
    public TextureWrapMode wrapMode { get => _wrapMode; set { _wrapMode = value; version++; } }
    public int anisoLevel { get; set; } = 1;

    /// <summary>Bumped by <c>Apply</c> and sampler changes: the backend re-uploads a texture whose version moved.</summary>
    public int version { get; protected set; }

    public Vector2 texelSize => new(1f / width, 1f / height);
}

/// <summary>
/// A texture made by code: pixels set on the CPU, uploaded after <see cref="Apply"/>.
/// Pixel (0, 0) is the bottom-left corner and rows go up, as UV (0, 0) is the bottom left.
/// </summary>
public sealed class Texture2D : Texture
{
    int _width, _height;
    Color32[] _store;
    Func<Color32[]>? _paint;

    /// <summary>The pixels, painted first when the texture was made deferred.</summary>
    Color32[] _pixels
    {
        get
        {
            if (_paint is not null) Paint();
            return _store;
        }
        set
        {
            _paint = null;
            _store = value;
        }
    }

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}×{height} must be positive");
        _width = width;
        _height = height;
        this.format = format;
        mipmapCount = mipChain ? 1 + (int)MathF.Log2(Math.Max(width, height)) : 1;
        _store = new Color32[width * height];
        Array.Fill(_store, new Color32(255, 255, 255, 255));
        name = "Texture2D";
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes (row 0 at the bottom, width × height
    /// of them) when something first needs them: the upload of its first draw, or a read. A
    /// picture no screen shows costs nothing.
    /// </summary>
    public static Texture2D CreateDeferred(int width, int height, Func<Color32[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var t = new Texture2D(width, height);
        t._paint = paint;
        return t;
    }

    /// <summary>False while a deferred texture's pixels wait to be painted.</summary>
    public bool isPainted => _paint is null;

    void Paint()
    {
        var paint = _paint!;
        _paint = null;
        Color32[] made;
        try { made = paint(); }
        catch (Exception e)
        {
            Debug.LogError($"Texture '{name}': its pixels could not be painted ({e.Message}); it stays white.");
            return;
        }
        if (made.Length != _store.Length)
        {
            Debug.LogError($"Texture '{name}': {made.Length} pixels were painted for {_store.Length}; it stays white.");
            return;
        }
        _store = made;
    }

    public override int width => _width;
    public override int height => _height;
    public TextureFormat format { get; }
    public int mipmapCount { get; }
    public bool isReadable => true;

    /// <summary>Pixels as stored (row 0 at the bottom); the backend reads these on upload.</summary>
    internal Color32[] rawPixels => _pixels;

    static Texture2D? _white, _black;
    public static Texture2D whiteTexture => _white ??= Solid(new Color32(255, 255, 255, 255), "White");
    public static Texture2D blackTexture => _black ??= Solid(new Color32(0, 0, 0, 255), "Black");

    static Texture2D Solid(Color32 c, string name)
    {
        var t = new Texture2D(4, 4) { name = name };
        Array.Fill(t._pixels, c);
        t.Apply();
        return t;
    }

    int Index(int x, int y) => y * _width + x;

    /// <summary>Outside the texture the wrap mode decides: repeat wraps, clamp holds the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        (x, y) = Wrap(x, y);
        return _pixels[Index(x, y)];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[Index(x, y)] = color;
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[Index(x, y)] = color;
    }

    /// <summary>Bilinear sample at UV coordinates (0..1 covers the texture once).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * _width - 0.5f, fy = v * _height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(a, b, ty);
    }

    public Color[] GetPixels() => Array.ConvertAll(_pixels, p => (Color)p);

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels needs {_pixels.Length} colours, not {colors.Length}");
        for (int i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels32 needs {_pixels.Length} colours, not {colors.Length}");
        Array.Copy(colors, _pixels, colors.Length);
    }

    /// <summary>Fills a block; parts outside the texture are skipped.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (colors.Length != blockWidth * blockHeight) throw new ArgumentException("SetPixels block size does not match the colours");
        for (int j = 0; j < blockHeight; j++)
        for (int i = 0; i < blockWidth; i++)
            SetPixel(x + i, y + j, colors[j * blockWidth + i]);
    }

    public void Fill(Color color)
    {
        Color32 c = color;
        Array.Fill(_pixels, c);
    }

    /// <summary>Makes the pixel changes visible to the renderer.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => version++;

    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        version++;
        return true;
    }

    (int, int) Wrap(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Clamp)
            return (Math.Clamp(x, 0, _width - 1), Math.Clamp(y, 0, _height - 1));
        return (Mod(x, _width), Mod(y, _height));
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;
}
