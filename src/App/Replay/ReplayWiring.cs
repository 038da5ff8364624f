using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironyard.Engine;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Computer;
using Ironyard.Game.Rewards;

namespace Ironyard.App;

/// <summary>
/// Joins the replay recorder and player to the game's start and end: the recorder runs from
/// the start (unless --no-record) and --record writes it out with the run's digest; --replay
/// reads a file, starts the game on a fresh temporary data folder with an in-memory store made
/// from the file's snapshot, feeds the recorded input, and compares digests at the end.
/// </summary>
internal static class ReplayWiring
{
    public const string SettingsFact = "settings.json";
    public const string AutoCloseFact = "ads.autoClose.default";

    /// <summary>Flags that change how the game plays, with whether they take a value; everything else is the run's own.</summary>
    static readonly Dictionary<string, bool> KeptFlags = new(StringComparer.Ordinal)
    {
        ["--scene"] = true, ["--ads-fill"] = true, ["--ads-latency"] = true, ["--ads-fail"] = true,
        ["--width"] = true, ["--height"] = true, ["--seed"] = true,
        ["--ads-off"] = false, ["--offline"] = false, ["--fullscreen"] = false,
    };

    static ReplayPlayer? _player;
    static ReplayFile? _playing;
    static ReplayHeader? _pending;

    // ---- recording ------------------------------------------------------------------

    /// <summary>Right after the store opens: the snapshot a recording starts from, or, replaying, the store from the file.</summary>
    public static void StoreOpened(AppOptions options, IPreferenceStore store)
    {
        if (_playing is not null)
        {
            var memory = new MemoryPreferenceStore();
            foreach (var (key, value) in _playing.Header.Prefs)
            {
                if (value.Type == StoredPreferenceType.Unreadable) memory.SetUnreadable(key, value.Text);
                else value.WriteTo(memory, key);
            }
            PlayerPrefs.Store = memory;
            Debug.Log($"Replay: an in-memory preference store with the recording's {_playing.Header.Prefs.Count} keys; the data folder's store is not used.");
            return;
        }
        if (options.NoRecord) return;
        var header = new ReplayHeader();
        foreach (var key in KeysOf(store))
            if (store.TryGetStored(key, out var v)) header.Prefs[key] = v;
        _pending = header;
    }

    /// <summary>Once the host exists: the wall clock through the hooks, then the recorder or the player behind them.</summary>
    public static void Begin(AppOptions options, HostOptions host)
    {
        RewardClock.Now = ReplayHooks.Now;
        StoreManager.Now = ReplayHooks.Now;
        if (_player is not null)
        {
            // The run's seed, whether it came from --seed (kept among the flags, so the ad stand-ins see it too) or the clock.
            Ironyard.Engine.Random.InitState(_playing!.Header.Seed);
            _player.Install();
            return;
        }
        if (options.NoRecord) return;
        var h = _pending ?? new ReplayHeader();
        _pending = null;
        h.GameVersion = Application.version;
        h.Seed = host.Seed;
        h.FixedDt = host.FixedFrameDelta;
        h.Width = options.Width ?? 1280;
        h.Height = options.Height ?? 720;
        h.Headless = options.Headless;
        h.Fullscreen = options.Fullscreen;
        h.SceneIndex = options.SceneIndex;
        h.StartedUtcTicks = DateTime.UtcNow.Ticks;
        h.Flags.AddRange(FlagsThatMatter(options.Args));
        string settings = Path.Combine(Application.persistentDataPath, ServicesSettings.FileName);
        try
        {
            if (File.Exists(settings) && new FileInfo(settings).Length <= 1 << 20) h.Facts[SettingsFact] = File.ReadAllText(settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Replay: cannot keep {settings} in the recording: {e.Message}");
        }
        // A run without a window closes its ads by itself unless the settings say otherwise; the replay must do the same.
        h.Facts[AutoCloseFact] = options.Headless ? "true" : "false";
        ReplayRecorder.Begin(h);
    }

    /// <summary>After the loop: writes the recording or judges the replay; the process exit code.</summary>
    public static int End(AppOptions options, int code)
    {
        if (_player is not null) return Judge(_player, _playing!);
        if (!ReplayRecorder.IsRecording) return code;
        if (options.Record is not string path)
        {
            ReplayRecorder.Stop();
            return code;
        }
        ulong digest = GameDigest.Compute(out string summary);
        byte[] bytes = ReplayRecorder.Finish(digest, summary, code);
        if (!ReplayRecorder.WriteFile(path, bytes)) return AppOptions.ExitFailure;
        Debug.Log($"Replay written to {path}: {ReplayRecorder.FramesRecorded} frames, {bytes.Length} bytes.");
        Console.WriteLine($"replay digest {Hex(digest)}: {summary}");
        return code;
    }

    internal static IEnumerable<string> FlagsThatMatter(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            int cut = a.IndexOfAny(['=', ':']);
            string name = cut > 0 ? a[..cut] : a;
            if (!KeptFlags.TryGetValue(name, out bool takesValue)) continue;
            yield return a;
            if (takesValue && cut < 0 && i + 1 < args.Count) yield return args[++i];
        }
    }

