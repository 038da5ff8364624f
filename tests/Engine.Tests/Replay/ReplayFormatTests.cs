/*
 * Sends replay files through ToBytes and Parse and checks that they return bit for bit, that
 * unchanged frames stay cheap, and that damaged bytes are refused with a precise reason. Table
 * supplies 11 varied frames, Sample repeats them under a filled header and end, and AssertSame
 * compares the results. The damage test works out its offsets from the length fields in the bytes,
 * so a change to the block layout must be matched in those sums and in FindEnd.
 */
namespace Ironyard.Engine.Tests.Replay;

public class ReplayFormatTests
{
    /// <summary>
    /// Builds a new frame on every call, so the lists that the set action fills are not shared
    /// between frames.
    /// </summary>
    static ReplayFrame Frame(float dt = 0.02f, Action<ReplayFrame>? set = null)
    {
        var f = new ReplayFrame { Dt = dt, Width = 1280, Height = 720 };
        set?.Invoke(f);
        return f;
    }

    /// <summary>Frames that exercise every field, a change back to a value of two frames before, and events on quiet frames.</summary>
    static List<ReplayFrame> Table() => new()
    {
        Frame(),
        Frame(),
        Frame(set: f => { f.Held.AddRange(new[] { KeyCode.A, KeyCode.W, KeyCode.Mouse0 }); f.Pointer = new Vector2(10.5f, 700f); }),
        Frame(set: f => { f.Held.Add(KeyCode.W); f.Pointer = null; f.MouseDelta = new Vector2(-3f, 0.25f); }),
        Frame(0.016f, f => { f.Text = "héllo\b\n"; f.Scroll = new Vector2(0, -1); }),
        Frame(set: f => { f.LeftStick = new Vector2(0.5f, -1f); f.RightStick = new Vector2(float.Epsilon, -0f); }),
        Frame(set: f => { f.Width = 1920; f.Height = 1080; f.Focus.AddRange(new[] { false, true }); }),
        Frame(set: f => { f.VirtualHeld.Add(KeyCode.Space); f.VirtualAxes.Add(new("Mouse X", -0.75f)); f.VirtualAxes.Add(new("Mouse Y", 1f)); }),
        Frame(set: f => { f.Clock.Add(new DateTime(2026, 12, 25, 23, 59, 59).Ticks); f.Draws.AddRange(new[] { 0UL, ulong.MaxValue, 0x1234_5678_9abc_def0UL }); }),
        Frame(set: f => f.Checkpoint = 0xfeed_face_cafe_beefUL),
        Frame(1f / 3f),
    };

    /// <summary>
    /// Compares floats by their bits, because ordinary equality takes -0 and 0 as the same and
    /// Table holds a -0 in a stick on purpose.
    /// </summary>
    static void AssertSame(ReplayFrame want, ReplayFrame got, int i)
    {
        string at = $"frame {i}";
        Assert.True(BitConverter.SingleToInt32Bits(want.Dt) == BitConverter.SingleToInt32Bits(got.Dt), at);
        Assert.True((want.Width, want.Height) == (got.Width, got.Height), at);
        Assert.Equal(want.Held, got.Held);
        Assert.Equal(want.Pointer, got.Pointer);
        Assert.True(Bits(want.MouseDelta) == Bits(got.MouseDelta) && Bits(want.Scroll) == Bits(got.Scroll), at);
        Assert.True(Bits(want.LeftStick) == Bits(got.LeftStick) && Bits(want.RightStick) == Bits(got.RightStick), at);
        Assert.Equal(want.Text, got.Text);
        Assert.Equal(want.VirtualHeld, got.VirtualHeld);
        Assert.Equal(want.VirtualAxes, got.VirtualAxes);
        Assert.Equal(want.Focus, got.Focus);
        Assert.Equal(want.Clock, got.Clock);
        Assert.Equal(want.Draws, got.Draws);
        Assert.Equal(want.Checkpoint, got.Checkpoint);
    }

