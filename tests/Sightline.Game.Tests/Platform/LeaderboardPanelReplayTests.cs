/*
 * Follows a verified replay from a leaderboard row to its playback as the host's frame driver.
 * Opened signs in and shows three rows, and a test then presses a row's replay control and answers
 * the download with a recorded game, a failure or damaged bytes. The recorded game is shared by
 * the tests through a lazy field. A test that needs it reads the value before calling Opened,
 * since recording makes another host current. Success closes the panel and starts playback, while
 * a failure leaves the panel open with a message and the control ready again.
 */
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Replays;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Platform;

/// <summary>Watching another player's verified replay from the panel: the mark, the control, the download and the playback.</summary>
public class LeaderboardPanelReplayTests
{
    private const string Load = nameof(IPlatformClient.LoadScoresAsync);
    private const string Mine = nameof(IPlatformClient.LoadMyScoreAsync);
    private const string Replay = nameof(IPlatformClient.LoadReplayAsync);

    // Recorded once, on a host of its own, before any run below makes its own host current.
    private static readonly Lazy<ReplayGames.Recorded> s_game = new(() =>
        ReplayGames.Play(GameModeType.AimTrainer, seed: 5, ReplayGames.Bot, seconds: 2f));

    /// <summary>
    /// The ids are built from the nickname, so later assertions can name a player: \"红\" gives
    /// \"open-红\". Scores fall as the rank number rises, with rank 1 at 999.
    /// </summary>
    private static LeaderboardScoreEntry Entry(long rank, string nick, bool verified) =>
        new(rank, "", 1000 - rank, "", new LeaderboardUser(nick, "open-" + nick, "union-" + nick, ""), verified);

    /// <summary>Signed in, the board showing 红 (verified), 蓝 (not) and 绿 (verified).</summary>
    private static PlatformRun Opened()
    {
        var run = new PlatformRun();
        // Both answers must be in place before the verdict is raised, because passing compliance
        // opens the panel and loads the board and the player's own score.
        run.Fake.WithStartUp(PlatformRun.Player)
            .Returns(Load, new LeaderboardScorePage([Entry(1, "红", true), Entry(2, "蓝", false), Entry(3, "绿", true)], null))
            .Returns(Mine, new MyScoreResponse(null));
        run.Start();
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        return run;
    }

    private static Engine.UI.Button ReplayControl(LeaderboardItem row) => row.replayButton!;

