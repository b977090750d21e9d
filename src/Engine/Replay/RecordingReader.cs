/*
 * Turns the bytes of a recording into a checked Recording, or refuses them with a one-line reason.
 * The path overload loads the file and hands it to the span overload, which checks the magic and
 * the version, computes the checksum and then lets a Parser walk the records from front to back.
 * The parser shares one read position among its methods, so they must be called in the order the
 * fields lie in the file. It signals trouble with two private exceptions, which the span overload
 * turns into the refusal text with the help of the parser's frame count and position.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using static Inkguard.Engine.Replay.RecordingFormat;

namespace Inkguard.Engine.Replay;

/// <summary>
/// Reads a recording whole and checks it before a replay starts: a file that is not a recording,
/// of another format version, cut short or damaged is refused with a <see cref="RecordingException"/>
/// whose message is one line naming the file and the reason. Nothing else escapes.
/// </summary>
public static class RecordingReader
{
    /// <summary>Larger than any recording of a day's play; a bigger file is not one of ours.</summary>
    public const long MaxFileBytes = 256L << 20;

    public static Recording Read(string path)
    {
        byte[] bytes;
        try
        {
            // The size is looked at before loading, so a huge file is refused without being read
            // into memory.
            var info = new FileInfo(path);
            if (!info.Exists) throw Refuse(path, Directory.Exists(path) ? "it is a folder, not a recording" : "there is no such file");
            if (info.Length > MaxFileBytes) throw Refuse(path, "it is not a recording (far too large)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refuse(path, $"it cannot be read ({e.Message})");
        }
        return Read(bytes, path);
    }

    /// <param name="name">How the file is named in a refusal.</param>
    public static Recording Read(ReadOnlySpan<byte> bytes, string name)
    {
        // The 2 extra bytes cover the version, so the read below cannot run past the end. The
        // version is judged before the checksum, so another format is reported as such and not as
        // damage.
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw Refuse(name, "it is not a recording");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        if (version != FormatVersion)
            throw Refuse(name, $"it is a recording of format version {version}, and this game reads version {FormatVersion}");

        // The checksum closes the file. When it holds, the file is as written; when it does not,
        // reading on tells a file that stops early (truncated) from one that was changed.
        bool intact = bytes.Length >= 4
            && Crc32.Of(bytes[..^4]) == BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        // Declared outside the try because the catch blocks read how far it got.
        var parser = new Parser(bytes, Magic.Length + 2);
        try
        {
            var recording = parser.Parse();
            // Tested only after parsing, so a more precise reason from the parser wins. A changed
            // byte that still parses, such as one in a pointer coordinate, is caught here.
            if (!intact) throw Refuse(name, "it is corrupt (its checksum does not match its content)");
            return recording;
        }
        catch (TruncatedException)
        {
            // With a matching checksum the bytes are as written, so a length inside must overrun
            // the end. Otherwise the file stopped early: after 2 whole frames the message says
            // frame 3.
            throw Refuse(name, intact
                ? "it is corrupt (a record runs past the end)"
                : $"it is truncated (it stops inside frame {parser.FramesRead + 1}; the run that wrote it did not finish)");
        }
        catch (DamagedException e)
        {
            throw Refuse(name, $"it is corrupt ({e.Message} at byte {parser.Position})");
        }
    }

    private static RecordingException Refuse(string name, string reason) => new($"Cannot replay \"{name}\": {reason}.");

    private sealed class TruncatedException : Exception;

    private sealed class DamagedException(string message) : Exception(message);

    private ref struct Parser(ReadOnlySpan<byte> bytes, int start)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at = start;

        public readonly int Position => _at;
        public int FramesRead { get; private set; }

        public Recording Parse()
        {
            // The header fields have no tags; only their order tells them apart.
            int seed = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            string game = String();
            var settings = new List<KeyValuePair<string, string>>();
            int count = Count();
            // C# evaluates arguments left to right, so the name is read before the value, as they
            // are stored.
            for (int i = 0; i < count; i++) settings.Add(new(String(), String()));
            var files = new List<RecordedFile>();
            count = Count();
            for (int i = 0; i < count; i++)
            {
                string fileName = String();
                // The name is later joined to a folder path, so one with a directory part, such as
                // "a/b", is refused.
                if (fileName != Path.GetFileName(fileName) || fileName is "" or "." or "..")
                    throw new DamagedException("a data file name that is not a bare file name");
                // The qualifier matters: the plain name would mean this class's limit for a whole
                // recording (256 MiB), not the 1 MiB for one data file.
                int length = (int)VarUInt(RecordingFormat.MaxFileBytes);
                files.Add(new RecordedFile(fileName, Take(length).ToArray()));
            }

            var frames = new List<RecordedFrame>();
            var keys = new List<(byte, byte)>();
            var checkpoints = new List<RecordedCheckpoint>();
            // Frames store only changes, so the first one needs this blank state to build on.
            var last = new RecordedFrame(false, false, false, Vector2.Zero, 0, 0, 0, 0, 0, 0);
            while (true)
            {
                byte tag = Take(1)[0];
                if (tag == CheckpointTag)
                {
                    if (FramesRead == 0) throw new DamagedException("a checkpoint before the first frame");
                    byte kind = Take(1)[0];
                    if (kind > (byte)CheckpointKind.Game) throw new DamagedException($"an unknown checkpoint kind {kind}");
                    string label = String();
                    ulong hash = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
                    // Stamped with the last frame read, counting from 1. InputReplay compares it
                    // with its own count, which has already moved past the frame being played.
                    checkpoints.Add(new RecordedCheckpoint(FramesRead, (CheckpointKind)kind, label, hash));
                    continue;
                }
                if (tag == EndTag)
                {
                    uint total = VarUInt(int.MaxValue);
                    if (total != FramesRead) throw new DamagedException($"it says {total} frames but holds {FramesRead}");
                    ulong finalHash = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
                    // Must still be consumed, or the next check would take these 4 bytes for
                    // trailing data.
                    Take(4); // the checksum, checked by the caller
                    if (_at != _bytes.Length) throw new DamagedException("bytes after the end");
                    return new Recording
                    {
                        Seed = seed, GameVersion = game, Settings = settings, Files = files,
                        Frames = frames, KeyChanges = keys, Checkpoints = checkpoints, FinalHash = finalHash,
                    };
                }
                if (tag >= 0x80) throw new DamagedException($"an unknown record 0x{tag:X2}");

                var bits = (FrameBits)tag;
                // Position, step and screen carry over when their bit is absent. Scroll, focus
                // loss and the pointer flags do not; they are set afresh for each frame.
                var position = last.PointerPosition;
                if ((bits & FrameBits.Position) != 0) position = new Vector2(Single(), Single());
                // A frame points into the one shared key list: after 5 earlier changes, a frame
                // with 2 gets start 5 and count 2.
                int keyStart = keys.Count, keyCount = 0;
                if ((bits & FrameBits.Keys) != 0)
                {
                    keyCount = Take(1)[0];
                    if (keyCount == 0) throw new DamagedException("a key change of no keys");
                    for (int i = 0; i < keyCount; i++)
                    {
                        byte key = Take(1)[0], keyBits = Take(1)[0];
                        if (key >= Input.InputState.KeyCount || keyBits > 7) throw new DamagedException($"an unknown key {key}");
                        keys.Add((key, keyBits));
                    }
                }
                float step = last.DeltaSeconds;
                if ((bits & FrameBits.Step) != 0)
                {
                    step = Single();
                    // Written as a negated range so that NaN, which fails both comparisons, is
                    // refused too. 0 passes, 3600 does not.
                    if (!(step >= 0 && step < 3600)) throw new DamagedException($"a frame step of {step} s");
                }
                int width = last.ScreenWidth, height = last.ScreenHeight;
                float scroll = 0;
                bool focusLost = false;
                if ((bits & FrameBits.Extra) != 0)
                {
                    var extra = (ExtraBits)Take(1)[0];
                    // An unknown bit could announce data of unknown length, and the records after
                    // it would be misread.
                    if ((extra & ~(ExtraBits.Screen | ExtraBits.Scroll | ExtraBits.FocusLost)) != 0) throw new DamagedException("unknown frame extras");
                    if ((extra & ExtraBits.Screen) != 0)
                    {
                        width = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
                        height = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
                        if (width > MaxScreenSide || height > MaxScreenSide) throw new DamagedException($"a screen of {width} x {height} pixels");
                    }
                    if ((extra & ExtraBits.Scroll) != 0) scroll = Single();
                    focusLost = (extra & ExtraBits.FocusLost) != 0;
                }
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(scroll))
                    throw new DamagedException("a pointer position that is not a number");
                last = new RecordedFrame(
                    (bits & FrameBits.PointerDown) != 0, (bits & FrameBits.PointerPressedEdge) != 0,
                    (bits & FrameBits.PointerReleasedEdge) != 0, position, step, width, height, scroll, keyStart, keyCount, focusLost);
                frames.Add(last);
                // Counted only once the frame is complete; checkpoint numbers and the truncation
                // message rely on that.
                FramesRead++;
            }
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            // Compares with what is left, and before moving, so a failed read leaves the position
            // where it was.
            if (count > _bytes.Length - _at) throw new TruncatedException();
            var span = _bytes.Slice(_at, count);
            _at += count;
            return span;
        }

        private float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        /// <summary>
        /// Decodes 7 bits a byte, low group first, until a byte without the high bit: 0xAC 0x02
        /// gives 44 + (2 &lt;&lt; 7) = 300. A sixth byte is refused. The cap keeps the callers'
        /// casts to int in range and limits what a damaged length can ask for.
        /// </summary>
        private uint VarUInt(long max)
        {
            uint value = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new DamagedException("a number too long");
                byte b = Take(1)[0];
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (value > max) throw new DamagedException($"a length of {value}");
            return value;
        }

        private int Count() => (int)VarUInt(MaxEntries);

        private string String()
        {
            int length = (int)VarUInt(MaxStringBytes);
            try
            {
                // Strict decoding throws on bad bytes instead of substituting characters, which
                // would quietly alter names and labels that are compared exactly.
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new DamagedException("a text that is not UTF-8");
            }
        }
    }
}
