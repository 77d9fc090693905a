/*
 * Plays short headless games with scripted input, hands the recorded bytes to ReplayVerifier and
 * compares its verdict with what the live game noted in its score and header. Script turns the
 * names in the theory data into input scripts. Further tests cover changed input, two threads at
 * once, cancellation and score rounding. The last test steps a scene itself because it needs two
 * rounds in one recording, restarts with ClickRestart, and then also watches the file through
 * ReplayPlayback.
 */
using Sightline.Game.Core;
using Sightline.Game.Replays;

using Sightline.TestSupport;

namespace Sightline.Game.Tests.Replays;

/// <summary>A recorded game replays headlessly to the recorded score and state, on any thread, and honours cancellation.</summary>
public sealed class ReplayVerifierTests
{
    public static TheoryData<GameModeType, string> Games => new()
    {
        { GameModeType.AimTrainer, "bot" },
        { GameModeType.MultiTarget, "bot" },
        { GameModeType.TrackingPractice, "bot" },
        { GameModeType.AimTrainer, "fire held" },
        { GameModeType.TrackingPractice, "wild turning" },
        { GameModeType.MultiTarget, "pausing" },
    };

    /// <summary>
    /// The names must match those in Games exactly, since an unknown name falls through to Idle and
    /// the case would still run, only with other input.
    /// </summary>
    internal static ReplayGames.InputScript Script(string name) => name switch
    {
        "bot" => ReplayGames.Bot,
        "fire held" => ReplayGames.HoldFire,
        "wild turning" => ReplayGames.WildTurning(3),
        "pausing" => ReplayGames.Pausing,
        _ => ReplayGames.Idle,
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_recorded_game_verifies_to_its_own_score_frames_and_state(GameModeType mode, string script)
    {
        ReplayGames.Recorded game = ReplayGames.Play(mode, seed: 42, Script(script));

        ReplayVerdict verdict = ReplayVerifier.Verify(game.File, CancellationToken.None);

        Assert.Equal(mode, verdict.Mode);
        Assert.Equal(ReplayRules.Version, verdict.RulesVersion);
        // The game keeps its score as a float while the verdict holds the rounded one, so the live
        // score goes through the same rounding before the two are compared.
        Assert.Equal(ReplayVerifier.LeaderboardScore(game.Score), verdict.Score);
        Assert.Equal(game.Header.FrameCount, verdict.Frames);
        Assert.Equal(game.Header.StateHash, verdict.StateHash);
    }

    [Fact]
    public void The_bot_scores_so_the_comparison_means_something()
    {
        // Had the bot never hit anything, live and replayed scores could agree at zero without a
        // single hit having been reproduced.
        ReplayGames.Recorded game = ReplayGames.Play(GameModeType.AimTrainer, seed: 7, ReplayGames.Bot);

        Assert.True(game.Score > 0f, $"the bot scored {game.Score}");
    }

    [Fact]
    public void Changed_input_replays_to_another_state()
    {
        // Mode and seed are the same in both games, so only the turning script can make the two
        // hashes differ.
        ReplayGames.Recorded a = ReplayGames.Play(GameModeType.AimTrainer, seed: 5, ReplayGames.WildTurning(1));
        ReplayGames.Recorded b = ReplayGames.Play(GameModeType.AimTrainer, seed: 5, ReplayGames.WildTurning(2));

        Assert.NotEqual(ReplayVerifier.Verify(a.File, default).StateHash, ReplayVerifier.Verify(b.File, default).StateHash);
    }

    [Fact]
    public void Two_verifications_on_two_threads_at_once_each_give_their_own_result()
    {
        ReplayGames.Recorded aim = ReplayGames.Play(GameModeType.AimTrainer, seed: 11, ReplayGames.Bot, seconds: 6f);
        ReplayGames.Recorded tracking = ReplayGames.Play(GameModeType.TrackingPractice, seed: 12, ReplayGames.Bot, seconds: 6f);
        // Each thread waits here until the other has arrived, so the first two verifications start
        // together rather than one after the other.
        using var start = new Barrier(2);

        ReplayVerdict Run(byte[] file)
        {
            start.SignalAndWait();
            ReplayVerdict last = ReplayVerifier.Verify(file, CancellationToken.None);
            // Two more passes over the same bytes must equal the first verdict, which also keeps
            // both threads verifying for longer.
            for (int i = 0; i < 2; i++) Assert.Equal(last, ReplayVerifier.Verify(file, CancellationToken.None));
            return last;
        }

        ReplayVerdict? aimVerdict = null, trackingVerdict = null;
        // An exception that escaped a thread's delegate would bring down the test process, so it
        // is kept here and asserted after both threads are joined.
        Exception? failure = null;
        var threads = new[]
        {
            new Thread(() => { try { aimVerdict = Run(aim.File); } catch (Exception ex) { failure = ex; } }),
            new Thread(() => { try { trackingVerdict = Run(tracking.File); } catch (Exception ex) { failure = ex; } }),
        };
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();

        Assert.Null(failure);
        Assert.Equal(aim.Header.StateHash, aimVerdict!.StateHash);
        Assert.Equal(tracking.Header.StateHash, trackingVerdict!.StateHash);
        Assert.Equal(ReplayVerifier.LeaderboardScore(tracking.Score), trackingVerdict.Score);
    }

    [Fact]
    public void A_cancelled_token_stops_the_verification()
    {
        ReplayGames.Recorded game = ReplayGames.Play(GameModeType.AimTrainer, seed: 3, ReplayGames.Idle);
        using var cancelled = new CancellationTokenSource();
        // Cancelling before the call makes the outcome independent of how fast the verification
        // runs.
        cancelled.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => ReplayVerifier.Verify(game.File, cancelled.Token));
    }

