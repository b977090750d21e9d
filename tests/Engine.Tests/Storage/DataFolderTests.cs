/*
 * Checks how the data folder is chosen and how paths inside it are formed. Environment variables
 * come in through a function, so the rules are tested without touching the real environment.
 */
using Inkguard.Engine.Storage;

namespace Inkguard.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data/inkguard")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/inkguard")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/inkguard")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/inkguard")]  // XDG: relative values are invalid
    public void Default_folder_follows_the_XDG_rules(string? xdgDataHome, string home, string expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdgDataHome, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolder.DefaultRoot(Env));
    }

    [Fact]
    public void An_override_wins_and_a_bare_file_name_appended_to_the_data_path_lands_inside_the_folder()
    {
        using var temp = new TempFolder();
        // The trailing slash must vanish from Root, while PersistentDataPath has to end in a
        // separator, because callers append a bare file name to it by plain concatenation.
        var folder = DataFolder.Resolve(temp.Path + "/");
        Assert.Equal(temp.Path, folder.Root);
        Assert.Equal(Path.Combine(temp.Path, "commonPlayerData"), folder.PersistentDataPath + "commonPlayerData");
        Assert.Equal(Path.Combine(temp.Path, "a", "b.json"), folder.PathOf("a/b.json"));
        Assert.NotEqual(temp.Path, DataFolder.Resolve(null).Root);
    }
}
