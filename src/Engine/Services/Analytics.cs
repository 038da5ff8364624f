using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironyard.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

public enum AdType { RewardedVideo, Interstitial, Banner, AppOpen }

/// <summary>One event as written: its kind and its JSON line (without the line break).</summary>
public sealed record AnalyticsRecord(string Kind, string Json);

/// <summary>
/// The analytics SDK (local stand-in): design, progression, business and ad events, each
/// appended as one JSON object per line to analytics.jsonl in the data folder and flushed
/// at once. With no data folder and no <see cref="FilePath"/> nothing is written; the events
/// still reach <see cref="EventRecorded"/> and <see cref="RecentEvents"/>.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Past this size the file becomes <c>analytics.1.jsonl</c> (replacing the one before) and a new one starts.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The size at which the file is rotated; the previous file is kept, older ones are dropped.</summary>
    public static long MaxFileBytes
    {
        get => Sink.MaxFileBytes;
        set => Sink.MaxFileBytes = Math.Max(1024, value);
    }

    /// <summary>The rotated file beside <paramref name="path"/>: analytics.jsonl → analytics.1.jsonl.</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    static AnalyticsSink Sink => ServicesSystem.Current.Analytics;

    /// <summary>Where events go; null means <see cref="FileName"/> in <see cref="Application.persistentDataPath"/>, if there is one.</summary>
    public static string? FilePath
    {
        get => Sink.ResolvedPath;
        set => Sink.ExplicitPath = value;
    }

    public static void SetBuildVersion(string build) => Sink.Build = build ?? "";
    public static string BuildVersion => Sink.Build;

    /// <summary>Also writes every event to the engine log.</summary>
    public static void SetEnabledInfoLog(bool enabled) => Sink.InfoLog = enabled;

    public static void Initialize() => Sink.Initialize();
    public static bool IsInitialized => Sink.Initialized;

    /// <summary>Every event as it is recorded.</summary>
    public static event Action<AnalyticsRecord>? EventRecorded
    {
        add => Sink.Recorded += value;
        remove => Sink.Recorded -= value;
    }

    /// <summary>The latest events, oldest first (at most <see cref="AnalyticsSink.RecentLimit"/>).</summary>
    public static IReadOnlyList<AnalyticsRecord> RecentEvents => Sink.Recent;

    public static void NewDesignEvent(string eventId) =>
        Sink.Write("design", w => w.WriteString("event", eventId ?? ""));

    public static void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Sink.Write("progression", w =>
        {
            w.WriteString("status", AnalyticsSink.Name(status));
            w.WriteString("progression", progression ?? "");
        });

    /// <summary>A purchase in the platform's app store.</summary>
    public static void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        Sink.Write("business", w =>
        {
            w.WriteString("currency", currency ?? "");
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType ?? "");
            w.WriteString("itemId", itemId ?? "");
            w.WriteString("cartType", cartType ?? "");
            w.WriteString("receipt", receipt ?? "");
            w.WriteString("signature", signature ?? "");
        });

    /// <summary>
    /// An ad event. Custom fields, when given, are written under "fields" in their order. There
    /// are no global fields here, so <paramref name="mergeFields"/> changes nothing.
    /// </summary>
    public static void NewAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement,
        IDictionary<string, object>? customFields = null, bool mergeFields = false) =>
        Sink.Write("ad", w =>
        {
            w.WriteString("action", AnalyticsSink.Name(action));
            w.WriteString("type", AnalyticsSink.Name(adType));
            w.WriteString("sdk", adSdkName ?? "");
            w.WriteString("placement", adPlacement ?? "");
            if (customFields is { Count: > 0 })
            {
                w.WriteStartObject("fields");
                foreach (var (key, value) in customFields)
                {
                    w.WritePropertyName(key ?? "");
                    AnalyticsSink.WriteValue(w, value);
                }
                w.WriteEndObject();
            }
        });
}

internal sealed class AnalyticsSink
{
    public const int RecentLimit = 256;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        // Texts stay readable (no \u escapes for non-ASCII or '+'); quotes, backslashes and
        // control characters, line breaks included, are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Queue<AnalyticsRecord> _recent = new();
    FileStream? _stream;
    string? _streamPath;
    string? _explicitPath;
    bool _writeFailed, _rotateFailed;