    static IEnumerable<string> KeysOf(IPreferenceStore store) => store switch
    {
        SqlitePreferenceStore s => s.Keys,
        MemoryPreferenceStore m => m.Keys,
        _ => Array.Empty<string>(),
    };

    internal static string Hex(ulong v) => v.ToString("x16", CultureInfo.InvariantCulture);

    // ---- playing --------------------------------------------------------------------

    /// <summary>--replay FILE: refuses a file it cannot trust, else plays it and compares.</summary>
    public static int Play(AppOptions options)
    {
        string path = options.Replay!;
        ReplayFile file;
        try { file = ReplayFile.Read(path); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"ironyard: replay {path} refused: {e.Reason}.");
            return AppOptions.ExitFailure;
        }
        var h = file.Header;
        if (h.GameVersion != Application.version)
            Console.Error.WriteLine($"ironyard: replay {path} was recorded by Ironyard {h.GameVersion}, this is {Application.version}; it may play differently.");

        string folder = Path.Combine(Path.GetTempPath(), "ironyard-replay-" + Guid.NewGuid().ToString("N")[..12]);
        var args = new List<string>(h.Flags)
        {
            "--data-dir", folder,
            "--frames", file.Frames.Count.ToString(CultureInfo.InvariantCulture),
            "--log-level", options.LogLevel.ToString().ToLowerInvariant(),
            "--no-record",
        };
        if (!options.Windowed) args.Add("--headless");
        if (options.Windowed && options.Screenshot is string shot) { args.Add("--screenshot"); args.Add(shot); }
        var played = AppOptions.Parse(args.ToArray(), out string? error, out _);
        if (played is null)
        {
            Console.Error.WriteLine($"ironyard: replay {path} refused: its command line is not one this game takes: {error}");
            return AppOptions.ExitFailure;
        }
        if (!SceneManager.HasScene(played.SceneIndex))
        {
            Console.Error.WriteLine($"ironyard: replay {path} refused: it starts in scene {played.SceneIndex}, which this game does not have.");
            return AppOptions.ExitFailure;
        }

