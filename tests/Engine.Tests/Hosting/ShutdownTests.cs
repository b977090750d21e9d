/*
 * Starts the game with no frame limit, waits until it reports that it is running, sends SIGTERM
 * and expects exit code 0. It handles the process itself because GameProcess.Run returns only
 * after the exit.
 */
using System.Diagnostics;

namespace Inkguard.Engine.Tests.Hosting;

public class ShutdownTests
{
    [Fact]
    public async Task A_terminate_request_ends_the_game_at_a_frame_end_and_it_shuts_down_as_when_its_window_closes()
    {
        if (OperatingSystem.IsWindows()) return; // the test sends the signal with kill
        var folder = Directory.CreateTempSubdirectory("inkguard-stop-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameProcess.FindGame(), "--headless", "--data-dir", folder.FullName }) start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            // Read from the start so that a full error pipe cannot block the game; the text is
            // used only in the failure message.
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                // The game says when it runs (and so listens for the request) before the first frame.
                var timeout = TimeSpan.FromSeconds(30);
                string? line;
                // The timeout applies to each line separately. A null line means the output closed
                // before the announcement, which the assertion below reports.
                do line = await game.StandardOutput.ReadLineAsync().WaitAsync(timeout);
                while (line is not null && !line.Contains("until stopped"));
                Assert.NotNull(line);

                using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) await kill.WaitForExitAsync();
                await game.WaitForExitAsync().WaitAsync(timeout);
                Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}: {await errors}");
            }
            finally
            {
                // Reached with a live process only when a step above failed; it must be stopped
                // before its data folder is deleted.
                if (!game.HasExited) game.Kill();
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
