/*
 * Encodes a run as a header, then one record per frame, optional checkpoints between frames, and
 * an end record. The constructor buffers the header, and WriteFrame then stores mostly what
 * differs from the frame before, which it keeps in the _last fields. The small typed writers at
 * the bottom all reach the buffer through Take, which calls Flush when space runs out. Flush is
 * also where the checksum advances, so bytes count towards it in the order they reach the stream.
 * Finish or Dispose ends the writing, and later frames or checkpoints throw.
 */
using System.Buffers.Binary;
using System.Text;
using Inkguard.Engine.Input;
using static Inkguard.Engine.Replay.RecordingFormat;

namespace Inkguard.Engine.Replay;

/// <summary>
/// Writes a recording (layout in <see cref="RecordingFormat"/>) as the run goes, through a buffer,
/// so a frame costs a few bytes and no allocation. Nothing is complete until <see cref="Finish"/>:
/// a run cut short leaves a file that a reader calls truncated, never one it takes for whole.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly RawInput _last = new();
    private int _used;
    private uint _crc = Crc32.Initial;
    private float _lastStep;
    private int _lastWidth, _lastHeight;
    private bool _finished;

    public RecordingWriter(Stream stream, int seed, string gameVersion,
        IReadOnlyList<KeyValuePair<string, string>> settings, IReadOnlyList<RecordedFile> files)
    {
        // The writer owns the stream from here on: Dispose closes it.
        _stream = stream;
        Bytes(Magic);
        UInt16(FormatVersion);
        Int32(seed);
        String(gameVersion);
        VarUInt((uint)settings.Count);
        foreach (var (name, value) in settings)
        {
            String(name);
            String(value);
        }
        VarUInt((uint)files.Count);
        foreach (var file in files)
        {
            String(file.Name);
            VarUInt((uint)file.Content.Length);
            Bytes(file.Content);
        }
    }

    public int FramesWritten { get; private set; }

    /// <summary>One frame: the raw input handed to it, its step and the screen's size.</summary>
    public void WriteFrame(RawInput raw, float deltaSeconds, int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        var bits = (FrameBits)0;
        if (raw.PointerDown) bits |= FrameBits.PointerDown;
        if (raw.PointerPressedEdge) bits |= FrameBits.PointerPressedEdge;
        if (raw.PointerReleasedEdge) bits |= FrameBits.PointerReleasedEdge;
        // The first frame stores its position even if it equals the initial one in _last.
        bool moved = raw.PointerPosition != _last.PointerPosition || FramesWritten == 0;
        if (moved) bits |= FrameBits.Position;
        int keyChanges = 0;
        for (int k = 0; k < InputState.KeyCount; k++)
            if (raw.Keys[k] != _last.Keys[k]) keyChanges++;
        if (keyChanges > 0) bits |= FrameBits.Keys;
        // Comparing bits rather than values keeps replayed steps exact: 0 and -0 count as
        // different, and a repeated NaN with the same bits counts as unchanged.
        bool stepChanged = BitConverter.SingleToInt32Bits(deltaSeconds) != BitConverter.SingleToInt32Bits(_lastStep);
        if (stepChanged) bits |= FrameBits.Step;
        var extra = (ExtraBits)0;
        if (screenWidth != _lastWidth || screenHeight != _lastHeight) extra |= ExtraBits.Screen;
        // Scroll and lost focus belong to a single frame, so they are tested for presence, not
        // against the previous frame.
        if (raw.Scroll != 0) extra |= ExtraBits.Scroll;
        if (raw.FocusLostEdge) extra |= ExtraBits.FocusLost;
        if (extra != 0) bits |= FrameBits.Extra;

        // The flags come first because they say which fields follow; the order after them is
        // fixed: position, keys, step, extra.
        Byte((byte)bits);
        if (moved)
        {
            Single(raw.PointerPosition.X);
            Single(raw.PointerPosition.Y);
        }
        if (keyChanges > 0)
        {
            // The count and each key index take one byte, so this layout relies on
            // InputState.KeyCount being at most 255.
            Byte((byte)keyChanges);
            for (int k = 0; k < InputState.KeyCount; k++)
                if (raw.Keys[k] != _last.Keys[k])
                {
                    Byte((byte)k);
                    Byte(raw.Keys[k]);
                }
        }
        if (stepChanged) Single(deltaSeconds);
        if (extra != 0)
        {
            Byte((byte)extra);
            if ((extra & ExtraBits.Screen) != 0)
            {
                // Sizes are clamped to 16 bits, so a width of 70000 is stored as 65535 and a
                // negative one as 0.
                UInt16((ushort)Math.Clamp(screenWidth, 0, ushort.MaxValue));
                UInt16((ushort)Math.Clamp(screenHeight, 0, ushort.MaxValue));
            }
            if ((extra & ExtraBits.Scroll) != 0) Single(raw.Scroll);
        }

        // Only now may the previous state move on, as the key loop above still compares against
        // it.
        _last.CopyFrom(raw);
        _lastStep = deltaSeconds;
        _lastWidth = screenWidth;
        _lastHeight = screenHeight;
        FramesWritten++;
    }

    /// <summary>A fingerprint at the last frame written.</summary>
    public void WriteCheckpoint(CheckpointKind kind, string label, ulong hash)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        Byte(CheckpointTag);
        Byte((byte)kind);
        String(label);
        UInt64(hash);
    }

    /// <summary>Closes the recording with the final fingerprint and its checksum, and flushes it.</summary>
    public void Finish(ulong finalHash)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        Byte(EndTag);
        VarUInt((uint)FramesWritten);
        UInt64(finalHash);
        // The checksum covers only flushed bytes, so the buffer must be emptied before it is
        // finished. It then goes straight to the stream, which keeps it out of its own sum.
        Flush();
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Finish(_crc));
        _stream.Write(crc);
        _stream.Flush();
        _finished = true;
    }

    /// <summary>Writes out what is buffered (a run that stops without <see cref="Finish"/> leaves a truncated file).</summary>
    public void Dispose()
    {
        if (!_finished) Flush();
        _finished = true;
        _stream.Dispose();
    }

    private void Flush()
    {
        if (_used == 0) return;
        _crc = Crc32.Update(_crc, _buffer.AsSpan(0, _used));
        _stream.Write(_buffer, 0, _used);
        _used = 0;
    }

    private Span<byte> Take(int count)
    {
        // A value is never split across two flushes: with 65530 bytes used, a request for 8
        // flushes first and starts again at 0. Callers must fill the span before the next Take,
        // which may flush it, and may not ask for more than the buffer holds.
        if (_used + count > _buffer.Length) Flush();
        var span = _buffer.AsSpan(_used, count);
        _used += count;
        return span;
    }

    private void Bytes(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            // Pieces of at most half the buffer always fit in Take, so content of any length
            // passes: 100000 bytes go as three pieces of 32768 and one of 1696.
            int n = Math.Min(bytes.Length, _buffer.Length / 2);
            bytes[..n].CopyTo(Take(n));
            bytes = bytes[n..];
        }
    }

    private void Byte(byte value) => Take(1)[0] = value;
    private void UInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    private void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    private void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
    private void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    /// <summary>
    /// Seven bits per byte, lowest first, with the high bit set while more follow: 300 becomes AC
    /// 02, and values below 128 take one byte.
    /// </summary>
    private void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    private void String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // The limit counts UTF-8 bytes, not characters, and is checked before the length is
        // written.
        if (bytes.Length > MaxStringBytes) throw new ArgumentException($"A recorded text is limited to {MaxStringBytes} bytes: \"{value[..40]}…\"");
        VarUInt((uint)bytes.Length);
        Bytes(bytes);
    }
}
