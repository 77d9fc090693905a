using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Platform;
using Sightline.Game.Scenes;
using Sightline.Game.Scenes.Lobby;
using Sightline.PlatformClient;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformBench;

/// <summary>
/// A leaderboard page load end to end, as a player sees it: the in-game panel on a headless game
/// host with the platform components, the real HTTP client, and the embedded service on loopback
/// with a board of many players. Each load is timed from <see cref="LeaderboardPanel.Refresh"/> to
/// the frame whose interface holds the rows (the first page and the player's own entry answered),
/// the frames stepped back to back; median and 95th percentile in ms, and the frames a load took.
/// </summary>
public static class PanelBench
{
    private const string Board = "AimTrainer";
    private const string Password = "bench password 1";
    private const string Adult = "11010519491231002X";
    private const double FrameSeconds = 1.0 / 60.0;
    private const int PageSize = 25;

    public static async Task RunAsync(string[] args)
    {
        int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int loads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        string root = Directory.CreateTempSubdirectory("sightline-panel-bench-").FullName;
        try
        {
            using var service = new EmbeddedPlatformService(Path.Combine(root, "service"), (_, line) => Console.Error.WriteLine(line),
                ["--Platform:Limits:CredentialRequestsPerMinute=100000", "--Platform:Limits:RequestsPerAddress=1000000", "--Platform:Limits:RequestsPerAccount=1000000"]);
            service.Start();
            Uri address = await service.Address;
            string game = Path.Combine(root, "game");
            await SignUpThePlayer(address, service, game);
            await FillBoard(service.DatabasePath, players - 1);
            Console.WriteLine($"board of {players:N0} players on {address}");
            Measure(address, service, game, loads);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The bench's player: signed up, real-named as an adult, with a score on the board, the session kept in the game's folder.</summary>
    private static async Task SignUpThePlayer(Uri address, EmbeddedPlatformService service, string game)
    {
        var verdicts = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var pump = new GameHost();
        using var client = new HttpPlatformClient(new HttpPlatformClientOptions
        {
            ServiceAddress = Task.FromResult(address),
            DataDirectory = game,
            MainThread = pump.Sync,
            Log = pump.Log,
        });
        await client.InitialiseAsync(new PlatformInitOptions(service.ClientId, service.ClientToken, 0, false, true, false));
        PlatformAccount me = await client.SignUpAsync(new PlatformSignUp("bench-me", Password, "测试玩家"), ["public_profile"]);
        client.SetComplianceHandler((code, _) => verdicts.TrySetResult(code));
        client.StartCompliance(me.UnionId);
        while (!verdicts.Task.IsCompleted)
        {
            pump.RunFrame(FrameSeconds);
            await Task.Delay(5);
        }
        await client.SubmitRealNameAsync("张三", Adult);
        client.ExitCompliance();
        await client.SubmitScoresAsync([new ScoreSubmission(Board, 100_000)]);
    }

    /// <summary>The other players, written straight into the service's file (set-up, not measured); the schema applied again counts their ranks afresh.</summary>
    private static async Task FillBoard(string databasePath, int count)
    {
        using PlatformDatabase db = PlatformDatabase.Sqlite(databasePath);
        await using (DbConnection c = await db.OpenAsync(default))
        await using (DbTransaction tx = await db.BeginWriteAsync(c, default))
        {
            using DbCommand cmd = c.Command(tx, """
                INSERT INTO leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url, verified)
                VALUES (@board, @user, @score, @at, @open, @union, @nick, '', @verified)
                """);
            var random = new System.Random(3);
            for (int i = 0; i < count; i++)
            {
                long user = 1_000_000 + i;
                cmd.Parameters.Clear();
                cmd.AddParameter("@board", Board);
                cmd.AddParameter("@user", user);
                cmd.AddParameter("@score", (long)random.Next(0, 200_001));
                cmd.AddParameter("@at", 1_800_000_000_000L + i);
                cmd.AddParameter("@open", "open-" + user);
                cmd.AddParameter("@union", "union-" + user);
                cmd.AddParameter("@nick", "玩家" + user);
                cmd.AddParameter("@verified", i % 7 == 0);
                cmd.ExecuteNonQuery();
            }
            // The buckets are rebuilt only when there are none: the bench player's own entry made some.
            using DbCommand clear = c.Command(tx, "DELETE FROM leaderboard_rank_buckets");
            clear.ExecuteNonQuery();
            await tx.CommitAsync();
        }
        await db.ApplySchemaAsync([new LeaderboardSchema()]);
    }

    private static void Measure(Uri address, EmbeddedPlatformService service, string game, int loads)
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = game });
        host.Screen.SetSize(1920, 1080);
        host.MakeCurrent();
        GameScenes.RegisterAll(host);
        using var client = new HttpPlatformClient(new HttpPlatformClientOptions
        {
            ServiceAddress = Task.FromResult(address),
            DataDirectory = game,
            MainThread = host.Sync,
            Log = host.Log,
        });
        PlatformClients.Current = client;
        PlatformClients.Configuration = new PlatformConfiguration
        {
            ClientId = service.ClientId,
            ClientToken = service.ClientToken,
            EnableAutoCheckUpdate = false,
        };
        host.Prefs.SetInt(PrivacyPolicy.AcceptedKey, 1);
        // What the panel starts between frames resumes inside a frame, as on the game's main thread.
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Sync);
        try
        {
            host.Scenes.LoadSceneNow(LobbyScene.BuildIndex);
            // Restored sign-in, compliance, the panel opening by itself and its first load.
            int frames = StepUntil(host, () => LeaderboardPanel.Instance is { IsOpen: true, IsLoading: false, Entries.Count: > 0 }, 60_000);
            LeaderboardPanel panel = LeaderboardPanel.Instance!;
            Console.WriteLine($"signed in and the panel's first load in {frames} frames");

            for (int i = 0; i < 20; i++) Load(host, panel); // connections, statement paths, JIT
            var times = new double[loads];
            var frameCounts = new int[loads];
            for (int i = 0; i < loads; i++) (times[i], frameCounts[i]) = Load(host, panel);
            Array.Sort(times);
            Array.Sort(frameCounts);
            Console.WriteLine($"{"page load, Refresh to rows shown",-42} median {times[loads / 2],7:F3} ms   p95 {times[loads * 95 / 100],7:F3} ms   " +
                              $"frames median {frameCounts[loads / 2]}, p95 {frameCounts[loads * 95 / 100]}, max {frameCounts[^1]}");
            int verified = panel.Rows.Count(r => r.GameObject.ActiveSelf && r.IsVerified);
            Console.WriteLine($"rows shown {panel.Rows.Count(r => r.GameObject.ActiveSelf)}, verified among them {verified}, own rank {panel.myRankItem?.rankText?.Value}, top {panel.Rows[0].rankText?.Value} {panel.Rows[0].scoreText?.Value}");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            PlatformClients.Current = null;
        }
    }

    /// <summary>One load: the time and the frames from the refresh to the frame that laid out the rows.</summary>
    private static (double Ms, int Frames) Load(GameHost host, LeaderboardPanel panel)
    {
        long start = Stopwatch.GetTimestamp();
        panel.Refresh();
        int frames = StepUntil(host, () => !panel.IsLoading, 100_000);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        int shown = panel.Rows.Count(r => r.GameObject.ActiveSelf);
        if (shown != PageSize || panel.myRankItem?.GameObject.ActiveSelf != true)
            throw new InvalidOperationException($"the load showed {shown} rows, own row {panel.myRankItem?.GameObject.ActiveSelf}: {panel.Message}");
        return (ms, frames);
    }

    private static int StepUntil(GameHost host, Func<bool> done, int maxFrames)
    {
        for (int frames = 1; frames <= maxFrames; frames++)
        {
            host.RunFrame(FrameSeconds);
            if (done()) return frames;
        }
        throw new TimeoutException($"not done after {maxFrames} frames: " + string.Join(" | ", host.Log.Entries.TakeLast(5).Select(e => e.Text)));
    }
}