    /// <summary>
    /// Raw bits of both components, so a lost sign of zero or a rounded tiny value counts as a
    /// difference.
    /// </summary>
    static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.x), BitConverter.SingleToInt32Bits(v.y));

    /// <summary>
    /// Puts a preference of each kind used here, int, float, string and unreadable, into the
    /// header. End.Frames is left unset, yet the round trip expects it to come back as the frame
    /// count.
    /// </summary>
    static ReplayFile Sample(int repeat = 1)
    {
        var h = new ReplayHeader
        {
            GameVersion = "1.2.3", Seed = -77, FixedDt = 0.02f, Width = 1600, Height = 900,
            Headless = true, SceneIndex = 4, StartedUtcTicks = 638_000_000_000_000_000,
        };
        h.Flags.AddRange(new[] { "--scene", "4", "--ads-fill=0.5" });
        h.Facts["settings.json"] = "{\"ads\":{\"seed\":5}}";
        h.Prefs["CoinPlayerPref"] = StoredPreference.OfInt(250);
        h.Prefs["Volume"] = StoredPreference.OfFloat(0.8f);
        h.Prefs["GameData"] = StoredPreference.OfString("{\"a\":1}");
        h.Prefs["Old"] = StoredPreference.OfUnreadable("x'00'");
        var frames = new List<ReplayFrame>();
        for (int r = 0; r < repeat; r++) frames.AddRange(Table());
        return new ReplayFile { Header = h, Frames = frames, End = new ReplayEnd { Digest = 42, Summary = "bodies 3", ExitCode = 1 } };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)] // 330 frames: over a block boundary, where the delta base starts again
    public void Frames_header_and_end_come_back_exactly(int repeat)
    {
        var file = Sample(repeat);
        var back = ReplayFile.Parse(file.ToBytes());

        // Compared first, so a lost frame shows up as a wrong count and not as an index error in
        // the loop below.
        Assert.Equal(file.Frames.Count, back.Frames.Count);
        for (int i = 0; i < file.Frames.Count; i++) AssertSame(file.Frames[i], back.Frames[i], i);
        var (h, g) = (file.Header, back.Header);
        Assert.Equal((h.GameVersion, h.Seed, h.FixedDt, h.Width, h.Height, h.Headless, h.Fullscreen, h.SceneIndex, h.StartedUtcTicks),
                     (g.GameVersion, g.Seed, g.FixedDt, g.Width, g.Height, g.Headless, g.Fullscreen, g.SceneIndex, g.StartedUtcTicks));
        Assert.Equal(h.Flags, g.Flags);
        Assert.Equal(h.Facts, g.Facts);
        Assert.Equal(h.Prefs, g.Prefs);
        Assert.Equal((42UL, "bodies 3", 1, file.Frames.Count), (back.End.Digest, back.End.Summary, back.End.ExitCode, back.End.Frames));
    }

    [Fact]
    public void A_frame_where_nothing_changed_costs_one_byte()
    {
        var quiet = new ReplayFile { Frames = Enumerable.Range(0, 1000).Select(_ => Frame()).ToList() };
        // The one-frame file has the same header and end, so subtracting its length leaves just
        // the cost of the other 999 frames and the extra blocks.
        var one = new ReplayFile { Frames = new List<ReplayFrame> { Frame() } };
        // Division rounded up. With 256 frames to a block, 1000 frames need 4 blocks, and the
        // limit becomes 999 + 3 * 33 = 1098 bytes.
        int blocks = (1000 + ReplayFile.FramesPerBlock - 1) / ReplayFile.FramesPerBlock;
        // Each further block repeats the first frame's full state (about 12 bytes) and a block's 21 bytes of framing.
        Assert.True(quiet.ToBytes().Length - one.ToBytes().Length <= 999 + (blocks - 1) * (21 + 12),
            $"{quiet.ToBytes().Length - one.ToBytes().Length} bytes for 999 quiet frames");
    }

    /// <summary>
    /// Hands the change a copy, so the good bytes stay intact for the offsets and the other cases.
    /// </summary>
    static byte[] Damaged(byte[] good, Func<byte[], byte[]> change) => change((byte[])good.Clone());

    /// <summary>
    /// The first string picks the damage in the test's switch, the second is the start of the
    /// expected reason. The frame numbers follow from 330 frames split into blocks 0 to 255 and 256
    /// to 329.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "empty file", "bad magic" },
        { "other magic", "bad magic: not an Ironyard replay file" },
        { "half the magic", "truncated at frame 0 (in the header)" },
        { "other version", "other version: the file is format version 2, this game reads version 1" },
        { "cut in the header", "truncated at frame 0 (in the header)" },
        { "header byte flipped", "checksum mismatch in the header" },
        { "cut in the second block", "truncated at frame 256" },
        { "cut before the end block", "truncated at frame 330" },
        { "frame byte flipped", "checksum mismatch in frames 256 to 329" },
        { "block length flipped", "checksum mismatch in the block after frame 0" },
        { "bytes after the end", "damaged: 3 bytes follow the end block" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_or_cut_file_is_refused_with_its_reason(string damage, string reason)
    {
        byte[] good = Sample(30).ToBytes();
        // Magic of 8 bytes, version of 2, payload length of 4 (at offset 10), then the payload and
        // a 4-byte checksum.
        int headerEnd = 8 + 2 + 4 + BitConverter.ToInt32(good, 10) + 4;
        // A block has a 17-byte head with its payload length at offset 9, then the payload and 4
        // closing bytes: the 21 bytes of framing counted in the size test.
        int firstBlockEnd = headerEnd + 17 + BitConverter.ToInt32(good, headerEnd + 9) + 4;
        int endBlock = FindEnd(good, firstBlockEnd);
        // Each edit lands in a chosen part. Byte 20 lies in the header payload, which starts at
        // 14; firstBlockEnd + 17 + 5 is inside the second block's payload; headerEnd + 10 is the
        // second byte of the first block's length, so the flip moves it by 256. Four bytes of the
        // magic count as cut short, while a wrong text of full length counts as another kind of
        // file.
        byte[] bad = damage switch
        {
            "empty file" => Array.Empty<byte>(),
            "other magic" => "NOTREPLAYFILE"u8.ToArray(),
            "half the magic" => good[..4],
            "other version" => Damaged(good, b => { b[8] = 2; return b; }),
            "cut in the header" => good[..(headerEnd - 6)],
            "header byte flipped" => Damaged(good, b => { b[20] ^= 0x40; return b; }),
            "cut in the second block" => good[..(firstBlockEnd + 40)],
            "cut before the end block" => good[..endBlock],
            "frame byte flipped" => Damaged(good, b => { b[firstBlockEnd + 17 + 5] ^= 0x01; return b; }),
            "block length flipped" => Damaged(good, b => { b[headerEnd + 10] ^= 0x01; return b; }),
            "bytes after the end" => good.Concat(new byte[] { 1, 2, 3 }).ToArray(),
            _ => throw new ArgumentException(damage),
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bad));
        Assert.StartsWith(reason, e.Reason);
    }

    /// <summary>The offset of the end block: walk the frame blocks from the first one's end.</summary>
    static int FindEnd(byte[] file, int at)
    {
        while (file[at] == (byte)'F') at += 17 + BitConverter.ToInt32(file, at + 9) + 4;
        // Reached at the first block whose leading byte is not 'F', which in an undamaged file is
        // the end block.
        return at;
    }
}