    /// <summary>
    /// 2.5 and 3.5 both lie halfway and go to their even neighbours, 2 and 4, while 3.49 is no half
    /// and simply goes to 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2L)]
    [InlineData(3.5f, 4L)]
    [InlineData(3.49f, 3L)]
    [InlineData(-0.5f, 0L)]
    public void Scores_round_to_the_nearest_whole_number_with_halves_to_even(float score, long expected) =>
        Assert.Equal(expected, ReplayVerifier.LeaderboardScore(score));

    [Fact]
    public async Task A_second_round_in_the_same_scene_replays_through_the_first_to_its_own_end()
    {
        using var test = new Sightline.TestSupport.TestHost(seed: 31);
        new LaunchOptions { Autostart = true, GameDuration = 1.5f }.ApplyTo(test.Host);
        Sightline.Game.Scenes.GameScenes.RegisterAll(test.Host);
        test.Host.Scenes.LoadSceneNow(AimTrainerSceneIndex);
        ReplayRecorder recorder = ReplayRecorder.Of(test.Host);
        for (int frame = 1; recorder.RoundsEnded < 2; frame++)
        {
            // The bound turns a round that never ends into a failed test instead of an endless
            // loop.
            Assert.True(frame < 5_000, "two rounds did not end");
            ReplayGames.Bot(test, frame);
            // RoundsEnded stays 1 until the second round is over, so the click is tried on every
            // 30th frame until then. A try that finds no button returns without stepping; one that
            // finds it runs two frames of its own, which the loop counter does not see.
            if (recorder.RoundsEnded == 1 && frame % 30 == 0) ClickRestart(test);
            test.Step();
        }
        ReplayHeader header = recorder.LastHeader!;
        // Copied now because Instance is read again at the end, when it has to give the watched
        // game's controller.
        float secondScore = GameController.Instance!.totalScore;
        byte[] file = (await recorder.LastReplay!)!;

        ReplayVerdict verdict = ReplayVerifier.Verify(file, CancellationToken.None);

        Assert.Equal(2, header.Round);
        // A start this late shows that the first round's frames come before the second's in the
        // same recording.
        Assert.True(header.RoundStartFrame > 100, $"the second round started in frame {header.RoundStartFrame}");
        Assert.Equal(ReplayVerifier.LeaderboardScore(secondScore), verdict.Score);
        Assert.Equal(header.StateHash, verdict.StateHash);

        // Watched, the first round runs through at once and the second plays to the same end.
        using var watching = new Sightline.TestSupport.TestHost(seed: 2);
        Sightline.Game.Scenes.GameScenes.RegisterAll(watching.Host);
        watching.Host.Scenes.LoadSceneNow(0);
        watching.Step();
        watching.Host.MakeCurrent();
        ReplayPlayback playback = ReplayPlayback.Watch(file)!;
        watching.Step();
        // Four seconds at 60 frames per second before the round's start (and the one frame of this step): the restart and countdown show.
        Assert.InRange(playback.FramesRun, header.RoundStartFrame - 240, header.RoundStartFrame - 237);
        while (!playback.Ended) watching.Step();
        Assert.Equal(secondScore, GameController.Instance!.totalScore);
        // FramesRun counts from the start of the recording, first round included, so it must
        // finish at the header's frame count.
        Assert.Equal(header.FrameCount, playback.FramesRun);
    }

    /// <summary>
    /// Has to match the index under which RegisterAll registers the aim trainer scene.
    /// </summary>
    private const int AimTrainerSceneIndex = 1;

    // Presses and releases the pointer over the results' restart button, as a player would click it.
    private static void ClickRestart(Sightline.TestSupport.TestHost test)
    {
        Engine.UI.Button? restart = test.Host.Objects.FindAll<Engine.UI.Button>().FirstOrDefault(b => b.GameObject.Name == "RestartButton");
        if (restart is null) return;
        var corners = new System.Numerics.Vector3[4];
        restart.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the button's centre: (100, 40)
        // and (300, 80) give (200, 60).
        test.SetMousePosition((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        // One frame with the pointer resting on the button comes before the press, and the press
        // lasts one frame. The release is only seen in the caller's next Step.
        test.Step();
        test.MouseButton(0, true);
        test.Step();
        test.MouseButton(0, false);
    }
}
