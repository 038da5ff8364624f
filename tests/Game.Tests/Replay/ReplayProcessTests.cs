/*
 * Records one scripted walk in a game process, then replays the file in further processes and
 * checks exit code, output and digest. RecordedRoad is the class fixture: xUnit builds it once
 * before the tests of ReplayProcessTests and disposes it after them, so they share one recording
 * and one temporary directory. Tests must leave road.irr untouched and write their altered copies
 * beside it under other names. A matching replay exits with 0, a refused or differing one with 1.
 */
using System.Text.RegularExpressions;
using Ironyard.Engine;
using Ironyard.Game.Tests.App;

namespace Ironyard.Game.Tests.Replay;

/// <summary>The level-road walk recorded once by one game process; each test replays it (or a spoiled copy) in another.</summary>
public sealed class RecordedRoad : IDisposable
{
    public DirectoryInfo Dir { get; } = Directory.CreateTempSubdirectory("ironyard-replay-");
    /// <summary>
    /// Inside this class the property hides System.IO.File, which is why Snapshot spells out the
    /// full name.
    /// </summary>
    public string File => Path.Combine(Dir.FullName, "road.irr");
    public string DataDir => Path.Combine(Dir.FullName, "data");
    public string Digest { get; }
    public string[] DataFiles { get; }

    public RecordedRoad()
    {
        Directory.CreateDirectory(DataDir);
        var (code, stdout, stderr) = GameProcess.RunApp(new[]
        {
            "--headless", "--fixed-dt", "0.02", "--seed", "1",
            "--script", Path.Combine(AppContext.BaseDirectory, "scripts", "level-road.txt"),
            "--data-dir", DataDir, "--record", File,
        });
        // A failed recording throws out of the constructor, so the tests that depend on the
        // fixture fail with this output instead of replaying a missing file.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var m = Regex.Match(stdout, "replay digest ([0-9a-f]{16}): ");
        Assert.True(m.Success, stdout);
        Digest = m.Groups[1].Value;
        DataFiles = Snapshot(DataDir);
    }

    /// <summary>
    /// Describes each file by name, length and last write time, so even a rewrite with the same
    /// content shows. The list is sorted because GetFiles promises no order; subdirectories are not
    /// looked at.
    /// </summary>
    public static string[] Snapshot(string dir) => Directory.GetFiles(dir)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {System.IO.File.GetLastWriteTimeUtc(f).Ticks}").Order().ToArray();

    public void Dispose()
    {
        try { Dir.Delete(true); } catch (IOException) { }
    }
}

public class ReplayProcessTests(RecordedRoad road) : IClassFixture<RecordedRoad>
{
    (int code, string stdout, string stderr) Replay(string file) => GameProcess.RunApp(new[] { "--replay", file });

    /// <summary>
    /// The change function gets a freshly read array and may edit it in place; the recording itself
    /// is only read. The name must differ from road.irr.
    /// </summary>
    string Spoiled(string name, Func<byte[], byte[]> change)
    {
        string path = Path.Combine(road.Dir.FullName, name);
        File.WriteAllBytes(path, change(File.ReadAllBytes(road.File)));
        return path;
    }

    [Fact]
    public void The_level_road_replayed_in_another_process_gives_the_recorded_digest_and_leaves_the_player_data_alone()
    {
        var (code, stdout, stderr) = Replay(road.File);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains($"replay digest matches: {road.Digest}", stdout);
        // The run ends in level 1 of the jail story with the level-0 reward banked: the digest is of a real game, not of an empty one.
        var file = ReplayFile.Read(road.File);
        Assert.Contains("scene 1 Jail", file.End.Summary);
        Assert.Contains("coins 150", file.End.Summary);
        Assert.Equal(road.DataFiles, RecordedRoad.Snapshot(road.DataDir));
    }

    /// <summary>
    /// The first value is a case of the switch in the test below; "not-a-replay" is handled by its
    /// default branch.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "damaged", "checksum mismatch in frames" },
        { "truncated", "truncated at frame" },
        { "other-version", "other version: the file is format version 9, this game reads version 1" },
        { "not-a-replay", "bad magic" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_spoiled_replay_is_refused_with_its_reason(string spoil, string reason)
    {
        string path = Spoiled(spoil + ".irr", bytes =>
        {
            switch (spoil)
            {
                // Flips a single bit in the middle and keeps the length, so the checksum has to
                // notice it.
                case "damaged": bytes[bytes.Length / 2] ^= 0x10; return bytes;
                case "truncated": return bytes[..(bytes.Length * 2 / 3)];
                case "other-version": bytes[8] = 9; return bytes;
                default: return "level-road.txt\n"u8.ToArray();
            }
        });
        var (code, stdout, stderr) = Replay(path);
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains($"replay {path} refused: {reason}", stderr);
        // A refused file must not be played at all, so no digest may be printed.
        Assert.DoesNotContain("replay digest", stdout);
    }

    [Fact]
    public void A_replay_whose_input_was_changed_names_where_the_runs_part()
    {
        // The walk to the cellmate holds W; without it the prisoner stays in his cell.
        var file = ReplayFile.Read(road.File);
        int from = file.Frames.FindIndex(f => f.Held.Contains(KeyCode.W));
        // FindIndex gives -1 when no frame holds W, which would make the test meaningless; this
        // check rules that out.
        Assert.True(from > 0);
        foreach (var f in file.Frames) f.Held.Remove(KeyCode.W);
        string path = Path.Combine(road.Dir.FullName, "changed.irr");
        // Writing through ToBytes gives a well-formed file, so it passes the reader's checks and
        // the difference shows up in play. The recorded digest stays that of the unchanged run.
        File.WriteAllBytes(path, file.ToBytes());

        var (code, stdout, stderr) = Replay(path);
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains($"replay digest differs: recorded {road.Digest}", stdout);
        var m = Regex.Match(stdout, @"the runs part at frame (\d+) to (\d+)");
        Assert.True(m.Success, stdout);
        // The reported range must overlap the frames from the first W to 60 later. With W first
        // held at frame 130, "120 to 180" passes, but "200 to 260" starts after 190 and fails.
        Assert.True(int.Parse(m.Groups[1].Value) <= from + 60 && int.Parse(m.Groups[2].Value) >= from, m.Value);
    }
}
