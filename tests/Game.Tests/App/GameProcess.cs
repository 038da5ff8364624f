using System.Diagnostics;
using System.Text.Json.Nodes;
using Ironyard.Engine.Sqlite;
using Ironyard.Game.Data;
using Ironyard.Game.Flow;

namespace Ironyard.Game.Tests.App;

/// <summary>Starts the game executable (or a wrapper such as xvfb-run) and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>The three store items the levels ask for, as the record's owned-items text holds them.</summary>
    public const string LevelItems = "{\"StoreItem\":[{\"ID\":\"Lockpick\",\"isBought\":true},{\"ID\":\"Rope\",\"isBought\":true},{\"ID\":\"Flashlight\",\"isBought\":true}],\"PlayerSelectionItems\":[]}";

    /// <summary>A short first run writes a fresh record into the folder; the test then moves it on as play would.</summary>
    public static void SeedRecord(string dataDir, Action<JsonNode> change)
    {
        var (code, stdout, stderr) = RunApp(new[] { "--headless", "--frames", "30", "--data-dir", dataDir });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var store = SqlitePreferenceStore.Open(dataDir);
        Assert.True(store.TryGetString(PrefKeys.GameData, out string? text));
        var record = JsonNode.Parse(text!)!;
        change(record);
        store.SetString(PrefKeys.GameData, record.ToJsonString());
    }

    /// <summary>The record's progress entry of one mode.</summary>
    public static JsonNode LevelsOf(JsonNode record, Modes mode) =>
        record["PlayerLevelsList"]!.AsArray().Single(l => (int)l!["LevelMode"]! == (int)mode)!;

    /// <summary>Plays one of tests/scripts headless at the fixed step and seed the scripts are written for; a failed line fails the test.</summary>
    /// <returns>What the game printed.</returns>
    public static string PlayScript(string dataDir, string script, string[]? extra = null, int timeoutMs = 120_000)
    {
        var args = new List<string>
        {
            "--headless", "--fixed-dt", "0.02", "--seed", "1",
            "--script", Path.Combine(AppContext.BaseDirectory, "scripts", script), "--data-dir", dataDir,
        };
        if (extra is not null) args.AddRange(extra);
        var (code, stdout, stderr) = RunApp(args, timeoutMs);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        return stdout;
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Ironyard.App.dll");

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The game with these arguments, run to its end.</summary>
    public static (int code, string stdout, string stderr) RunApp(IEnumerable<string> args, int timeoutMs = 120_000) =>
        Run("dotnet", args.Prepend(AppDll), timeoutMs);

    public static (int code, string stdout, string stderr) Run(string program, IEnumerable<string> args, int timeoutMs = 120_000, Action<ProcessStartInfo>? setup = null)
    {
        var psi = StartInfo(program, args);
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{program} {string.Join(' ', args)} did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
