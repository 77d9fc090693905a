using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>One Xvfb server and a screenshot of the scene as it first appears, shared by the scene tests.</summary>
public sealed class CheckSceneFixture : IDisposable
{
    public CheckSceneFixture()
    {
        Server = XvfbServer.Start();
        BaselinePath = Artifacts.PathFor("check-scene-start.png");
        using GameProcess game = GameProcess.Start(Server.Display, ["--scene", "4", "--seed", "7", "--frames", "120", "--screenshot", BaselinePath]);
        ExitCode = game.WaitForExit(TimeSpan.FromSeconds(90));
        Log = game.Log;
        Baseline = File.Exists(BaselinePath) ? PngImage.Load(BaselinePath) : null;
    }

    public XvfbServer Server { get; }
    public string BaselinePath { get; }
    public int ExitCode { get; }
    public string Log { get; }
    public PngImage? Baseline { get; }

    public void Dispose() => Server.Dispose();
}
