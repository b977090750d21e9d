/*
 * Starts the built game with one bad setting at a time and checks its exit code and message: 2 for
 * a rejected command-line value, 1 for a content folder that does not exist.
 */
namespace Inkguard.Engine.Tests.Hosting;

/// <summary>Bad command-line values are named, with what was expected, before the game starts.</summary>
public class LaunchOptionTests
{
    [Theory]
    [InlineData("--frames|0", "--frames takes a positive whole number, not \"0\".")]
    [InlineData("--screenshot|shot.jpg", "--screenshot writes a PNG: give a file name ending in .png, not \"shot.jpg\".")]
    [InlineData("--screenshot|shot", "--screenshot writes a PNG: give a file name ending in .png, not \"shot\".")]
    [InlineData("--data-dir|", "--data-dir needs a folder.")]
    [InlineData("--data-dir|{file}", "--data-dir takes a folder, but \"{file}\" is a file.")]
    [InlineData("--scene|Nowhere", "Scene \"Nowhere\" is not in the build")]
    [InlineData("--seed|seven", "--seed takes a whole number, not \"seven\".")]
    [InlineData("--replay|{file}|--seed|7", "--replay repeats a recorded run with its own seed, scene, data, settings and input, so it cannot be given --seed.")]
    [InlineData("--replay|{file}", "Cannot replay \"{file}\": it is not a recording.")]
    public void A_bad_value_is_named_and_the_game_quits_with_code_2(string arguments, string message)
    {
        // GetTempFileName also creates the file, empty. The {file} cases need it to exist: it is a
        // file where a folder is wanted, and a file that is no recording.
        var file = Path.GetTempFileName();
        try
        {
            // The bar separates arguments, so "--data-dir|" becomes the option followed by an
            // empty value. The case's arguments come last: "--frames|0" follows the default
            // "--frames 1", and the later value is the one expected in the message.
            string[] args = ["--headless", "--frames", "1", .. arguments.Replace("{file}", file).Split('|')];
            var (exitCode, output) = GameProcess.Run(args);

            Assert.True(exitCode == 2, $"the game exited with {exitCode}:\n{output}");
            Assert.Contains(message.Replace("{file}", file), output);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_missing_content_folder_is_an_error_line_not_a_crash()
    {
        var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "1"], xvfb: null, ("INKGUARD_CONTENT", "/nowhere/content"));

        Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains("[error] INKGUARD_CONTENT names \"/nowhere/content\", which is not a folder.", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }
}