    public string Build { get; set; } = "";
    public long MaxFileBytes { get; set; } = Analytics.DefaultMaxFileBytes;
    public bool InfoLog { get; set; }
    public bool Initialized { get; private set; }
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.Now;
    public Action<AnalyticsRecord>? Recorded;

    public IReadOnlyList<AnalyticsRecord> Recent => _recent.ToArray();

    public string? ExplicitPath
    {
        get => _explicitPath;
        set
        {
            _explicitPath = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            _writeFailed = _rotateFailed = false;
        }
    }

    public string? ResolvedPath => _explicitPath
        ?? (string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, Analytics.FileName));

    public void Initialize()
    {
        if (Initialized) { Debug.LogDebug("Analytics is already initialised."); return; }
        Initialized = true;
        string where = ResolvedPath is { } p ? $"events go to {p}" : "no data folder, so events are not written";
        Debug.Log($"Analytics initialised{(Build.Length > 0 ? $" (build {Build})" : "")}; {where}.");
    }

    public static string Name<T>(T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? JsonNamingPolicy.CamelCase.ConvertName(value.ToString()) : "undefined";

    public void Write(string kind, Action<Utf8JsonWriter> body)
    {
        _buffer.Clear();
        try
        {
            using var w = new Utf8JsonWriter(_buffer, WriterOptions);
            w.WriteStartObject();
            w.WriteString("time", Clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            body(w);
            w.WriteEndObject();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A text with a broken surrogate pair cannot be written as UTF-8.
            Debug.LogWarning($"Analytics: a {kind} event could not be written: {e.Message}");
            return;
        }
        var record = new AnalyticsRecord(kind, Encoding.UTF8.GetString(_buffer.WrittenSpan));
        _recent.Enqueue(record);
        while (_recent.Count > RecentLimit) _recent.Dequeue();
        if (InfoLog) Debug.Log($"Analytics: {record.Json}");
        Append(_buffer.WrittenSpan);
        NoticeQueue.Raise(Recorded, record, "the analytics event listener");
    }

    void Append(ReadOnlySpan<byte> line)
    {
        string? path = ResolvedPath;
        if (path is null || _writeFailed) return;
        try
        {
            if (_stream is null || _streamPath != path)
            {
                Close();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _stream = Open(path);
                _streamPath = path;
            }
            // A file is never cut inside a line: the line that would pass the size starts the next file.
            if (!_rotateFailed && _stream.Position > 0 && _stream.Position + line.Length + 1 > MaxFileBytes)
            {
                Close();
                _rotateFailed = !Rotate(path);
                _stream = Open(path);
                _streamPath = path;
            }
            _stream.Write(line);
            _stream.WriteByte((byte)'\n');
            // To the operating system at once: a crash of the game loses no written event.
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Debug.LogWarning($"Analytics: cannot write {path}: {e.Message}; events are no longer written to it.");
            Close();
        }
    }

    // Shared for reading, so the file can be followed while the game runs; and for deleting, so it can be rotated.
    static FileStream Open(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    static bool Rotate(string path)
    {
        string previous = Analytics.RotatedPath(path);
        try
        {
            File.Move(path, previous, overwrite: true);
            Debug.Log($"Analytics: {Path.GetFileName(path)} passed its size and is now {Path.GetFileName(previous)}; a new file starts.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing on past the size is better than losing events.
            Debug.LogWarning($"Analytics: cannot rotate {path} to {previous}: {e.Message}; writing on without rotating.");
            return false;
        }
    }

    public void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
        _streamPath = null;
    }

    public static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double or float: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short or sbyte or byte or ushort: w.WriteNumberValue(Convert.ToInt32(v, CultureInfo.InvariantCulture)); break;
            case uint u: w.WriteNumberValue(u); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            default:
                JsonElement element;
                try { element = JsonSerializer.SerializeToElement(v, v.GetType()); }
                catch (Exception ex) when (ex is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
                {
                    w.WriteStringValue(v.ToString() ?? "");
                    break;
                }
                element.WriteTo(w);
                break;
        }
    }
}
