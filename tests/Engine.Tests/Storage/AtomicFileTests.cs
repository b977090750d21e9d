/*
 * Checks that AtomicFile replaces a file as a whole or leaves it as it was, and that moving a file
 * aside keeps earlier ones. The tests work in a temporary folder and read the results back with
 * the plain File methods, so they do not depend on the code under test.
 */
using Inkguard.Engine.Storage;

namespace Inkguard.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void Write_creates_missing_folders_replaces_the_old_file_and_leaves_no_temporary_behind()
    {
        using var temp = new TempFolder();
        var path = temp.File("deep/er/save.txt");

        AtomicFile.WriteAllText(path, "first, longer contents");
        // Shorter than the first text, so leftovers of the old contents would show up at the end.
        AtomicFile.WriteAllText(path, "Épée");

        Assert.Equal("Épée", AtomicFile.ReadAllText(path));
        Assert.Equal(new byte[] { 0xC3, 0x89 }, File.ReadAllBytes(path)[..2]);  // UTF-8, no byte-order mark
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_keeps_the_old_file_whole()
    {
        using var temp = new TempFolder();
        var path = temp.File("save.txt");
        AtomicFile.WriteAllText(path, "old");
        string? seenTemporary = null;

        // The callback runs between writing the temporary file and the rename, so throwing there
        // imitates a failure at that point.
        var error = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, "new contents"u8, (temporary, _) =>
        {
            seenTemporary = temporary;
            Assert.Equal("new contents", File.ReadAllText(temporary));  // fully written and flushed before the rename
            throw new IOException("power cut");
        }));

        Assert.Equal("power cut", error.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.NotNull(seenTemporary);
        Assert.Equal(Path.GetDirectoryName(path), Path.GetDirectoryName(seenTemporary));  // beside the target: same disk
        Assert.False(File.Exists(seenTemporary));
    }

    [Fact]
    public void A_file_moved_aside_never_lands_on_one_moved_aside_before()
    {
        using var temp = new TempFolder();
        var path = temp.File("save.txt");
        AtomicFile.WriteAllText(path, "first");
        var first = AtomicFile.MoveAside(path, "unread");
        AtomicFile.WriteAllText(path, "second");
        // The names must differ although the prefix and probably the time are equal.
        var second = AtomicFile.MoveAside(path, "unread");  // within the same second, as a quick restart would

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.False(File.Exists(path));
        Assert.StartsWith(path + ".unread-", second, StringComparison.Ordinal);
    }
}
