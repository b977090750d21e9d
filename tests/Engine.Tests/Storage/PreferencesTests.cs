/*
 * Checks the preference store: typed values kept in memory under string keys and written to a JSON
 * file by Save. Tests save through one instance and then call Open again on the same folder, so
 * the second instance shows what really reached the file. Several tests damage or block the file
 * first and capture the log, to check that the game can go on and that the unreadable contents are
 * kept beside the new file. The last test goes through StorageModule and relies on the runtime's
 * disposal to save.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Storage;

namespace Inkguard.Engine.Tests.Storage;

public class PreferencesTests
{
    private static Preferences Open(TempFolder temp, Log log) => new(temp.File(Preferences.FileName), log);

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_fresh_load()
    {
        using var temp = new TempFolder();
        var log = new Log(console: false);
        var prefs = Open(temp, log);
        prefs.SetInt("StickTutorial", 1);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these two need a form of their
        // own in the file.
        prefs.SetFloat("odd", float.NaN);
        prefs.SetFloat("far", float.NegativeInfinity);
        prefs.SetString("name", "Épée \"<1>\"");
        prefs.SetString("empty", "");
        prefs.SetString("ключ", "x");
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Save());
        Assert.False(prefs.IsDirty);

        var again = Open(temp, log);
        Assert.Equal(8, again.Count);
        Assert.Equal(1, again.GetInt("StickTutorial"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        // Compared exactly: the text in the file must give back the same float, not a near one.
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("far"));
        Assert.Equal("Épée \"<1>\"", again.GetString("name"));
        // GetString alone could not tell a stored empty string from a missing key, so the Try form
        // is used.
        Assert.True(again.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
        Assert.Equal("x", again.GetString("ключ"));
        Assert.False(again.IsDirty);
        Assert.False(again.LoadFailed);
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        using var temp = new TempFolder();
        var prefs = Open(temp, new Log(console: false));
        prefs.SetInt("k", 2);
        // Setting another kind replaces the entry, so the integer 2 is gone and GetInt below
        // returns its default of -1.
        prefs.SetString("k", "two");

        Assert.Equal(PreferenceKind.String, prefs.KindOf("k"));
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.False(prefs.TryGetFloat("k", out _));
        Assert.Equal("two", prefs.GetString("k"));
        Assert.Equal("fallback", prefs.GetString("missing", "fallback"));
        Assert.False(prefs.HasKey("missing"));
    }

    [Fact]
    public void Delete_and_delete_all_forget_keys_and_take_effect_in_the_file_only_on_save()
    {
        using var temp = new TempFolder();
        var log = new Log(console: false);
        var prefs = Open(temp, log);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetFloat("c", 3f);
        prefs.Save();

        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("a"));
        Assert.True(prefs.HasKey("b"));
        // A fresh instance reads the file, which still holds a, b and c; after the save it holds
        // two.
        Assert.Equal(3, Open(temp, log).Count);  // not saved yet
        prefs.Save();
        Assert.Equal(2, Open(temp, log).Count);

        prefs.DeleteAll();
        Assert.Equal(0, prefs.Count);
        prefs.Save();
        Assert.Equal(0, Open(temp, log).Count);
    }

    /// <summary>
    /// The rows cover a cut-off file, an empty one, a wrong root, values of the wrong type, a
    /// fraction where an integer belongs, a list where an object belongs, and half character pairs
    /// in a value and in a key. One bad entry makes the whole file count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"floats\":{\"a\":true}}")]
    [InlineData("{\"strings\":{\"a\":\"\\uD800\"}}")]  // an escaped half of a character pair
    [InlineData("{\"ints\":{\"\\uDC00\":1}}")]
    public void A_corrupt_file_is_logged_the_game_starts_empty_and_the_next_save_keeps_it_aside(string corrupt)
    {
        using var temp = new TempFolder();
        var path = temp.File(Preferences.FileName);
        File.WriteAllText(path, corrupt);
        var log = new Log(console: false);
        using var capture = log.Capture();

        var prefs = Open(temp, log);

        Assert.True(prefs.LoadFailed);
        Assert.Equal(0, prefs.Count);
        Assert.Single(capture.Errors);
        prefs.SetInt("a", 5);
        // Changing a value works in memory, so the damaged file stays untouched until Save.
        Assert.Equal(corrupt, File.ReadAllText(path));

        Assert.True(prefs.Save());
        Assert.Equal(5, Open(temp, log).GetInt("a"));
        // What the file held is not lost: it sits beside the new one, and the log names it.
        var kept = Assert.Single(Directory.GetFiles(temp.Path), f => f != path);
        // Exactly one other file may exist: the old contents under a new name, with no temporary
        // file left over.
        Assert.StartsWith(path + ".unread-", kept, StringComparison.Ordinal);
        Assert.Equal(corrupt, File.ReadAllText(kept));
        Assert.Contains(capture.Warnings, line => line.Contains(kept, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_could_not_be_read_at_start_is_kept_aside_by_the_next_save_not_overwritten()
    {
        using var temp = new TempFolder();
        var path = temp.File(Preferences.FileName);
        const string stored = "{\"ints\":{\"GameStartCount\":41,\"StickTutorial\":0}}";
        File.WriteAllText(path, stored);
        var log = new Log(console: false);
        using var capture = log.Capture();

        Preferences prefs;
        // Held open exclusively: the read fails with an I/O error, as a flaky disk would.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            prefs = Open(temp, log);
        // The lock has been released by now, so the save could overwrite the file. It must
        // remember the failed load and move the stored values aside first.
        Assert.True(prefs.LoadFailed);
        prefs.SetInt("musicon", 1);  // as every start does

        Assert.True(prefs.Save());
        Assert.Equal(1, Open(temp, log).GetInt("musicon"));
        var kept = Assert.Single(Directory.GetFiles(temp.Path), f => f != path);
        Assert.Equal(stored, File.ReadAllText(kept));
        Assert.Contains(capture.Warnings, line => line.Contains(kept, StringComparison.Ordinal));
    }

    [Fact]
    public void Members_from_a_later_version_are_skipped()
    {
        using var temp = new TempFolder();
        // The unknown "bools" member stands before "ints", so the reader has to skip its whole
        // nested object and then carry on.
        File.WriteAllText(temp.File(Preferences.FileName), "{\"bools\":{\"x\":true},\"ints\":{\"a\":4}}");
        var prefs = Open(temp, new Log(console: false));
        Assert.False(prefs.LoadFailed);
        Assert.Equal(4, prefs.GetInt("a"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_values_in_memory()
    {
        using var temp = new TempFolder();
        // A folder where the file should be: the rename over it fails.
        var path = temp.File(Preferences.FileName);
        Directory.CreateDirectory(path);
        var log = new Log(console: false);
        // Capturing starts before the store is opened, so the single error below also shows that
        // opening it with a folder in the way logs none.
        using var capture = log.Capture();
        var prefs = Open(temp, log);
        prefs.SetInt("a", 1);

        Assert.False(prefs.Save());
        var error = Assert.Single(capture.Errors);
        Assert.Contains($"Could not save the preferences to {path}", error, StringComparison.Ordinal);
        Assert.Contains("is a folder, not a file", error, StringComparison.Ordinal);
        // The changes still count as unsaved, so a later save can try again.
        Assert.True(prefs.IsDirty);
        Assert.Equal(1, prefs.GetInt("a"));
    }

    [Fact]
    public void The_runtime_module_uses_the_chosen_folder_and_saves_unsaved_changes_when_the_runtime_goes()
    {
        using var temp = new TempFolder();
        var log = new Log(console: false);
        using (var rt = new Runtime(log))
        {
            var storage = rt.Module<StorageModule>().Open(temp.Path);
            Assert.Equal(temp.Path, storage.Folder.Root);
            storage.Preferences.SetString("who", "me");
            // Once the store is open, the folder can no longer be switched.
            Assert.Throws<InvalidOperationException>(() => storage.UseDataFolder(new DataFolder(temp.File("other"))));
        }
        // Save was not called, so the value can have reached the file only through the disposal of
        // the runtime at the end of the block.
        Assert.Equal("me", Open(temp, log).GetString("who"));
    }
}
