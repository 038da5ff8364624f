/*
 * Turns a replay into bytes and back: a header, blocks of frames stored as differences, and an end
 * block, with checksums over the header and the blocks. ByteSink and ByteSource are mirrored
 * primitives, so each sequence of writes here has a read sequence that must keep the same order
 * and widths. When writing, WriteStart comes first, then frame blocks filled by FrameEncoder.Write
 * and framed by WriteBlock, then WriteEnd. Parse walks the same layout, tests a checksum before
 * decoding the bytes it covers, and rebuilds frames through FrameEncoder.Read. Writer and reader
 * must both return to an empty base frame at each block boundary, or the differences decode to
 * wrong values.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ironyard.Engine;

/// <summary>A replay file the game will not play, with the reason in words.</summary>
public sealed class ReplayFormatException(string reason) : Exception(reason)
{
    public string Reason => Message;
}

/// <summary>
/// What a replay holds before its first frame: who made it, the seed and window, the
/// command-line flags that change play, named texts the game needs back (its settings file)
/// and every preference as it stood when the recording began.
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>The fixed step the run used, or null for real time (every frame's delta is recorded either way).</summary>
    public float? FixedDt { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Headless { get; set; }
    public bool Fullscreen { get; set; }
    public int SceneIndex { get; set; }
    /// <summary>
    /// ReplayPlayer converts this from UTC to local time as its fallback clock when no frame holds
    /// a clock read.
    /// </summary>
    public long StartedUtcTicks { get; set; }
    public List<string> Flags { get; } = new();
    /// <summary>
    /// Ordinal sorting fixes the order in which WriteStart emits the entries, whatever the
    /// machine's culture or the order of insertion.
    /// </summary>
    public SortedDictionary<string, string> Facts { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, StoredPreference> Prefs { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// One frame as read from outside. The state fields (delta, window, devices, on-screen keys)
/// hold until they change; the event lists (focus changes before the frame, clock reads, ad
/// draws, the checkpoint after it) belong to this frame alone.
/// </summary>
public sealed class ReplayFrame
{
    public float Dt;
    /// <summary>
    /// ReplayPlayer resizes the window only when both are above zero, so the zeros of an empty base
    /// frame leave it alone.
    /// </summary>
    public int Width, Height;
    public readonly List<KeyCode> Held = new();
    public Vector2? Pointer;
    public Vector2 MouseDelta, Scroll, LeftStick, RightStick;
    public string Text = "";
    public readonly List<KeyCode> VirtualHeld = new();
    public readonly List<KeyValuePair<string, float>> VirtualAxes = new();

    public readonly List<bool> Focus = new();
    /// <summary>
    /// Ticks in the order they were read. ReplayPlayer joins the lists of all frames into one
    /// queue, so playback depends on the overall order of reads and not on the frame a read fell
    /// in.
    /// </summary>
    public readonly List<long> Clock = new();
    public readonly List<ulong> Draws = new();
    /// <summary>A hash of cheap world state after this frame, every so many frames.</summary>
    public ulong? Checkpoint;

    /// <summary>
    /// The recorder reuses one frame object, so it calls this after committing a frame; otherwise
    /// the old events would be written again with the next one.
    /// </summary>
    public void ClearEvents()
    {
        Focus.Clear();
        Clock.Clear();
        Draws.Clear();
        Checkpoint = null;
    }

    /// <summary>
    /// Copies list contents, not references, so the encoder's base stays unchanged while the caller
    /// goes on editing its own frame. The event lists and checkpoint are left out because they must
    /// not carry over to a later frame.
    /// </summary>
    public void CopyStateFrom(ReplayFrame o)
    {
        Dt = o.Dt;
        Width = o.Width;
        Height = o.Height;
        Held.Clear(); Held.AddRange(o.Held);
        Pointer = o.Pointer;
        MouseDelta = o.MouseDelta; Scroll = o.Scroll; LeftStick = o.LeftStick; RightStick = o.RightStick;
        Text = o.Text;
        VirtualHeld.Clear(); VirtualHeld.AddRange(o.VirtualHeld);
        VirtualAxes.Clear(); VirtualAxes.AddRange(o.VirtualAxes);
    }
}

/// <summary>A growable byte buffer with the little-endian writes the format uses.</summary>
public sealed class ByteSink
{
    /// <summary>
    /// Only the first Length bytes are content; whatever lies beyond is spare room or left over
    /// from before a Clear.
    /// </summary>
    byte[] _bytes;
    public int Length { get; private set; }

    public ByteSink(int capacity = 256) => _bytes = new byte[Math.Max(16, capacity)];

    /// <summary>
    /// A view of the live buffer, not a copy. A later write may move the content to a new array,
    /// and a Clear followed by writes overwrites it, so use the view before touching the sink
    /// again.
    /// </summary>
    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    /// <summary>
    /// Keeps the array, so a sink reused for block after block stops allocating once it has grown
    /// large enough.
    /// </summary>
    public void Clear() => Length = 0;

    /// <summary>
    /// Reserves the next n bytes and moves Length past them; the caller must fill them all, since a
    /// reused buffer may still hold old bytes there.
    /// </summary>
    Span<byte> Take(int n)
    {
        // At least doubles, so many small writes cause few copies, but takes the exact size when
        // one write needs more. With 250 of 256 bytes used, asking for 8 grows the array to 512;
        // asking for 1000 grows it to 1250.
        if (Length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + n));
        var s = _bytes.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void Byte(byte b) => Take(1)[0] = b;
    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void I64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

    /// <summary>
    /// Seven bits per byte, lowest first, with the top bit set on every byte but the last. For 300
    /// the low seven bits are 44, giving 0xAC, and the remaining 2 gives 0x02. Values below 128
    /// take one byte.
    /// </summary>
    public void VarU(ulong v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, because the reader has to know how many bytes
    /// to slice before it can decode them.
    /// </summary>
    public void Str(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        VarU((ulong)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }

    public void V2(Vector2 v) { F32(v.x); F32(v.y); }

    public byte[] ToArray() => Span.ToArray();
}

/// <summary>Reads what <see cref="ByteSink"/> wrote; running past the end is damage.</summary>
public ref struct ByteSource(ReadOnlySpan<byte> bytes)
{
    readonly ReadOnlySpan<byte> _bytes = bytes;
    int _at;

    public readonly bool AtEnd => _at >= _bytes.Length;

    /// <summary>
    /// Every read passes through here, so this one bounds test covers them all. The position moves
    /// only after the test succeeds.
    /// </summary>
    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || _at + n > _bytes.Length) throw new ReplayFormatException("damaged: a record runs past its block");
        var s = _bytes.Slice(_at, n);
        _at += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    /// <summary>
    /// C# evaluates arguments from left to right, so x is read before y, as V2 in ByteSink wrote
    /// them.
    /// </summary>
    public Vector2 V2() => new(F32(), F32());

    /// <summary>
    /// Takes at most ten bytes, with shifts 0, 7 and so on up to 63, which is enough for 64 bits.
    /// If the tenth still has its top bit set, the number is refused.
    /// </summary>
    public ulong VarU()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException("damaged: a number is too long");
    }

    /// <summary>
    /// Tests the limit while the value is still a ulong, so the cast to int cannot wrap and a
    /// damaged count cannot start a huge loop. The limit itself is allowed.
    /// </summary>
    public int Count(int max = 1 << 20)
    {
        ulong n = VarU();
        if (n > (ulong)max) throw new ReplayFormatException("damaged: a count is out of range");
        return (int)n;
    }

    /// <summary>
    /// The limit is 16 MiB of UTF-8 bytes; Take then also checks that they lie within the block.
    /// </summary>
    public string Str() => Encoding.UTF8.GetString(Take(Count(16 << 20)));
}

/// <summary>CRC-32 (IEEE), the checksum of every block of a replay file.</summary>
public static class Crc32
{
    /// <summary>
    /// One entry per byte value, so Of handles a whole byte with one lookup in place of eight bit
    /// steps.
    /// </summary>
    static readonly uint[] Table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Bits are handled lowest first, which is why the polynomial is in its reversed form
            // and the shift goes right.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>
    /// The register starts with all bits set and is inverted at the end, as this CRC requires.
    /// Empty data therefore gives 0, which is what a block with an empty payload would store.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>
/// Writes frames as changes from the frame before: a bit set of what changed, then only
/// those values. A frame where nothing changed is one byte. The base starts empty at every
/// block, so each block decodes on its own.
/// </summary>
public sealed class FrameEncoder
{
    /// <summary>
    /// The bit positions are part of the file format, and values follow the mask from the lowest
    /// bit up. A new field needs a new bit, a wider KnownFields and matching steps at the same
    /// place in Write and Read.
    /// </summary>
    [Flags]
    internal enum Field : uint
    {
        Dt = 1 << 0, Size = 1 << 1, Held = 1 << 2, Pointer = 1 << 3, MouseDelta = 1 << 4, Scroll = 1 << 5,
        LeftStick = 1 << 6, RightStick = 1 << 7, Text = 1 << 8, VirtualHeld = 1 << 9, VirtualAxes = 1 << 10,
        Focus = 1 << 11, Clock = 1 << 12, Draws = 1 << 13, Checkpoint = 1 << 14,
    }

    /// <summary>
    /// The lowest 15 bits, 0x7FFF, one for each field above; Read refuses a mask with any higher
    /// bit.
    /// </summary>
    internal const uint KnownFields = (1u << 15) - 1;

    /// <summary>
    /// The state the reader will hold after the last frame written. Write compares against it and
    /// then updates it.
    /// </summary>
    readonly ReplayFrame _base = new();

    public void ResetBase() => ResetFrame(_base);

    /// <summary>
    /// Must give the same state as a new ReplayFrame, because Parse starts each block from a new
    /// one while the encoder starts from this.
    /// </summary>
    internal static void ResetFrame(ReplayFrame f)
    {
        f.Dt = 0; f.Width = 0; f.Height = 0;
        f.Held.Clear(); f.Pointer = null;
        f.MouseDelta = f.Scroll = f.LeftStick = f.RightStick = Vector2.zero;
        f.Text = "";
        f.VirtualHeld.Clear(); f.VirtualAxes.Clear();
        f.ClearEvents();
    }

    /// <summary>
    /// Compares bits rather than values so playback gets exactly what was recorded: 0 and -0 count
    /// as different, and a NaN equals an identical NaN instead of being written again every frame.
    /// </summary>
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Same(Vector2 a, Vector2 b) => Same(a.x, b.x) && Same(a.y, b.y);
    static bool Same(Vector2? a, Vector2? b) => a.HasValue == b.HasValue && (!a.HasValue || Same(a.Value, b!.Value));

    /// <summary>
    /// Compares position by position, so the same keys in another order count as a change. That is
    /// why Write wants sorted lists; unsorted ones still decode but cost space.
    /// </summary>
    static bool Same(List<KeyCode> a, List<KeyCode> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    static bool Same(List<KeyValuePair<string, float>> a, List<KeyValuePair<string, float>> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!string.Equals(a[i].Key, b[i].Key, StringComparison.Ordinal) || !Same(a[i].Value, b[i].Value)) return false;
        return true;
    }

    /// <summary>Appends the frame; key lists must be sorted, axes sorted by name.</summary>
    public void Write(ByteSink sink, ReplayFrame f)
    {
        var b = _base;
        Field m = 0;
        if (!Same(f.Dt, b.Dt)) m |= Field.Dt;
        if (f.Width != b.Width || f.Height != b.Height) m |= Field.Size;
        if (!Same(f.Held, b.Held)) m |= Field.Held;
        if (!Same(f.Pointer, b.Pointer)) m |= Field.Pointer;
        if (!Same(f.MouseDelta, b.MouseDelta)) m |= Field.MouseDelta;
        if (!Same(f.Scroll, b.Scroll)) m |= Field.Scroll;
        if (!Same(f.LeftStick, b.LeftStick)) m |= Field.LeftStick;
        if (!Same(f.RightStick, b.RightStick)) m |= Field.RightStick;
        if (!string.Equals(f.Text, b.Text, StringComparison.Ordinal)) m |= Field.Text;
        if (!Same(f.VirtualHeld, b.VirtualHeld)) m |= Field.VirtualHeld;
        if (!Same(f.VirtualAxes, b.VirtualAxes)) m |= Field.VirtualAxes;
        // Events are tested for presence, not against the base, because an identical list in the
        // next frame is a new set of events.
        if (f.Focus.Count > 0) m |= Field.Focus;
        if (f.Clock.Count > 0) m |= Field.Clock;
        if (f.Draws.Count > 0) m |= Field.Draws;
        if (f.Checkpoint.HasValue) m |= Field.Checkpoint;

        // A frame that changes only Dt has mask 1 and takes five bytes: one for the mask and four
        // for the float. Masks of 128 and above need a second byte, and those of 16384 and above a
        // third.
        sink.VarU((uint)m);
        // The base already equals this frame's state, so there is nothing to write or copy.
        if (m == 0) return;
        if ((m & Field.Dt) != 0) sink.F32(f.Dt);
        if ((m & Field.Size) != 0) { sink.VarU((uint)f.Width); sink.VarU((uint)f.Height); }
        if ((m & Field.Held) != 0) Keys(sink, f.Held);
        if ((m & Field.Pointer) != 0)
        {
            // The mask bit says only that the pointer changed; this byte tells a pointer that went
            // away (0, nothing follows) from one that moved (1, then its position).
            sink.Byte(f.Pointer.HasValue ? (byte)1 : (byte)0);
            if (f.Pointer is Vector2 p) sink.V2(p);
        }
        if ((m & Field.MouseDelta) != 0) sink.V2(f.MouseDelta);
        if ((m & Field.Scroll) != 0) sink.V2(f.Scroll);
        if ((m & Field.LeftStick) != 0) sink.V2(f.LeftStick);
        if ((m & Field.RightStick) != 0) sink.V2(f.RightStick);
        if ((m & Field.Text) != 0) sink.Str(f.Text);
        if ((m & Field.VirtualHeld) != 0) Keys(sink, f.VirtualHeld);
        if ((m & Field.VirtualAxes) != 0)
        {
            sink.VarU((uint)f.VirtualAxes.Count);
            foreach (var (name, value) in f.VirtualAxes) { sink.Str(name); sink.F32(value); }
        }
        if ((m & Field.Focus) != 0)
        {
            sink.VarU((uint)f.Focus.Count);
            foreach (bool v in f.Focus) sink.Byte(v ? (byte)1 : (byte)0);
        }
        if ((m & Field.Clock) != 0)
        {
            sink.VarU((uint)f.Clock.Count);
            foreach (long t in f.Clock) sink.I64(t);
        }
        if ((m & Field.Draws) != 0)
        {
            sink.VarU((uint)f.Draws.Count);
            foreach (ulong d in f.Draws) sink.U64(d);
        }
        if ((m & Field.Checkpoint) != 0) sink.U64(f.Checkpoint!.Value);
        // The next frame is compared with this one, just as the reader will build on it. Without
        // this step, later masks would describe changes from a stale frame.
        b.CopyStateFrom(f);
    }

    static void Keys(ByteSink sink, List<KeyCode> keys)
    {
        sink.VarU((uint)keys.Count);
        foreach (var k in keys) sink.VarU((uint)(int)k);
    }

    /// <summary>Reads one frame against the running base (start a block with a fresh base).</summary>
    public static ReplayFrame Read(ref ByteSource src, ReplayFrame previous)
    {
        // A new object per frame, because Parse keeps them all in a list. Only state is copied
        // from the previous frame, so the event lists start empty and are filled only if their bit
        // is set.
        var f = new ReplayFrame();
        f.CopyStateFrom(previous);
        uint mask = (uint)src.VarU();
        // Fields carry no length of their own, so an unknown one cannot be skipped: everything
        // after it would be read from the wrong place.
        if ((mask & ~KnownFields) != 0) throw new ReplayFormatException("damaged: a frame names fields this format does not have");
        var m = (Field)mask;
        if ((m & Field.Dt) != 0) f.Dt = src.F32();
        if ((m & Field.Size) != 0) { f.Width = (int)src.VarU(); f.Height = (int)src.VarU(); }
        if ((m & Field.Held) != 0) ReadKeys(ref src, f.Held);
        if ((m & Field.Pointer) != 0) f.Pointer = src.Byte() != 0 ? src.V2() : null;
        if ((m & Field.MouseDelta) != 0) f.MouseDelta = src.V2();
        if ((m & Field.Scroll) != 0) f.Scroll = src.V2();
        if ((m & Field.LeftStick) != 0) f.LeftStick = src.V2();
        if ((m & Field.RightStick) != 0) f.RightStick = src.V2();
        if ((m & Field.Text) != 0) f.Text = src.Str();
        if ((m & Field.VirtualHeld) != 0) ReadKeys(ref src, f.VirtualHeld);
        if ((m & Field.VirtualAxes) != 0)
        {
            // The list still holds the previous frame's axes, and the file stores the complete new
            // list, so it replaces rather than adds.
            f.VirtualAxes.Clear();
            int n = src.Count(4096);
            for (int i = 0; i < n; i++) f.VirtualAxes.Add(new(src.Str(), src.F32()));
        }
        if ((m & Field.Focus) != 0)
        {
            int n = src.Count(4096);
            for (int i = 0; i < n; i++) f.Focus.Add(src.Byte() != 0);
        }
        if ((m & Field.Clock) != 0)
        {
            // Up to 65536 reads in one frame, a higher limit than the 4096 for keys, axes and
            // focus changes.
            int n = src.Count(1 << 16);
            for (int i = 0; i < n; i++) f.Clock.Add(src.I64());
        }
        if ((m & Field.Draws) != 0)
        {
            int n = src.Count(1 << 16);
            for (int i = 0; i < n; i++) f.Draws.Add(src.U64());
        }
        if ((m & Field.Checkpoint) != 0) f.Checkpoint = src.U64();
        return f;
    }

    static void ReadKeys(ref ByteSource src, List<KeyCode> keys)
    {
        // As with the axes, a changed key list is stored whole, and a count of zero means that all
        // keys were released.
        keys.Clear();
        int n = src.Count(4096);
        for (int i = 0; i < n; i++) keys.Add((KeyCode)(int)src.VarU());
    }
}

/// <summary>The end of a replay: how the recorded run finished, and its state digest.</summary>
public sealed class ReplayEnd
{
    public int Frames { get; set; }
    /// <summary>Null for a file written while the run went on (a crash report's input so far).</summary>
    public ulong? Digest { get; set; }
    public string Summary { get; set; } = "";
    public int ExitCode { get; set; }
    /// <summary>The recorder hit its memory cap: frames after <see cref="Frames"/> were not kept.</summary>
    public bool Capped { get; set; }
}

/// <summary>
/// The replay file (docs/replay.md): magic and version, a checksummed header, blocks of up to
/// <see cref="FramesPerBlock"/> frames each with its own checksums, and an end block. Reading
/// refuses a file with the reason: bad magic, another version, truncated at frame N, a
/// checksum mismatch.
/// </summary>
public sealed class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "IRNYRPLY"u8;
    /// <summary>
    /// Parse accepts this version alone, so a change to the byte layout needs a new number;
    /// otherwise older files would be decoded with the wrong layout.
    /// </summary>
    public const ushort FormatVersion = 1;
    /// <summary>
    /// Parse refuses a block with more frames than this, so lowering it makes files with full
    /// blocks unreadable. The recorder seals a block on reaching this count.
    /// </summary>
    public const int FramesPerBlock = 256;
    internal const byte FrameBlock = (byte)'F', EndBlock = (byte)'E';
    /// <summary>
    /// 17 bytes: the tag, the two numbers, the payload length and the checksum over those first 13.
    /// </summary>
    const int BlockHead = 1 + 4 + 4 + 4 + 4;

    public ReplayHeader Header { get; init; } = new();
    public List<ReplayFrame> Frames { get; init; } = new();
    public ReplayEnd End { get; init; } = new();

    // ---- writing --------------------------------------------------------------------

    public static void WriteStart(ByteSink sink, ReplayHeader h)
    {
        sink.Bytes(Magic);
        sink.U16(FormatVersion);
        // The body is built apart from the output because its length has to be written ahead of it
        // and its checksum behind it.
        var body = new ByteSink(1024);
        body.Str(h.GameVersion);
        body.I32(h.Seed);
        // NaN marks a run in real time, and ReadHeader turns it back into null, so no flag byte is
        // needed.
        body.F32(h.FixedDt ?? float.NaN);
        body.VarU((uint)h.Width);
        body.VarU((uint)h.Height);
        body.Byte((byte)((h.Headless ? 1 : 0) | (h.Fullscreen ? 2 : 0)));
        body.I32(h.SceneIndex);
        body.I64(h.StartedUtcTicks);
        body.VarU((uint)h.Flags.Count);
        foreach (var f in h.Flags) body.Str(f);
        body.VarU((uint)h.Facts.Count);
        foreach (var (k, v) in h.Facts) { body.Str(k); body.Str(v); }
        body.VarU((uint)h.Prefs.Count);
        foreach (var (k, v) in h.Prefs)
        {
            body.Str(k);
            // The type goes first because it decides how ReadHeader reads the value: four bytes
            // for an Int or Float, a length and text for the others.
            body.Byte((byte)v.Type);
            switch (v.Type)
            {
                case StoredPreferenceType.Int: body.I32(v.Int); break;
                case StoredPreferenceType.Float: body.F32(v.Float); break;
                default: body.Str(v.Text); break;
            }
        }
        sink.U32((uint)body.Length);
        sink.Bytes(body.Span);
        sink.U32(Crc32.Of(body.Span));
    }

    /// <summary>One block: tag, two numbers, the payload's length, a checksum of those, the payload and its checksum.</summary>
    public static void WriteBlock(ByteSink sink, byte tag, int a, int b, ReadOnlySpan<byte> payload)
    {
        // The 13 bytes before the head's own checksum: tag at 0, the two numbers at 1 and 5, the
        // payload length at 9.
        Span<byte> head = stackalloc byte[BlockHead - 4];
        head[0] = tag;
        BinaryPrimitives.WriteInt32LittleEndian(head[1..], a);
        BinaryPrimitives.WriteInt32LittleEndian(head[5..], b);
        BinaryPrimitives.WriteInt32LittleEndian(head[9..], payload.Length);
        sink.Bytes(head);
        // The head has its own checksum so that the reader can verify the length before using it
        // to find the payload.
        sink.U32(Crc32.Of(head));
        sink.Bytes(payload);
        sink.U32(Crc32.Of(payload));
    }

    public static void WriteEnd(ByteSink sink, ReplayEnd end)
    {
        var body = new ByteSink(128);
        // Bit 0 says that a digest follows, bit 1 that the recording was capped. Without a digest
        // its eight bytes are left out altogether.
        body.Byte((byte)((end.Digest.HasValue ? 1 : 0) | (end.Capped ? 2 : 0)));
        if (end.Digest is ulong d) body.U64(d);
        body.Str(end.Summary);
        body.I32(end.ExitCode);
        WriteBlock(sink, EndBlock, end.Frames, 0, body.Span);
    }

    /// <summary>The whole file for frames held in memory (tests, tools).</summary>
    public byte[] ToBytes()
    {
        var sink = new ByteSink(4096);
        WriteStart(sink, Header);
        var enc = new FrameEncoder();
        var payload = new ByteSink(4096);
        // For 600 frames this writes blocks starting at 0, 256 and 512, holding 256, 256 and 88
        // frames. With no frames the file is just the header and the end block.
        for (int first = 0; first < Frames.Count; first += FramesPerBlock)
        {
            int n = Math.Min(FramesPerBlock, Frames.Count - first);
            // Parse decodes each block from an empty frame, so the first frame of a block must be
            // written in full against an empty base.
            enc.ResetBase();
            payload.Clear();
            for (int i = 0; i < n; i++) enc.Write(payload, Frames[first + i]);
            WriteBlock(sink, FrameBlock, first, n, payload.Span);
        }
        // Overwrites whatever count the caller set, since Parse refuses an end block whose count
        // differs from the frames before it.
        End.Frames = Frames.Count;
        WriteEnd(sink, End);
        return sink.ToArray();
    }

    // ---- reading --------------------------------------------------------------------

    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        // Expected file errors become a ReplayFormatException, so a caller handles an unreadable
        // file and a damaged one in the same way; other exceptions pass through.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot be read: {e.Message}");
        }
        return Parse(bytes);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        if (bytes.Length < Magic.Length)
        {
            // A short file that matches the beginning of the magic is reported as a cut replay; an
            // empty file, or one with other bytes, as no replay at all.
            if (bytes.Length > 0 && Magic.StartsWith(bytes)) throw new ReplayFormatException("truncated at frame 0 (in the header)");
            throw new ReplayFormatException("bad magic: not an Ironyard replay file");
        }
        if (!bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("bad magic: not an Ironyard replay file");
        at = Magic.Length;
        if (bytes.Length < at + 2 + 4) throw new ReplayFormatException("truncated at frame 0 (in the header)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        at += 2;
        if (version != FormatVersion)
            throw new ReplayFormatException($"other version: the file is format version {version}, this game reads version {FormatVersion}");
        uint headLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
        at += 4;
        if (headLength > (uint)(bytes.Length - at - 4)) throw new ReplayFormatException("truncated at frame 0 (in the header)");
        var headBytes = bytes.Slice(at, (int)headLength);
        at += (int)headLength;
        // Checked before ReadHeader runs, so a damaged header is reported as such and not as some
        // odd count or string inside it.
        if (Crc32.Of(headBytes) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..])) throw new ReplayFormatException("checksum mismatch in the header");
        at += 4;
        var header = ReadHeader(headBytes);

        var frames = new List<ReplayFrame>();
        while (true)
        {
            // The number of frames decoded so far, which is also the index the next block must
            // start at and the frame named in the error messages.
            int n = frames.Count;
            // The loop ends only at an end block or with an exception, so a file cut exactly
            // between two blocks is still noticed here.
            if (bytes.Length - at < BlockHead) throw new ReplayFormatException($"truncated at frame {n}");
            var head = bytes.Slice(at, BlockHead - 4);
            if (Crc32.Of(head) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + BlockHead - 4)..]))
                throw new ReplayFormatException($"checksum mismatch in the block after frame {n}");
            byte tag = head[0];
            int a = BinaryPrimitives.ReadInt32LittleEndian(head[1..]);
            int b = BinaryPrimitives.ReadInt32LittleEndian(head[5..]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(head[9..]);
            at += BlockHead;
            // The 4 leaves room for the payload's checksum. Subtracting from what remains, rather
            // than adding to the length, keeps a very large length from overflowing the test.
            if (length < 0 || length > bytes.Length - at - 4) throw new ReplayFormatException($"truncated at frame {n}");
            var payload = bytes.Slice(at, length);
            at += length;
            if (Crc32.Of(payload) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]))
                throw new ReplayFormatException(tag == FrameBlock
                    ? $"checksum mismatch in frames {n} to {n + Math.Max(b, 1) - 1}"
                    : $"checksum mismatch in the end block after frame {n}");
            at += 4;
            if (tag == FrameBlock)
            {
                // A block must start where the last one stopped, so one that is missing, repeated
                // or swapped is caught even though its own checksums match. After 256 frames only
                // a block starting at 256 is accepted.
                if (a != n || b <= 0 || b > FramesPerBlock) throw new ReplayFormatException($"damaged: a block after frame {n} is out of order");
                var src = new ByteSource(payload);
                // The empty base at the start of a block, matching ResetBase on the writing side.
                var prev = new ReplayFrame();
                for (int i = 0; i < b; i++)
                {
                    prev = FrameEncoder.Read(ref src, prev);
                    frames.Add(prev);
                }
                // The count and the payload must agree exactly; bytes left over mean that the
                // frames were not decoded as they were written.
                if (!src.AtEnd) throw new ReplayFormatException($"damaged: frames {n} to {n + b - 1} hold more than their frames");
            }
            else if (tag == EndBlock)
            {
                // Whole blocks lost just before the end leave no broken checksum behind, and this
                // count is what reveals them.
                if (a != n) throw new ReplayFormatException($"truncated at frame {n}: the end block counts {a} frames");
                var src = new ByteSource(payload);
                byte flags = src.Byte();
                var end = new ReplayEnd { Frames = a, Capped = (flags & 2) != 0 };
                if ((flags & 1) != 0) end.Digest = src.U64();
                end.Summary = src.Str();
                end.ExitCode = src.I32();
                // The end block must close the file, so bytes added after it are refused rather
                // than ignored.
                if (at != bytes.Length) throw new ReplayFormatException($"damaged: {bytes.Length - at} bytes follow the end block");
                return new ReplayFile { Header = header, Frames = frames, End = end };
            }
            else throw new ReplayFormatException($"damaged: unknown block after frame {n}");
        }
    }

    static ReplayHeader ReadHeader(ReadOnlySpan<byte> bytes)
    {
        // Reads must follow the order of the writes in WriteStart exactly, since values carry no
        // names. The initializers on the next line also run in the order written.
        var src = new ByteSource(bytes);
        var h = new ReplayHeader { GameVersion = src.Str(), Seed = src.I32() };
        float dt = src.F32();
        h.FixedDt = float.IsNaN(dt) ? null : dt;
        h.Width = (int)src.VarU();
        h.Height = (int)src.VarU();
        byte modes = src.Byte();
        h.Headless = (modes & 1) != 0;
        h.Fullscreen = (modes & 2) != 0;
        h.SceneIndex = src.I32();
        h.StartedUtcTicks = src.I64();
        int flags = src.Count(4096);
        for (int i = 0; i < flags; i++) h.Flags.Add(src.Str());
        int facts = src.Count(4096);
        // Assigning through the indexer means that a repeated key keeps its last value instead of
        // throwing.
        for (int i = 0; i < facts; i++) { string k = src.Str(); h.Facts[k] = src.Str(); }
        // Uses the default limit of 1048576, where flags and facts are held to 4096 each.
        int prefs = src.Count();
        for (int i = 0; i < prefs; i++)
        {
            string key = src.Str();
            var type = (StoredPreferenceType)src.Byte();
            // The arm chosen also decides how many bytes are consumed, so an unknown type has to
            // stop the read: where the next preference begins cannot be known.
            h.Prefs[key] = type switch
            {
                StoredPreferenceType.Int => StoredPreference.OfInt(src.I32()),
                StoredPreferenceType.Float => StoredPreference.OfFloat(src.F32()),
                StoredPreferenceType.String => StoredPreference.OfString(src.Str()),
                StoredPreferenceType.Unreadable => StoredPreference.OfUnreadable(src.Str()),
                _ => throw new ReplayFormatException($"damaged: preference '{key}' has an unknown type"),
            };
        }
        return h;
    }
}
