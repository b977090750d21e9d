namespace Inkguard.Engine.Replay;

/// <summary>
/// The layout of a recording (all numbers little-endian; "varint" is 7 bits a byte, low first):
/// <code>
/// magic      8 bytes  0x89 "INKREC" 0x0A   (the high byte and the line feed catch text-mode damage)
/// version    u16      1 (FormatVersion)
/// seed       i32      the run's random seed
/// game       string   the game's version
/// settings   varint n, then n × (string name, string value)   how the run was started
/// files      varint n, then n × (string name, varint length, bytes)   the data folder at the start
/// records    until the end record:
///   frame       a byte below 0x80 of FrameBits, then what they announce, in this order:
///               position (f32 x, f32 y), keys (u8 n, n × (u8 key, u8 RawInput bits)),
///               step (f32 seconds), extra (a byte of ExtraBits: screen (u16 w, u16 h), scroll (f32), focus lost (none))
///   checkpoint  0x80, u8 kind, string label, u64 hash        reached during or after the last frame
///   end         0x81, varint frames, u64 final hash, u32 CRC-32 of every byte before the CRC
/// </code>
/// A string is a varint byte count and UTF-8. A frame only carries what changed since the frame
/// before it (the first one starts from everything up, at (0, 0), with a step and screen of 0), so
/// a quiet frame is one byte.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => [0x89, (byte)'I', (byte)'N', (byte)'K', (byte)'R', (byte)'E', (byte)'C', 0x0A];

    public const ushort FormatVersion = 1;

    public const byte CheckpointTag = 0x80, EndTag = 0x81;

    /// <summary>Longest string or data file a reader accepts (a length past it is damage, not data).</summary>
    public const int MaxStringBytes = 4096, MaxFileBytes = 1 << 20, MaxEntries = 256;

    /// <summary>
    /// The widest or tallest screen a recording may hold (pixels): the largest texture graphics
    /// hardware commonly draws. A replay in a window draws at the recorded size, and a far larger
    /// frame buffer takes the native drawing down with the process.
    /// </summary>
    public const int MaxScreenSide = 16384;

    [Flags]
    public enum FrameBits : byte
    {
        PointerDown = 1,
        PointerPressedEdge = 2,
        PointerReleasedEdge = 4,
        Position = 8,
        Keys = 16,
        Step = 32,
        Extra = 64,
    }

    [Flags]
    public enum ExtraBits : byte
    {
        Screen = 1,
        Scroll = 2,
        /// <summary>The window lost the focus before this frame (no data).</summary>
        FocusLost = 4,
    }
}
