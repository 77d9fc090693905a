namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>Where tests keep what they produced (screenshots): $TEST_ARTIFACTS, else bin/artifacts of this project.</summary>
public static class Artifacts
{
    public static string Directory
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("TEST_ARTIFACTS");
            string dir = !string.IsNullOrEmpty(env)
                ? env
                : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "artifacts"));
            System.IO.Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string PathFor(string fileName) => Path.Combine(Directory, fileName);
}
