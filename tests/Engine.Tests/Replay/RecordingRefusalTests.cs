/*
 * Checks that RecordingReader answers unusable input with a RecordingException whose message is
 * one readable line. Most tests start from Good, a complete recording made by
 * RecordReplayTests.Record, damage a copy of it and compare the text that Refusal returns. The
 * screen size test writes its own small recording, and the last test reads from paths instead of
 * bytes.
 */
using System.Buffers.Binary;
using Inkguard.Engine.Replay;

namespace Inkguard.Engine.Tests.Replay;

/// <summary>A file that is not a whole recording of this format is refused with one line; nothing else escapes the reader.</summary>
public class RecordingRefusalTests
{
    /// <summary>
    /// Recorded once and shared by the tests, so a test must change a clone and never this array.
    /// </summary>
    private static readonly byte[] Good = RecordReplayTests.Record().Bytes;

    private static string Refusal(byte[] bytes) =>
        Assert.Throws<RecordingException>(() => RecordingReader.Read(bytes, "run.rec")).Message;

    [Fact]
    public void Every_changed_byte_and_every_cut_is_refused_with_one_line()
    {
        for (int at = 0; at < Good.Length; at++)
            foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                var bad = (byte[])Good.Clone();
                bad[at] ^= flip;
                var message = Refusal(bad);
                Assert.StartsWith("Cannot replay \"run.rec\": it ", message);
                Assert.DoesNotContain('\n', message);
            }
        for (int length = 0; length < Good.Length; length++)
        {
            var message = Refusal(Good[..length]);
            // The format version sits in bytes 8 and 9, so a cut below 10 bytes ends before the
            // version is complete and may be reported as no recording at all. From 10 bytes on,
            // the message has to say truncated.
            Assert.True(message.Contains("truncated", StringComparison.Ordinal) || (length < 10 && message.EndsWith("it is not a recording.", StringComparison.Ordinal)),
                $"cut to {length} bytes: {message}");
        }
    }

    [Theory]
    [InlineData("text", "Cannot replay \"run.rec\": it is not a recording.")]
    [InlineData("version", "Cannot replay \"run.rec\": it is a recording of format version 2, and this game reads version 1.")]
    [InlineData("checksum", "Cannot replay \"run.rec\": it is corrupt (its checksum does not match its content).")]
    [InlineData("cut", "Cannot replay \"run.rec\": it is truncated (it stops inside frame 201; the run that wrote it did not finish).")]
    public void The_line_says_what_is_wrong(string damage, string message)
    {
        var bytes = (byte[])Good.Clone();
        // The version case leaves the old checksum in place, so the version has to be reported
        // ahead of any mismatch. The checksum case flips one bit of the last byte. The cut case
        // removes ten bytes: the 200 frames stay whole and the data ends in what follows them,
        // which the message counts as frame 201.
        switch (damage)
        {
            case "text": bytes = "frame 1: pointer down\n"u8.ToArray(); break;
            case "version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 2); break;
            case "checksum": bytes[^1] ^= 0x10; break;
            case "cut": bytes = bytes[..^10]; break;
        }
        Assert.Equal(message, Refusal(bytes));
    }

    /// <summary>
    /// A screen larger than any window can be (a file made by hand, with a checksum to match) is
    /// refused: a replay in a window draws at the recorded size, and a frame buffer that large
    /// brings the native drawing down with the process.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, null)]
    [InlineData(16384, 16384, null)]
    [InlineData(16385, 720, "a screen of 16385 x 720 pixels")]
    [InlineData(32767, 32767, "a screen of 32767 x 32767 pixels")]
    [InlineData(720, 65535, "a screen of 720 x 65535 pixels")]
    public void A_screen_no_window_can_have_is_refused(int width, int height, string? refusal)
    {
        var stream = new MemoryStream();
        using (var writer = new RecordingWriter(stream, 1, "test", [], []))
        {
            var raw = new Inkguard.Engine.Input.RawInput();
            writer.WriteFrame(raw, 1f / 60f, 1280, 720);
            // Only this second frame carries the size under test, so the limit has to hold for
            // later frames as well as the first. 16384 is the largest side accepted, and one side
            // above it is enough for a refusal. Finish completes the file, leaving the size as its
            // only fault.
            writer.WriteFrame(raw, 1f / 60f, width, height);
            writer.Finish(0);
        }
        if (refusal is null) Assert.Equal(2, RecordingReader.Read(stream.ToArray(), "run.rec").Frames.Count);
        else Assert.StartsWith($"Cannot replay \"run.rec\": it is corrupt ({refusal} at byte ", Refusal(stream.ToArray()));
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_refused_too()
    {
        // The folder serves both cases: it is itself the path that is not a file, and none.rec is
        // never created in it.
        var folder = Directory.CreateTempSubdirectory("inkguard-rec-");
        try
        {
            var missing = Path.Combine(folder.FullName, "none.rec");
            Assert.Equal($"Cannot replay \"{missing}\": there is no such file.", Assert.Throws<RecordingException>(() => RecordingReader.Read(missing)).Message);
            Assert.Equal($"Cannot replay \"{folder.FullName}\": it is a folder, not a recording.", Assert.Throws<RecordingException>(() => RecordingReader.Read(folder.FullName)).Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