    [Fact]
    public void Only_verified_rows_show_the_mark_and_the_replay_control()
    {
        using PlatformRun run = Opened();
        // The list is read once and used again after the refresh, so rows[0] is the same pooled
        // row before and after its entry changes.
        IReadOnlyList<LeaderboardItem> rows = run.Panel.Rows;

        // Only the first three rows are compared, because the panel's pool holds more rows than
        // the board has entries.
        Assert.Equal([true, false, true], rows.Take(3).Select(r => r.verifiedMark!.ActiveSelf));
        Assert.Equal([true, false, true], rows.Take(3).Select(r => ReplayControl(r).GameObject.ActiveSelf));
        Assert.Equal("已验证", rows[0].verifiedMark!.GetComponentInChildren<Engine.UI.Text>()!.Value);

        // A pooled row reused for an unverified entry loses both.
        run.Fake.Returns(Load, new LeaderboardScorePage([Entry(1, "蓝", false)], null)).Returns(Mine, null);
        run.Panel.Refresh();
        run.Step();
        Assert.False(rows[0].verifiedMark!.ActiveSelf);
        Assert.False(ReplayControl(rows[0]).GameObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_replay_downloads_once_shows_loading_then_closes_the_panel_and_plays_the_replay()
    {
        ReplayGames.Recorded game = s_game.Value;
        using PlatformRun run = Opened();
        // The download is held open, so the loading state can be observed between the press and
        // the arrival of the bytes.
        TaskCompletionSource<byte[]?> download = run.Fake.Pending<byte[]?>(Replay);
        LeaderboardItem row = run.Panel.Rows[2];

        run.Click(ReplayControl(row));
        Assert.True(run.Panel.IsReplayLoading);
        Assert.True(row.IsReplayLoading);
        Assert.Equal(LeaderboardItem.ReplayLoadingCaption, ReplayControl(row).GetComponentInChildren<Engine.UI.Text>()!.Value);
        // Pressed again, here or on another row, while the first download runs: nothing more is asked.
        run.Panel.WatchReplay(row);
        run.Click(ReplayControl(run.Panel.Rows[0]));
        // Three presses were made, two on this row and one on the first. Single proves that only
        // the first press of the three reached the client.
        Assert.Equal(["board-aim", "open-绿"], run.Fake.CallsTo(Replay).Single().Arguments);
        // The control is the row's own: the profile did not open.
        Assert.Empty(run.Fake.CallsTo(nameof(IPlatformClient.ShowUserProfile)));

        download.SetResult(game.File);
        run.Step();
        Assert.False(run.Panel.IsOpen);
        ReplayPlayback playback = Assert.IsType<ReplayPlayback>(run.Host.FrameDriver);
        run.Step(30);
        Assert.True(playback.FramesRun > 0);
        Assert.Equal(game.Header.SceneIndex, run.Host.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// The answers are delegates, so Damaged() runs only when a test applies its case to the fake,
    /// not when the table is built.
    /// </summary>
    public static TheoryData<string, Action<FakePlatformClient>, string, string> Failures => new()
    {
        // why, how the download answers, the panel's line, the log line
        { "no replay kept", f => f.Returns(Replay, null), LeaderboardPanel.ReplayDownloadFailedMessage, "[LeaderboardPanel] 无法下载回放：open-红" },
        { "the download fails", f => f.Throws(Replay, new PlatformException(1200, "connection reset")), LeaderboardPanel.ReplayDownloadFailedMessage, "[Leaderboard] 回放下载失败：connection reset" },
        { "bytes that are not a replay", f => f.Returns(Replay, new byte[] { 0x53, 0x4C, 0x52, 0x50, 1, 0, 0, 0, 9 }), LeaderboardPanel.ReplayInvalidMessage, "[LeaderboardPanel] 回放文件无效：" },
        { "a replay damaged on the way", f => f.Returns(Replay, Damaged()), LeaderboardPanel.ReplayInvalidMessage, "[LeaderboardPanel] 回放文件无效：" },
    };

    private static byte[] Damaged()
    {
        // The file is cloned because the recorded bytes are shared between tests. Changing them in
        // place would also spoil the sound replay used for the second press.
        byte[] damaged = (byte[])s_game.Value.File.Clone();
        // XOR with a non-zero value always changes the byte: 0x00 becomes 0x5A and 0x5A becomes
        // 0x00. The length stays the same, so only the content is damaged.
        damaged[damaged.Length / 2] ^= 0x5A;
        return damaged;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_replay_that_cannot_be_watched_is_told_in_the_panel_which_stays_usable(string why, Action<FakePlatformClient> answer, string message, string logged)
    {
        // Reading the value here forces the recording before Opened makes its host. When Damaged()
        // reads it later, the game is already recorded.
        byte[] sound = s_game.Value.File;
        using PlatformRun run = Opened();
        LeaderboardItem row = run.Panel.Rows[0];
        answer(run.Fake);

        run.Click(ReplayControl(row));

        // No step is needed after the press, because the scripted answer is already complete and
        // the failure is handled within the click.
        Assert.True(run.Panel.IsOpen, why);
        Assert.Null(run.Host.FrameDriver);
        Assert.Equal(message, run.Panel.ReplayMessage);
        Assert.True(run.Test.LogContains(logged), why);
        // The board is still shown, and the control takes a press again.
        Assert.Equal(3, run.Panel.Rows.Count(r => r.GameObject.ActiveSelf));
        Assert.False(run.Panel.IsReplayLoading);
        Assert.True(ReplayControl(row).Interactable);
        Assert.Equal(LeaderboardItem.ReplayCaption, ReplayControl(row).GetComponentInChildren<Engine.UI.Text>()!.Value);
        // The second press is answered with the undamaged file. It shows that a failure blocks
        // nothing and that a successful start clears the earlier message.
        run.Fake.Returns(Replay, sound);
        run.Click(ReplayControl(row));
        Assert.Equal(2, run.Fake.CallsTo(Replay).Count());
        Assert.IsType<ReplayPlayback>(run.Host.FrameDriver);
        Assert.Equal("", run.Panel.ReplayMessage);
    }

    [Fact]
    public void A_panel_closed_while_the_replay_downloads_does_not_start_the_playback()
    {
        byte[] sound = s_game.Value.File;
        using PlatformRun run = Opened();
        TaskCompletionSource<byte[]?> download = run.Fake.Pending<byte[]?>(Replay);

        run.Click(ReplayControl(run.Panel.Rows[0]));
        // Closing comes before the download completes, so the late bytes reach a panel that is no
        // longer open. They must be dropped, and the loading state of both panel and row must end.
        run.Panel.Close();
        download.SetResult(sound);
        run.Step();

        Assert.Null(run.Host.FrameDriver);
        Assert.False(run.Panel.IsReplayLoading);
        Assert.False(run.Panel.Rows[0].IsReplayLoading);
    }
}
