/*
 * Checks how scores reach the platform's boards: batching, rounding, the pass after compliance,
 * the queue of unsent scores, and the replay sent with a new best. A test plays or records a game,
 * steps the host, and compares the submissions seen by the fake client with the service's events,
 * log and pending queue. Scores that cannot be sent yet are stored in the host's preferences, so
 * they outlive a run that keeps its data folder. The next pass sends them merged with the stored
 * bests. Scores the service refuses for good leave the queue.
 */
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Replays;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Platform;

public class PlatformLeaderboardServiceTests
{
    private const string Submit = nameof(IPlatformClient.SubmitScoresAsync);

    /// <summary>
    /// Builds one result per tuple, with the score's display text derived from the number, such as
    /// \"100 分\" for 100. Called without arguments it gives a successful answer with an empty
    /// result list.
    /// </summary>
    private static SubmitScoresResponse Answer(params (string Board, bool NewBest, long Score)[] results) =>
        new(results.Select(r => new SubmitScoreResult(r.Board, new SubmittedScore(r.NewBest, r.Score, r.Score + " 分"))).ToArray());

    /// <summary>
    /// The first argument of a recorded submit call is the array of scores, so the cast fails
    /// loudly if that shape changes.
    /// </summary>
    private static ScoreSubmission[] Sent(FakeCall call) => (ScoreSubmission[])call.Arguments[0]!;

    private static (string, long)[] Pairs(FakeCall call) => Sent(call).Select(s => (s.LeaderboardId, s.Score)).ToArray();

    [Fact]
    public void Seven_scores_go_out_as_five_then_two_with_one_event_per_answer_that_has_results()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        // The first answer has a result and the second has null results, so only the first may
        // raise the event. The order of the answers matches the order of the batches.
        run.Fake.Returns(Submit, Answer(("b0", true, 100))).Returns(Submit, new SubmitScoresResponse(null));
        var answers = new List<SubmitScoresResponse>();
        run.Boards.OnScoreSubmitted += answers.Add;

        ScoreSubmission[] items = Enumerable.Range(0, 7).Select(i => new ScoreSubmission("b" + i, 100 + i)).ToArray();
        _ = run.Boards.SubmitScoresBatchAsync(items);
        run.Step();

