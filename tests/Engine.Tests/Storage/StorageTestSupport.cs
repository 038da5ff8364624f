using System.Text;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed with everything in it.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironyard-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Every entry below the folder with its modification time and bytes, to prove a step
    /// changed nothing. Read with read(2): .NET cannot open a file another process has locked.
    /// </summary>
    public SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string f in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories))
        {
            string name = System.IO.Path.GetRelativePath(Path, f);
            string stamp = System.IO.File.GetLastWriteTimeUtc(f).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            files[name] = stamp + " " + (Directory.Exists(f) ? "<dir>" : Convert.ToHexString(RawRead(f)));
        }
        return files;
    }

    static byte[] RawRead(string path)
    {
        int fd = Libc.open(path, 0);
        Assert.True(fd >= 0, $"cannot open {path}");
        try
        {
            var all = new MemoryStream();
            var buffer = new byte[65536];
            nint n;
            while ((n = Libc.read(fd, buffer, buffer.Length)) > 0) all.Write(buffer, 0, (int)n);
            return all.ToArray();
        }
        finally
        {
            Libc.close(fd);
        }
    }

    static class Libc
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern nint read(int fd, byte[] buffer, nint count);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int close(int fd);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}

/// <summary>Collects engine log lines that mention a marker, so parallel tests do not mix.</summary>
sealed class LogCapture : IDisposable
{
    readonly string _marker;
    readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture(string marker)
    {
        _marker = marker;
        Debug.AddListener(OnLine);
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    void OnLine(LogLevel level, string text)
    {
        if (!text.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose() => Debug.RemoveListener(OnLine);
}

/// <summary>
/// The PrefsProbe child process (copied next to the tests by the project reference), run with
/// the same dotnet host as the tests.
/// </summary>
sealed class PrefsProbeProcess : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    readonly Process _process;

    PrefsProbeProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public static PrefsProbeProcess Start(params string[] args)
    {
        string dll = System.IO.Path.Combine(AppContext.BaseDirectory, "PrefsProbe.dll");
        Assert.True(System.IO.File.Exists(dll), $"{dll} is missing: the test project must reference tests/PrefsProbe");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        return new PrefsProbeProcess(Process.Start(info)!);
    }

    static string DotnetHost()
    {
        // `dotnet test` names its own host for child processes; fall back to the running one or PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && System.IO.File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The probe's first status line, or a failure with its stderr if it never comes.</summary>
    public string ReadLine()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience))
            Assert.Fail($"PrefsProbe gave no status line in {Patience.TotalSeconds} s");
        if (line.Result is null)
        {
            _process.WaitForExit(Patience);
            Assert.Fail($"PrefsProbe ended without a status line: {_process.StandardError.ReadToEnd()}");
        }
        return line.Result;
    }

    /// <summary>Lets a holding probe finish normally (it waits for stdin to close).</summary>
    public int CloseInputAndWait()
    {
        _process.StandardInput.Close();
        Assert.True(_process.WaitForExit(Patience), "PrefsProbe did not exit after stdin closed");
        return _process.ExitCode;
    }

    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(Patience), "PrefsProbe did not exit");
        return _process.ExitCode;
    }

    /// <summary>SIGKILL on Unix: no finaliser, no flush, no exit handler runs.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit(Patience);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