        try
        {
            Directory.CreateDirectory(folder);
            WriteSettings(folder, h);
            _playing = file;
            _player = new ReplayPlayer(file);
            Console.WriteLine($"replay {path}: {file.Frames.Count} frames from seed {h.Seed}, scene {h.SceneIndex}, on a fresh data folder {folder}.");
            return Program.Run(played);
        }
        finally
        {
            _player?.Uninstall();
            _player = null;
            _playing = null;
            try { Directory.Delete(folder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The recorded settings file, with the recorded run's ad closing where the file left it open.</summary>
    static void WriteSettings(string folder, ReplayHeader h)
    {
        h.Facts.TryGetValue(SettingsFact, out string? text);
        h.Facts.TryGetValue(AutoCloseFact, out string? autoClose);
        JsonObject? root = null;
        if (text is not null)
        {
            try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject; }
            catch (JsonException) { }
            if (root is null)
            {
                // Not an object the game could read either: it falls back to defaults just the same.
                File.WriteAllText(Path.Combine(folder, ServicesSettings.FileName), text);
                return;
            }
        }
        root ??= new JsonObject();
        if (autoClose is "true" or "false")
        {
            bool value = autoClose == "true";
            if (root["ads"] is JsonObject ads) { if (!ads.ContainsKey("autoClose")) ads["autoClose"] = value; }
            else if (!root.ContainsKey("ads")) root["ads"] = new JsonObject { ["autoClose"] = value };
        }
        if (text is null && root.Count == 0) return;
        File.WriteAllText(Path.Combine(folder, ServicesSettings.FileName), root.ToJsonString());
    }

    static int Judge(ReplayPlayer player, ReplayFile file)
    {
        player.Finish();
        if (player.FramesPlayed < file.Frames.Count)
        {
            Console.WriteLine($"replay stopped at frame {player.FramesPlayed} of {file.Frames.Count}, before its end; no digest compared.");
            return AppOptions.ExitFailure;
        }
        ulong digest = GameDigest.Compute(out string summary);
        string where = Parting(player, file);
        if (file.End.Digest is not ulong want)
        {
            Console.WriteLine(player.FirstParting is null
                ? $"replay: the file holds the input so far and no final digest; {player.CheckpointsCompared} checkpoints agree. Replayed digest {Hex(digest)}: {summary}"
                : $"replay digest differs: {where}.");
            return player.FirstParting is null ? AppOptions.ExitOk : AppOptions.ExitFailure;
        }
        if (want == digest && player.FirstParting is null)
        {
            Console.WriteLine($"replay digest matches: {Hex(digest)} after {file.Frames.Count} frames, {player.CheckpointsCompared} checkpoints agree.");
            return AppOptions.ExitOk;
        }
        Console.WriteLine($"replay digest differs: recorded {Hex(want)}, replayed {Hex(digest)}; {where}.");
        Console.WriteLine($"  recorded: {file.End.Summary}");
        Console.WriteLine($"  replayed: {summary}");
        return AppOptions.ExitFailure;
    }

    /// <summary>Between the last checkpoint that agrees and the first that does not, or after the last one.</summary>
    static string Parting(ReplayPlayer player, ReplayFile file)
    {
        if (player.FirstParting is int f)
        {
            int before = -1;
            for (int i = f - 1; i >= 0; i--) if (file.Frames[i].Checkpoint.HasValue) { before = i; break; }
            return $"the runs part at frame {before + 1} to {f} (the first checkpoint that differs is after frame {f})";
        }
        int last = -1;
        for (int i = file.Frames.Count - 1; i >= 0; i--) if (file.Frames[i].Checkpoint.HasValue) { last = i; break; }
        return last < 0
            ? $"the runs part within its {file.Frames.Count} frames"
            : $"the bodies agree at every checkpoint (the last after frame {last}); the runs part after it, by frame {file.Frames.Count - 1}";
    }
}

/// <summary>The state digest of a run's end: the engine's bodies and scene, the store (balances, the player record), the screen shown.</summary>
internal static class GameDigest
{
    public static ulong Compute(out string summary)
    {
        var h = DigestHash.Create();
        var bodies = DigestHash.Create();
        StateDigest.AddBodies(ref bodies, out int count);
        h.Add(bodies.Value);
        StateDigest.AddScene(ref h, out string scene);

        var store = PlayerPrefs.Store;
        var prefs = DigestHash.Create();
        var keys = store switch
        {
            SqlitePreferenceStore s => s.Keys,
            MemoryPreferenceStore m => m.Keys,
            _ => Array.Empty<string>(),
        };
        StateDigest.AddPrefs(ref prefs, store, keys);
        h.Add(prefs.Value);

        string menu = Probe(AutomationProbes.Menu), popup = Probe(AutomationProbes.Popup);
        h.Add(menu);
        h.Add(popup);

        string record = store.TryGetString(Ironyard.Game.Data.PrefKeys.GameData, out var r) ? r : "";
        var recordHash = DigestHash.Create();
        recordHash.Add(record);
        summary = $"bodies and walkers {count} ({ReplayWiring.Hex(bodies.Value)}), scene {scene}, menu {menu}, popup {popup}, "
                + $"coins {Pref(store, Ironyard.Game.Data.PrefKeys.CoinPlayerPref)}, gems {Pref(store, Ironyard.Game.Data.PrefKeys.GemPlayerPref)}, "
                + $"player record {record.Length} chars ({ReplayWiring.Hex(recordHash.Value)}), prefs {keys.Length} keys ({ReplayWiring.Hex(prefs.Value)})";
        return h.Value;
    }

    static string Probe(string name) => AutomationProbes.TryRead(name, out var v) ? v ?? "none" : "none";

    static string Pref(IPreferenceStore store, string key) => store.TryGetStored(key, out var v) ? v.ValueText : "none";
}