        Assert.Equal([5, 2], run.Fake.CallsTo(Submit).Select(c => Sent(c).Length));
        // Joining the two requests must give back the input exactly, which shows that splitting
        // neither reorders, drops nor repeats a score.
        Assert.Equal(items, run.Fake.CallsTo(Submit).SelectMany(Sent));
        Assert.Single(answers);
        Assert.True(run.Test.LogContains("[Leaderboard] 新纪录！排行榜 b0，分数：100 分"));
        Assert.True(run.Test.LogContains("[Leaderboard] 最高分批量提交完成"));
    }

    [Fact]
    public void One_request_carries_at_most_five_scores()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        run.Fake.Returns(Submit, Answer());
        // Unlike the batch method, this one sends a single request. Of seven scores the first five
        // go out and the other two are cut off, with a log line telling so.
        run.Boards.SubmitScores(Enumerable.Range(0, 7).Select(i => new ScoreSubmission("b" + i, i + 1)).ToArray());
        run.Step();
        Assert.Equal(5, Sent(Assert.Single(run.Fake.CallsTo(Submit))).Length);
        Assert.True(run.Test.LogContains("[Leaderboard] 一次最多提交5个分数，已截断"));
    }

    [Fact]
    public void The_pass_after_compliance_sends_each_best_rounded_half_to_even_and_skips_a_best_of_zero()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp(PlatformRun.Player);
        run.Start();
        // Recorded before sign-in: each new best is kept for the pass.
        PlatformRun.RecordGame(GameModeType.AimTrainer, 2.5f);
        PlatformRun.RecordGame(GameModeType.MultiTarget, 3.5f);
        PlatformRun.RecordGame(GameModeType.TrackingPractice, 7.4f);
        run.Fake.Returns(Submit, Answer());
        run.ScriptEmptyBoard("board-aim");
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        // Halves go to the even neighbour: 2.5 becomes 2 while 3.5 becomes 4, and 7.4 simply
        // rounds down to 7. All three bests travel in one request.
        Assert.Equal([("board-aim", 2L), ("board-multi", 4L), ("board-track", 7L)], Pairs(Assert.Single(run.Fake.CallsTo(Submit))));
        Assert.True(run.Test.LogContains("[Leaderboard] 准备提交最高分：模式=MultiTarget，分数=4，ID=board-multi"));
        Assert.Empty(run.Boards.Pending.Items);

        // A second run on its own data keeps the bests recorded above out of the zero case.
        using var fresh = new PlatformRun();
        fresh.Fake.WithStartUp(PlatformRun.Player);
        fresh.Start();
        PlatformRun.RecordGame(GameModeType.AimTrainer, 0f);
        fresh.ScriptEmptyBoard("board-aim");
        fresh.Fake.RaiseCompliance(500, "");
        fresh.Step();
        Assert.Empty(fresh.Fake.CallsTo(Submit));
        Assert.True(fresh.Test.LogContains("[Leaderboard] 没有需要提交的最高分"));
    }

    [Fact]
    public void Only_modes_with_a_board_are_submitted_and_shown()
    {
        // Blank ids leave tracking practice as the only mode with a board. Its tab is then the
        // first one, so the panel opens on \"board-track\" and that board needs the scripted
        // answer.
        using var run = new PlatformRun(config: PlatformRun.Config with { AimTrainerLeaderboardId = "", MultiTargetLeaderboardId = "" });
        run.Fake.WithStartUp(PlatformRun.Player);
        run.Start();
        PlatformRun.RecordGame(GameModeType.AimTrainer, 50f);
        PlatformRun.RecordGame(GameModeType.TrackingPractice, 60f);
        run.Fake.Returns(Submit, Answer());
        run.ScriptEmptyBoard("board-track");
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        Assert.Equal([("board-track", 60L)], Pairs(Assert.Single(run.Fake.CallsTo(Submit))));
        Assert.Equal([GameModeType.TrackingPractice], run.Panel.Tabs.Select(t => t.ModeType));
        Assert.Equal("board-track", run.Fake.CallsTo(nameof(IPlatformClient.LoadScoresAsync)).Single().Arguments[0]);
    }

    [Fact]
    public void A_score_that_could_not_be_sent_is_kept_across_a_restart_and_sent_once_at_the_next_pass()
    {
        // The random part keeps parallel or repeated runs from sharing saved scores. The folder is
        // deleted in the finally block even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "sightline-retry-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared without using, because this run has to end through DisposeKeepingData. The
            // second run can only read the kept score if the folder survives the first.
            var first = new PlatformRun(dataDirectory: folder);
            first.StartSignedIn();
            first.Fake.Throws(Submit, new PlatformException(PlatformException.NetworkError, "connection refused"));
            // 812.6 is rounded to 813 before it is queued, so the kept value is already the one
            // the board will receive.
            PlatformRun.RecordGame(GameModeType.MultiTarget, 812.6f);
            first.Step();
            Assert.Equal([new PendingScore("board-multi", 813)], first.Boards.Pending.Items);
            Assert.Equal(BoardOutcomeKind.Queued, first.Boards.OutcomeOf(GameModeType.MultiTarget)!.Kind);
            Assert.True(first.Test.LogContains("[Leaderboard] 分数暂未提交，已保存待下次重试：1 条"));
            first.DisposeKeepingData();

            using var second = new PlatformRun(dataDirectory: folder);
            second.Fake.WithStartUp(PlatformRun.Player).Returns(Submit, Answer(("board-multi", true, 813)));
            second.Start();
            // The queue is filled right after Start, before any verdict, so the score came from
            // the stored data and not from a new game.
            Assert.Equal([new PendingScore("board-multi", 813)], second.Boards.Pending.Items);
            second.ScriptEmptyBoard("board-aim");
            second.Fake.RaiseCompliance(500, "");
            second.Step();
            // The stored best and the kept score are the same one: sent once.
            Assert.Equal([("board-multi", 813L)], Pairs(Assert.Single(second.Fake.CallsTo(Submit))));
            Assert.Empty(second.Boards.Pending.Items);
            // An emptied queue removes its preference key and does not leave an empty list behind.
            Assert.False(second.Host.Prefs.HasKey(PendingScoreQueue.PreferenceKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"LeaderboardId\":\"\",\"Score\":5},{\"LeaderboardId\":\"board-aim\",\"Score\":-3},null]")]
    public void A_damaged_kept_queue_starts_empty_instead_of_failing(string stored)
    {
        using var run = new PlatformRun();
        // Written before Start, which is when the stored queue is read. The second value is valid
        // JSON, but its items have a blank board id, a negative score and a null, and none of them
        // may be kept.
        run.Host.Prefs.SetString(PendingScoreQueue.PreferenceKey, stored);
        run.Fake.WithStartUp();
        run.Start();
        Assert.Empty(run.Boards.Pending.Items);
    }

    /// <summary>
    /// The flag tells whether the failed batch is worth sending again. Network, server, signed-out
    /// and timeout failures are kept, while the two codes for a rejected request are not.
    /// </summary>
    public static TheoryData<Exception, bool> Failures() => new()
    {
        { new PlatformException(PlatformException.NetworkError, "down"), true },
        { new PlatformException(500100, "server error"), true },
        { new PlatformException(PlatformException.NotSignedIn, "signed out"), true },
        { new OperationCanceledException("timed out"), true },
        { new PlatformException(400100, "score out of range"), false },
        { new PlatformException(413100, "too large"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_batch_is_kept_unless_refused_for_good_and_later_batches_are_always_kept(Exception error, bool kept)
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        run.Fake.Throws(Submit, error);
        var failures = new List<string>();
        run.Boards.OnScoreSubmitFailed += failures.Add;
        // Six scores make a batch of five, b0 to b4, and a batch holding only b5. The first
        // failure stops the sending, so b5 is never attempted.
        ScoreSubmission[] items = Enumerable.Range(0, 6).Select(i => new ScoreSubmission("b" + i, 10 + i)).ToArray();

        _ = run.Boards.SubmitScoresBatchAsync(items);
        run.Step();
        Assert.Single(run.Fake.CallsTo(Submit));
        Assert.Equal([error.Message], failures);
        Assert.True(run.Test.LogContains("[Leaderboard] 最高分批量提交失败：" + error.Message));
        // The error decides only about the batch that met it. After a final refusal b0 to b4 are
        // dropped, yet b5 stays because the service never judged it.
        string[] expected = kept ? ["b0", "b1", "b2", "b3", "b4", "b5"] : ["b5"];
        Assert.Equal(expected, run.Boards.Pending.Items.Select(p => p.LeaderboardId));
        Assert.Equal(!kept, run.Test.LogContains("[Leaderboard] 分数被服务拒绝，不再重试"));
    }

    [Fact]
    public void A_new_best_after_a_game_is_submitted_at_once_and_reports_its_rank()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        // The answer is held back so that the interim outcome can be checked before the final one
        // replaces it.
        TaskCompletionSource<SubmitScoresResponse?> answer = run.Fake.Pending<SubmitScoresResponse?>(Submit);
        run.Fake.Returns(nameof(IPlatformClient.LoadMyScoreAsync),
            new MyScoreResponse(new LeaderboardScoreEntry(3, "", 950, "950", new LeaderboardUser("小明", "open-me", "union-me", ""))));
        var outcomes = new List<string>();
        run.Boards.OnBestScoreOutcome += o => outcomes.Add(o.Text);

        PlatformRun.RecordGame(GameModeType.AimTrainer, 950f);
        PlatformRun.RecordGame(GameModeType.AimTrainer, 10f); // not a new best: not sent
        run.Step();
        // One outcome for two games: the score of 10 does not beat 950, so it is neither reported
        // nor sent.
        Assert.Equal(["正在提交排行榜…"], outcomes);
        answer.SetResult(Answer(("board-aim", true, 950)));
        // More than one step is given, because the rank in the final text comes from an own-score
        // load made after the submission has been answered.
        run.Step(3);

        Assert.Equal([("board-aim", 950L)], Pairs(Assert.Single(run.Fake.CallsTo(Submit))));
        Assert.Equal(["正在提交排行榜…", "已提交排行榜 · 排名 #3"], outcomes);
        Assert.Empty(run.Boards.Pending.Items);
    }

    [Fact]
    public void A_new_best_played_in_a_scene_is_sent_with_the_replay_of_that_game_which_replays_to_the_score()
    {
        using var run = new PlatformRun();
        // The options are applied before the run starts. The three-second round keeps the played
        // game short.
        new LaunchOptions { Autostart = true, GameDuration = 3f }.ApplyTo(run.Host);
        run.StartSignedIn();
        // These answers are marked as always available, because the number of frames, and with it
        // the number of calls, is not fixed here.
        run.Fake.Returns(Submit, Answer(), always: true).Returns(nameof(IPlatformClient.LoadMyScoreAsync), new MyScoreResponse(null), always: true);

        // The scene index is the mode's number plus one, so the two have to stay aligned when
        // modes or scenes are added.
        run.Host.Scenes.LoadScene((int)GameModeType.AimTrainer + 1);
        run.Step(1);
        ReplayRecorder recorder = ReplayRecorder.Of(run.Host);
        // Plays frame by frame until the recorder counts a finished round. The bot acts before
        // each step, and the limit of 10,000 frames turns a round that never ends into a failure
        // instead of a hang.
        for (int frame = 1; recorder.RoundsEnded == 0; frame++)
        {
            Assert.True(frame < 10_000, "the round did not end");
            ReplayGames.Bot(run.Test, frame);
            run.Step(1);
        }
        // Written off the frame loop; the submission waits for it.
        Assert.True(SpinWait.SpinUntil(() => recorder.LastReplay!.IsCompleted, TimeSpan.FromSeconds(30)), "the replay was not written");
        Assert.True(recorder.LastReplay!.IsCompletedSuccessfully);
        run.Step(3);

        ScoreSubmission sent = Assert.Single(Sent(Assert.Single(run.Fake.CallsTo(Submit))));
        // The expected value goes through the service's own conversion, so the raw total and the
        // submitted score are compared after the same rounding.
        Assert.Equal(PlatformLeaderboardService.BoardScore(GameController.Instance!.totalScore), sent.Score);
        Assert.True(sent.Score > 0, "the bot scored");
        Assert.NotNull(sent.Replay);
        // The verifier derives the score from the replay itself, so equality proves that the
        // attached replay belongs to this very score.
        Assert.Equal(sent.Score, ReplayVerifier.Verify(sent.Replay, CancellationToken.None).Score);

        // A score that no stored game made goes without a replay.
        Assert.Null(run.Boards.BuildSubmission("board-aim", sent.Score + 1).Replay);
    }

    [Fact]
    public void An_item_the_service_refuses_is_dropped_with_its_reason_and_never_retried()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        var refusal = new PlatformRefusal(422105, "replay_mismatch", "回放与分数不符");
        // The request as a whole succeeds and the refusal sits on the single result. It must be
        // treated as final even though no exception was thrown.
        run.Fake.Returns(Submit, new SubmitScoresResponse([new SubmitScoreResult("board-aim", new SubmittedScore(false, 950, "950"), refusal)]));
        var failures = new List<string>();
        run.Boards.OnScoreSubmitFailed += failures.Add;

        PlatformRun.RecordGame(GameModeType.AimTrainer, 950f);
        run.Step(3);

        Assert.Single(run.Fake.CallsTo(Submit));
        // Subscribers get the refusal's message only. The log line below adds the board and the
        // reason's short name.
        Assert.Equal(["回放与分数不符"], failures);
        Assert.Empty(run.Boards.Pending.Items);
        Assert.True(run.Test.LogContains("[Leaderboard] 分数被服务拒绝，不再重试：board-aim（replay_mismatch：回放与分数不符）"));
    }

    [Fact]
    public void A_new_best_while_signed_out_is_kept_and_sent_at_sign_in()
    {
        using var run = new PlatformRun();
        // Started without a player, so nobody is signed in and the new best has nowhere to go yet.
        run.Fake.WithStartUp();
        run.Start();
        PlatformRun.RecordGame(GameModeType.TrackingPractice, 420f);
        Assert.Equal("离线：稍后提交", run.Boards.OutcomeOf(GameModeType.TrackingPractice)!.Text);
        Assert.Empty(run.Fake.CallsTo(Submit));
        Assert.True(run.Host.Prefs.HasKey(PendingScoreQueue.PreferenceKey));
        // The key exists and nothing is waiting to be saved, so the queue was written out at once
        // and does not depend on a clean exit.
        Assert.False(run.Host.Prefs.HasUnsavedChanges);

        run.Fake.Returns(nameof(IPlatformClient.LoginAsync), PlatformRun.Player).Returns(Submit, Answer());
        run.Login.Login();
        run.Login.SubmitLogin(new PlatformCredentials("xiaoming", "secret123"));
        run.Step();
        // Signing in alone sends nothing. The kept score goes out with the pass that follows the
        // compliance verdict, which also opens the panel and loads this board.
        run.ScriptEmptyBoard("board-aim");
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        Assert.Equal([("board-track", 420L)], Pairs(Assert.Single(run.Fake.CallsTo(Submit))));
        Assert.Empty(run.Boards.Pending.Items);
    }

    [Fact]
    public async Task Loads_before_the_client_is_ready_answer_nothing_without_a_call_and_a_failing_load_answers_nothing()
    {
        // Without consent the client is not made ready. The loads must then return null by
        // themselves, and the empty call list shows that the client was not touched at all.
        using var run = new PlatformRun(consent: false);
        run.Fake.WithStartUp();
        run.Start();
        Assert.Null(await run.Boards.LoadScores("board-aim", null, null, null));
        Assert.Null(await run.Boards.LoadCenteredScores("board-aim", null, null, 5));
        Assert.Empty(run.Fake.Calls);

        using var ready = new PlatformRun();
        ready.StartSignedIn();
        // The second half uses a ready client whose call throws. The caller still gets null, and
        // the failure is visible only in the log.
        ready.Fake.Throws(nameof(IPlatformClient.LoadMyScoreAsync), new PlatformException(1200, "garbage answer"));
        Assert.Null(await ready.Boards.LoadMyScore("board-aim", null, null));
        Assert.True(ready.Test.LogContains("[Leaderboard] 加载用户分数失败：garbage answer"));
    }

    [Fact]
    public void The_platform_views_open_for_a_mode_and_a_profile_needs_both_ids()
    {
        using var run = new PlatformRun();
        run.StartSignedIn();
        run.Fake.Allow(nameof(IPlatformClient.OpenLeaderboardView), nameof(IPlatformClient.ShowUserProfile));
        run.Boards.OpenLeaderboardForMode(GameModeType.MultiTarget);
        // The blank union id stops this call before the client and leaves the log line checked
        // below. The single recorded profile call is therefore the next one, with both ids given.
        run.Boards.ShowUserProfile("open-1", "");
        run.Boards.ShowUserProfile("open-1", "union-1");
        Assert.Equal(["board-multi", ""], run.Fake.CallsTo(nameof(IPlatformClient.OpenLeaderboardView)).Single().Arguments);
        Assert.Equal(["open-1", "union-1"], run.Fake.CallsTo(nameof(IPlatformClient.ShowUserProfile)).Single().Arguments);
        Assert.True(run.Test.LogContains("[Leaderboard] openId 或 unionId 为空"));
    }
}
