using System.Diagnostics;

namespace Ironyard.Game.Tests.App;

/// <summary>Starts the game executable (or a wrapper such as xvfb-run) and collects what it printed.</summary>
internal static class GameProcess
{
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
