using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Records;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.Lobby;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Platform;

/// <summary>
/// The lobby as the game loads it, with a scripted platform client installed, on a headless
/// 1920 × 1080 host with its own data folder. The fake is scripted before <see cref="Start"/>;
/// an unscripted call fails the test when the run is disposed, even if the game swallowed it.
/// </summary>
internal sealed class PlatformRun : IDisposable
{
    public static readonly PlatformConfiguration Config = new()
    {
        ClientId = "sightline-test",
        ClientToken = "token-never-logged",
        PrivacyPolicyUrl = "https://example.test/privacy",
        AimTrainerLeaderboardId = "board-aim",
        MultiTargetLeaderboardId = "board-multi",
        TrackingLeaderboardId = "board-track",
        EnableAutoCheckUpdate = false,
    };

    public static readonly PlatformAccount Player = new("open-me", "union-me", "小明", "https://avatars.test/me.png");

    private readonly bool _ownsFolder;
    private readonly SynchronizationContext? _previousContext;

    public PlatformRun(bool consent = true, PlatformConfiguration? config = null, bool installClient = true, string? dataDirectory = null)
    {
        _ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "sightline-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Test = new TestHost(dataDirectory: DataDirectory, frameTime: 1f / 60f);
        Test.Host.Screen.SetSize(1920, 1080);
        Test.Host.MakeCurrent();
        GameScenes.RegisterAll(Test.Host);
        if (installClient) PlatformClients.Current = Fake;
        PlatformClients.Configuration = config ?? Config;
        if (consent) Test.Host.Prefs.SetInt(PrivacyPolicy.AcceptedKey, 1);
        // The test plays the main thread: what it starts between frames resumes inside a frame, as in the game.
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Test.Host.Sync);
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public FakePlatformClient Fake { get; } = new();
    public string DataDirectory { get; }

    public PlatformLoginService Login => PlatformLoginService.Instance ?? throw new InvalidOperationException("No login service.");
    public PlatformLeaderboardService Boards => PlatformLeaderboardService.Instance ?? throw new InvalidOperationException("No leaderboard service.");
    public LeaderboardPanel Panel => LeaderboardPanel.Instance ?? throw new InvalidOperationException("No panel.");
    public LoginMaskView Mask => Login.maskView!;
    public bool MaskShown => Login.loginMask!.ActiveSelf;

    /// <summary>Loads the lobby and runs a few frames, so every first-frame step and quick answer has happened.</summary>
    public PlatformRun Start()
    {
        Host.Scenes.LoadSceneNow(LobbyScene.BuildIndex);
        Test.Step(3);
        return this;
    }

    public void Step(int frames = 2) => Test.Step(frames);

    /// <summary>The start-up and a signed-in player with compliance passed, the panel's first load answered empty.</summary>
    public PlatformRun StartSignedIn()
    {
        Fake.WithStartUp(Player);
        ScriptEmptyBoard(PlatformRun.Config.AimTrainerLeaderboardId);
        Start();
        Fake.RaiseCompliance(500, "ok");
        Step();
        return this;
    }

    public void ScriptEmptyBoard(string board)
    {
        Fake.Returns(nameof(IPlatformClient.LoadScoresAsync), new LeaderboardScorePage([], null));
        Fake.Returns(nameof(IPlatformClient.LoadMyScoreAsync), new MyScoreResponse(null));
    }

    /// <summary>A finished game recorded as the game does it at the end of a play.</summary>
    public static void RecordGame(GameModeType mode, float score) =>
        ScoreRecordSystem.Instance!.RecordGameResult(mode, score, 40, 30, 10, 60f, 0.5f, 0.3f, 5, 16.7f, 30);

    /// <summary>Clicks the centre of a UI element with the pointer.</summary>
    public void Click(Component element)
    {
        var corners = new Vector3[4];
        element.Rect().GetWorldCorners(corners);
        Test.SetMousePosition((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Test.MouseButton(0, true);
        Test.Step();
        Test.MouseButton(0, false);
        Test.Step();
    }

    public static Button Named(Component root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    public void Dispose()
    {
        IReadOnlyList<FakeCall> unexpected = Fake.Unexpected;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Test.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
        Assert.True(unexpected.Count == 0, "Unexpected platform calls: " + string.Join("; ", unexpected));
    }

    /// <summary>Leaves the folder for the next run (a second start of the game).</summary>
    public void DisposeKeepingData()
    {
        IReadOnlyList<FakeCall> unexpected = Fake.Unexpected;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Test.Dispose();
        Assert.True(unexpected.Count == 0, "Unexpected platform calls: " + string.Join("; ", unexpected));
    }
}
