using System.Diagnostics;
using System.Reflection.PortableExecutable;
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The game starts without compiling its own code: the Release build and the published folder hold
/// ReadyToRun images of the executable, its projects and the libraries it ships with.
/// </summary>
public sealed class PrecompiledBuildTests
{
    // What the lobby's first frame runs through; the platform's assemblies are checked alongside,
    // since its service starts right after.
    private static readonly string[] s_shippedAssemblies =
    [
        "sightline.dll", "Sightline.Engine.dll", "Sightline.Engine.Raylib.dll", "Sightline.Game.dll",
        "Sightline.PlatformClient.dll", "Sightline.PlatformServer.dll", "Raylib-cs.dll",
    ];

    [Fact]
    public void A_release_build_is_precompiled_and_a_debug_build_is_not()
    {
        string folder = Path.GetDirectoryName(GameProcess.ExecutablePath())!;
        bool release = Path.GetFileName(Path.GetDirectoryName(folder)) == "Release";
        foreach (string name in s_shippedAssemblies)
            Assert.True(IsReadyToRun(Path.Combine(folder, name)) == release,
                $"{name} in {folder} should {(release ? "" : "not ")}be a ReadyToRun image");
    }

    [Fact]
    public void The_publish_script_makes_a_precompiled_game_that_runs()
    {
        string dll = GameProcess.ExecutablePath();
        string root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(dll)!, "..", "..", "..", "..", ".."));
        string output = Path.Combine(Path.GetTempPath(), "sightline-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Publishes what the solution's Release build made, without building again beside the
            // other tests that run it.
            (int publishExit, string publishText) = Run("bash", root, Path.Combine(root, "publish.sh"), output, "--no-build");
            Assert.True(publishExit == 0, publishText);
            foreach (string name in s_shippedAssemblies)
                Assert.True(IsReadyToRun(Path.Combine(output, name)), $"{name} should be published as a ReadyToRun image");

            (int versionExit, string versionText) = Run(Path.Combine(output, "sightline"), output, "--version");
            Assert.Equal(0, versionExit);
            Assert.StartsWith("1.", versionText.Trim(), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        }
    }

    private static bool IsReadyToRun(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        // A ReadyToRun image points its managed native header at the precompiled code's directory.
        return pe.PEHeaders.CorHeader is { } cor && cor.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static (int Exit, string Output) Run(string program, string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {program}.");
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within 3 minutes.");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }
}
