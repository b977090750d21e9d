/*
 * Tests a typed layer over the preference store: which types it accepts, how flags are encoded,
 * and what happens on a missing key. Make returns the manager together with the store beneath it,
 * so a test can write on one side and inspect the other. The store lives in a temporary folder
 * that DataFolderFixture deletes at the end.
 */
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.Tests.Persistence;

public class PlayerPrefsManagerTests
{
    /// <summary>
    /// Both returned objects work on the same store, so a change made through one is at once
    /// visible through the other.
    /// </summary>
    private static (PersistancePlayerPrefsManager Manager, Preferences Engine) Make(DataFolderFixture data)
    {
        var engine = new Preferences(data.Folder.PathOf(Preferences.FileName), data.Log);
        return (new PersistancePlayerPrefsManager(engine), engine);
    }

    /// <summary>
    /// Pins both the number and the text of the keys, so reordering or renaming a member fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData(PlayerPrefsKeys.MusicOn, 0, "musicon")]
    [InlineData(PlayerPrefsKeys.SoundFxOn, 1, "soundfxon")]
    [InlineData(PlayerPrefsKeys.VibrationOn, 2, "vibrationon")]
    public void Keys_have_their_numbers_and_lower_case_texts(PlayerPrefsKeys key, int number, string text)
    {
        Assert.Equal(number, (int)key);
        Assert.Equal(text, key.Value());
    }

    /// <summary>
    /// The rule is equality with 1, not "anything but zero": 2 and -1 read as false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_true_only_when_the_stored_integer_is_1(int stored, bool expected)
    {
        using var data = new DataFolderFixture();
        var (manager, engine) = Make(data);
        // Goes straight to the store because SetValue with a bool writes 1 or 0 and could not
        // produce 2 or -1.
        engine.SetInt("flag", stored);
        Assert.Equal(expected, manager.GetValue<bool>("flag"));
    }

    [Fact]
    public void Values_are_stored_by_their_type_and_flags_as_1_and_0()
    {
        using var data = new DataFolderFixture();
        var (manager, engine) = Make(data);

        manager.SetValue("music", true);
        manager.SetValue("music", false);
        manager.SetValue("count", 12);
        manager.SetValue("volume", 0.25f);
        manager.SetValue("name", "ann");

        Assert.False(manager.GetValue<bool>("music"));
        // Setting a flag to false stores an integer 0 over the earlier 1; it does not delete the
        // key.
        Assert.Equal(PreferenceKind.Int, engine.KindOf("music"));
        Assert.Equal(0, engine.GetInt("music"));
        Assert.Equal(12, manager.GetValue<int>("count"));
        Assert.Equal(0.25f, manager.GetValue<float>("volume"));
        Assert.Equal("ann", manager.GetValue<string>("name"));

        manager.Save();
        // A second Preferences on the same path has to read the file, so the 12 proves that Save
        // reached the disk.
        Assert.Equal(12, new Preferences(engine.FilePath, data.Log).GetInt("count"));
        manager.DeleteKey("count");
        Assert.False(manager.HasKey("count"));
        manager.DeleteAll();
        Assert.False(manager.HasKey("name"));
    }

    [Fact]
    public void Missing_keys_fail_with_the_key_or_give_the_default_without_storing_it()
    {
        using var data = new DataFolderFixture();
        var (manager, engine) = Make(data);

        // Without a default, a missing key is an error naming the key. With one, the default comes
        // back and the store stays empty, as the final count of 0 shows.
        var error = Assert.Throws<ArgumentException>(() => manager.GetValue<int>("level"));
        Assert.Equal(string.Format(PersistancePlayerPrefsManager.MissingKeyFormat, "level"), error.Message);
        Assert.Equal(7, manager.GetValue("level", 7));
        Assert.True(manager.GetValue("musicon", true));
        Assert.Equal(0, engine.Count);
    }

    [Fact]
    public void Unsupported_types_fail_with_the_type_name_and_store_nothing()
    {
        using var data = new DataFolderFixture();
        var (manager, engine) = Make(data);

        // The literal 0.5 is a double, not a float, and the message uses the runtime name
        // "Double". The check comes before any write, so the key does not exist afterwards.
        var store = Assert.Throws<ArgumentException>(() => manager.SetValue("d", 0.5));
        Assert.Equal(string.Format(PersistancePlayerPrefsManager.CannotStoreFormat, "Double"), store.Message);
        Assert.False(engine.HasKey("d"));

        // The key must exist first, otherwise the read could fail for being missing and not for
        // its type.
        manager.SetValue("k", 1);
        var read = Assert.Throws<ArgumentException>(() => manager.GetValue<double>("k"));
        Assert.Equal(string.Format(PersistancePlayerPrefsManager.CannotGetFormat, "Double", "k"), read.Message);
    }
}
