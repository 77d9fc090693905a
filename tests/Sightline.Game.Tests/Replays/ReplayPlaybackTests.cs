/*
 * Plays recorded games back inside a test host and compares the result with the recording,
 * including speed keys, pauses, preferences and refused files. Lobby prepares a host with the
 * scenes registered and the lobby loaded, and Watch starts the playback on it. The tests then step
 * the host frame by frame, in most cases until playback.Ended, and read the game, the store and
 * the preferences.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Replays;
using Sightline.Game.Scenes;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Replays;

/// <summary>
/// Watching a replay in a host as the window does: the same game to the same end whatever the
/// speed and pauses, the player's own input ignored, nothing stored, a bad file answered with a
/// message and the lobby.
/// </summary>
public sealed class ReplayPlaybackTests
{
    private static readonly ReplayGames.Recorded s_game = ReplayGames.Play(GameModeType.AimTrainer, seed: 21, ReplayGames.Bot, seconds: 3f);

    [Theory]
    [InlineData(KeyCode.Alpha2, false)]
    [InlineData(KeyCode.Alpha1, false)]
    [InlineData(KeyCode.Alpha3, true)]
    public void A_replay_plays_to_the_recorded_end_at_any_speed_and_with_pauses_ignoring_the_real_mouse(KeyCode speedKey, bool pauseOnce)
    {
        using var test = Lobby(out int storedBefore);
        ReplayPlayback playback = Watch(test.Host, s_game.File);
        test.PressKey(speedKey);
        test.Step();
        test.ReleaseKey(speedKey);
        // Runs until playback ends by itself. The limit of 20,000 frames turns a replay that never
        // ends into a failed test rather than a hang.
        for (int frame = 0; !playback.Ended; frame++)
        {
            Assert.True(frame < 20_000, "the replay did not end");
            // Space toggles the pause: the press at frame 40 stops the replay and the one at 90
            // resumes it. Each is released a frame later, so that the second counts as a new
            // press.
            if (pauseOnce && frame is 40 or 90) test.PressKey(KeyCode.Space);
            if (pauseOnce && frame is 41 or 91) test.ReleaseKey(KeyCode.Space);
            // Real mouse movement and clicks arrive in every frame. If any reached the game, the
            // score or the state hash would differ from the recording.
            test.MoveMouse(300f, -200f);
            test.MouseButton(0, frame % 2 == 0);
            test.Step();
        }

        GameController game = GameController.Instance!;
        Assert.Equal(s_game.Score, game.totalScore);
        Assert.Equal(s_game.Header.StateHash, ReplayRecorder.Of(test.Host).LastRoundEnd!.Value.StateHash);
        Assert.Equal(s_game.Header.FrameCount, playback.FramesRun);
        // Null statistics mean that no game is stored for the mode, so they count as 0 here as in
        // Lobby.
        Assert.Equal(storedBefore, (ScoreRecordSystem.Instance!.GetStatistics(GameModeType.AimTrainer)?.totalGamesPlayed ?? 0));
        // Once ended, the playback must have let go of the host's frame driver.
        Assert.Null(test.Host.FrameDriver);
    }

    [Fact]
    public void The_recordings_settings_play_the_replay_and_never_reach_the_players_file()
    {
        ReplayGames.Recorded game = ReplayGames.Play(GameModeType.MultiTarget, seed: 8, ReplayGames.Pausing, seconds: 3f,
            setup: t => t.Host.Prefs.SetFloat("LookSensitivity", 7.5f));
        using var test = Lobby(out _);
        test.Host.Prefs.SetFloat("LookSensitivity", 3f);
        // Saved first, so the file already holds 3 when its text is taken for the comparison.
        test.Host.Prefs.Save();
        string before = File.ReadAllText(test.Host.Prefs.FilePath!);

        ReplayPlayback playback = Watch(test.Host, game.File);
        float during = 0f;
        for (int frame = 0; !playback.Ended; frame++)
        {
            Assert.True(frame < 20_000, "the replay did not end");
            test.Step();
            // Sampled in mid-replay, because the player's own value is back after the end. A
            // replay shorter than 61 frames would leave 0 here and fail the check.
            if (frame == 60) during = test.Host.Prefs.GetFloat("LookSensitivity");
        }

        Assert.Equal(7.5f, during);
        Assert.Equal(game.Score, GameController.Instance!.totalScore);
        Assert.Equal(before, File.ReadAllText(test.Host.Prefs.FilePath!));
        Assert.Equal(3f, test.Host.Prefs.GetFloat("LookSensitivity"));
    }

    [Fact]
    public void Half_speed_runs_one_recorded_frame_every_second_real_frame_and_a_pause_none()
    {
        using var test = Lobby(out _);
        ReplayPlayback playback = Watch(test.Host, s_game.File);
        test.TapKey(KeyCode.Alpha1);
        // Read after the key tap, so frames run during the tap are not counted. Ten real frames at
        // half speed then give exactly 5 recorded ones.
        int before = playback.FramesRun;
        test.Step(10);
        Assert.Equal(5, playback.FramesRun - before);

        test.TapKey(KeyCode.Space);
        before = playback.FramesRun;
        test.Step(10);
        Assert.Equal(0, playback.FramesRun - before);
        Assert.True(playback.Paused);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("foreign")]
    public void A_bad_replay_is_told_to_the_player_and_answered_with_the_lobby(string kind)
    {
        using var test = Lobby(out _);
        // Starts in another scene, so that ending in scene 0 proves the lobby was loaded by the
        // refusal.
        test.Host.Scenes.LoadSceneNow(1);
        byte[] bad = kind == "truncated" ? s_game.File[..(s_game.File.Length - 10)] : "not a replay"u8.ToArray();

        test.Host.MakeCurrent();
        Assert.Null(ReplayPlayback.Watch(bad));
        test.Step(2);

        Assert.Equal(0, test.Host.Scenes.ActiveSceneIndex);
        // The log line has a plain colon and a space, the player's notice a full-width colon, so
        // the two prefixes are checked separately.
        Assert.Contains(test.LogLines, l => l.StartsWith("[Replay] 回放无法播放: ", StringComparison.Ordinal));
        ReplayNotice notice = Assert.Single(test.Host.Objects.FindAll<ReplayNotice>());
        Assert.StartsWith("回放无法播放：", notice.message!.Value);
    }

    private static TestHost Lobby(out int storedGames)
    {
        // The seed differs from those of the recordings, so a matching replay cannot owe its
        // result to the host's own seed. The caller must dispose the host.
        var test = new TestHost(seed: 99, tempDataDirectory: true);
        GameScenes.RegisterAll(test.Host);
        test.Host.Scenes.LoadSceneNow(0);
        test.Step(2);
        storedGames = (ScoreRecordSystem.Instance!.GetStatistics(GameModeType.AimTrainer)?.totalGamesPlayed ?? 0);
        return test;
    }

    private static ReplayPlayback Watch(GameHost host, byte[] file)
    {
        // ReplayPlayback.Watch is given only the bytes, so the intended host has to be the current
        // one. A refusal, returned as null, becomes an exception that stops the test at once.
        host.MakeCurrent();
        return ReplayPlayback.Watch(file) ?? throw new InvalidOperationException("refused");
    }
}
