/*
 * Runs the game for a few frames and then looks at where startup.jitprofile is. The theory checks
 * that the profile lands in exactly one of two folders, chosen by whether a data directory is
 * passed; the fact checks that a start without a display keeps the bytes of an existing profile.
 * Both wait for the process to exit before they read, so no write can still be under way.
 */
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>A run leaves the start's JIT profile for the next one: in the cache folder, or in the one folder --data-dir gives.</summary>
public sealed class StartupJitProfileTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_leaves_its_jit_profile_in_the_cache_folder(bool dataDir)
    {
        using XvfbServer server = XvfbServer.Start();
        // A new name for each run, so a profile left by an earlier one cannot satisfy the check.
        // The folder is only named here, not created, hence the Exists test before the delete.
        string cacheHome = Path.Combine(Path.GetTempPath(), "sightline-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            using GameProcess game = GameProcess.Start(server.Display, ["--frames", "3"], addDataDir: dataDir,
                environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cacheHome });
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(1)));

            string expected = dataDir ? game.DataDirectory : Path.Combine(cacheHome, "sightline");
            string unexpected = dataDir ? Path.Combine(cacheHome, "sightline") : game.DataDirectory;
            Assert.True(new FileInfo(Path.Combine(expected, "startup.jitprofile")) is { Exists: true, Length: > 0 }, game.StandardError);
            Assert.False(File.Exists(Path.Combine(unexpected, "startup.jitprofile")));
        }
        finally
        {
            if (Directory.Exists(cacheHome)) Directory.Delete(cacheHome, recursive: true);
        }
    }

    [Fact]
    public void A_start_that_finds_no_display_leaves_the_last_profile_as_it_was()
    {
        string data = Path.Combine(Path.GetTempPath(), "sightline-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string profile = Path.Combine(data, "startup.jitprofile");
        byte[] kept = [1, 2, 3, 4];
        File.WriteAllBytes(profile, kept);
        using GameProcess game = GameProcess.Start(display: null, ["--frames", "3"], dataDirectory: data);
        try
        {
            // Exit code 2 shows that the start really failed; with 0 the unchanged file would
            // prove nothing about this path.
            Assert.Equal(2, game.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Equal(kept, File.ReadAllBytes(profile));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
