/*
 * Exercises the leaderboard panel as a player uses it: opening after compliance, paging, switching
 * tabs, jumping to the own position, and opening profiles. Opened scripts the first page and the
 * own score, passes compliance and steps, so the tests that use it start with a loaded panel.
 * Tests that need a slow load or a web downloader build the run themselves. Later presses take
 * their answers from the same fake client, so these are scripted just before the press. Rows are
 * pooled and stay in the list when hidden, so Shown filters them by their active state.
 */
using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Content.Platform;
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Platform;

public class LeaderboardPanelTests
{
    private const string Load = nameof(IPlatformClient.LoadScoresAsync);
    private const string Mine = nameof(IPlatformClient.LoadMyScoreAsync);

    /// <summary>
    /// Without an explicit id the player becomes \"open-\" plus the nickname. Passing \"open-me\"
    /// instead makes the entry the signed-in player's own, which the panel highlights.
    /// </summary>
    private static LeaderboardScoreEntry Entry(long rank, string nick, long score, string openId = "", string avatar = "") =>
        new(rank, "", score, "", new LeaderboardUser(nick, openId.Length > 0 ? openId : "open-" + nick, "union-" + nick, avatar));

    /// <summary>
    /// The second argument is a count, not an end rank: Entries(21, 5) gives ranks 21 to 25, with
    /// scores from 9979 down to 9975.
    /// </summary>
    private static LeaderboardScoreEntry[] Entries(int from, int count) =>
        Enumerable.Range(from, count).Select(i => Entry(i, "p" + i, 10_000 - i)).ToArray();

    /// <summary>Signed in with compliance passed, the panel's first load answered with <paramref name="first"/>.</summary>
    private static PlatformRun Opened(LeaderboardScorePage? first, MyScoreResponse? mine = null)
    {
        var run = new PlatformRun();
        // A null own score is replaced by a response without an entry, so by default the player
        // has no position on the board.
        run.Fake.WithStartUp(PlatformRun.Player).Returns(Load, first).Returns(Mine, mine ?? new MyScoreResponse(null));
        run.Start();
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        return run;
    }

    /// <summary>
    /// Rows holds the whole pool, including hidden rows left from a longer page. Counting it
    /// directly would not tell what the player sees.
    /// </summary>
    private static IEnumerable<LeaderboardItem> Shown(PlatformRun run) => run.Panel.Rows.Where(r => r.GameObject.ActiveSelf);

    [Fact]
    public void Compliance_opens_the_panel_once_with_a_tab_per_board_and_the_first_tinted()
    {
        using PlatformRun run = Opened(new LeaderboardScorePage(Entries(1, 2), null));
        LeaderboardPanel panel = run.Panel;

        Assert.True(panel.IsOpen);
        Assert.Single(run.Fake.CallsTo(Load));
        // The third argument is the page token, which is null for a first page.
        Assert.Equal(["board-aim", "", null, null], run.Fake.CallsTo(Load).Single().Arguments);
        Assert.Equal(2, Shown(run).Count());
        Assert.Equal(["定位练习", "多目标", "跟枪练习"], panel.Tabs.Select(t => t.labelText!.Value));
        Assert.Equal(new Color(1f, 0.85f, 0.3f, 1f), panel.Tabs[0].tabBackground!.Color);
        Assert.Equal(Color.Black, panel.Tabs[0].labelText!.Color);
        Assert.All(panel.Tabs.Skip(1), t =>
        {
            Assert.Equal(panel.tabInactiveColor, t.tabBackground!.Color);
            Assert.Equal(Color.White, t.labelText!.Color);
        });
        // The page came with a null token, which means nothing follows it, so the control for more
        // rows stays hidden.
        Assert.False(panel.loadMoreButton!.GameObject.ActiveSelf);
        Assert.False(panel.loadingIndicator!.ActiveSelf);
    }

    [Fact]
    public void Load_more_follows_the_page_token_and_hides_after_the_last_page()
    {
        using PlatformRun run = Opened(new LeaderboardScorePage(Entries(1, 20), "page-2"));
        LeaderboardPanel panel = run.Panel;
        Assert.True(panel.loadMoreButton!.GameObject.ActiveSelf);

        // Only a page of scores is scripted here. The refresh further down has an own score
        // scripted as well, since it reloads both.
        run.Fake.Returns(Load, new LeaderboardScorePage(Entries(21, 5), null));
        run.Click(panel.loadMoreButton);
        Assert.Equal("page-2", run.Fake.CallsTo(Load).Last().Arguments[2]);
        // More than the 20 rows made in advance: the pool grows and keeps them.
        Assert.Equal(25, Shown(run).Count());
        // Ranks 1 to 25 in order show that the second page was appended after the first and that
        // no row was overwritten.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => "#" + i), panel.Rows.Take(25).Select(r => r.rankText!.Value));
        Assert.False(panel.loadMoreButton.GameObject.ActiveSelf);

        run.Fake.Returns(Load, new LeaderboardScorePage(Entries(1, 3), null)).Returns(Mine, new MyScoreResponse(null));
        panel.Refresh();
        run.Step();
        Assert.Equal(3, Shown(run).Count());
        // A shorter board hides the surplus rows and does not remove them: 3 are shown and all 25
        // remain for reuse.
        Assert.Equal(25, panel.Rows.Count);
    }

    [Fact]
    public void Rows_fall_back_to_placeholder_texts_and_mark_the_player_in_the_list_and_in_the_own_row()
    {
        // Three entries cover the fallbacks: one with nearly everything null, one with numbers but
        // blank display texts, and one whose texts differ from what its numbers would give.
        LeaderboardScoreEntry bare = new(null, "", null, "", null);
        LeaderboardScoreEntry numbers = new(7, "", 1234, "", new LeaderboardUser("路人", "open-x", "union-x", ""));
        LeaderboardScoreEntry texts = new(1, "冠军", 99, "9,999 分", new LeaderboardUser("小明", "open-me", "union-me", ""));
        using PlatformRun run = Opened(new LeaderboardScorePage([texts, numbers, bare], null), new MyScoreResponse(texts));
        IReadOnlyList<LeaderboardItem> rows = run.Panel.Rows;

        // The service's texts win over the numbers. Rank 1 with the text \"冠军\" is not shown as
        // \"#1\", and the score 99 is shown as \"9,999 分\".
        Assert.Equal(("冠军", "小明", "9,999 分", true), (rows[0].rankText!.Value, rows[0].nameText!.Value, rows[0].scoreText!.Value, rows[0].selfHighlight!.ActiveSelf));
        // Blank texts fall back to the numbers, so rank 7 becomes \"#7\" and the score is written
        // without a separator.
        Assert.Equal(("#7", "路人", "1234", false), (rows[1].rankText!.Value, rows[1].nameText!.Value, rows[1].scoreText!.Value, rows[1].selfHighlight!.ActiveSelf));
        Assert.Equal(("--", "???", "0"), (rows[2].rankText!.Value, rows[2].nameText!.Value, rows[2].scoreText!.Value));
        Assert.True(rows[2].avatarPlaceholder!.ActiveSelf);
        // The own row is separate from the pooled list and is filled from the own-score response,
        // so the player appears twice here.
        LeaderboardItem own = run.Panel.myRankItem!;
        Assert.True(own.GameObject.ActiveSelf);
        Assert.True(run.Panel.myRankSeparator!.ActiveSelf);
        Assert.True(own.selfHighlight!.ActiveSelf);
        Assert.Equal("小明", own.nameText!.Value);
    }

    [Fact]
    public void An_empty_board_shows_the_empty_state_and_a_failing_service_a_message_while_the_lobby_stays_usable()
    {
        using PlatformRun run = Opened(new LeaderboardScorePage([], null));
        Assert.True(run.Panel.emptyState!.ActiveSelf);
        // An empty board is not an error: the empty state is shown and the message stays blank,
        // unlike the failed load below.
        Assert.Equal("", run.Panel.Message);

        run.Fake.Throws(Load, new PlatformException(1200, "unreadable answer")).Returns(Mine, null);
        run.Panel.Refresh();
        run.Step();
        Assert.Equal(LeaderboardPanel.LoadFailedMessage, run.Panel.Message);
        Assert.Empty(Shown(run));
        Assert.False(run.Panel.IsLoading);
        Assert.True(run.Test.LogContains("[Leaderboard] 加载排行榜数据失败：unreadable answer"));

        run.Panel.Close();
        // With the leaderboard closed, changing the lobby's panel proves that the failed load did
        // not block the rest of the lobby.
        Game.Records.main.Instance!.ChangePanel(1);
        Assert.Equal(1, Game.Records.main.Instance.CurrentPanel);
    }

    [Fact]
    public void A_tab_press_during_a_load_or_on_the_selected_tab_does_nothing_and_plays_no_sound()
    {
        using var run = new PlatformRun();
        run.Fake.WithStartUp(PlatformRun.Player);
        // The first load is kept unfinished, so the test builds its own run instead of using
        // Opened, which would answer it.
        TaskCompletionSource<LeaderboardScorePage?> slow = run.Fake.Pending<LeaderboardScorePage?>(Load);
        run.Start();
        run.Fake.RaiseCompliance(500, "");
        run.Step();
        // The log is attached after the panel has opened, so sounds from start-up are not taken
        // for sounds of the tab presses.
        var voices = new Audio.VoiceLog(run.Host);
        LeaderboardPanel panel = run.Panel;
        Assert.True(panel.IsLoading);
        Assert.True(panel.loadingIndicator!.ActiveSelf);

        run.Click(panel.Tabs[1].GetComponent<Engine.UI.Button>()!);
        run.Click(panel.Tabs[0].GetComponent<Engine.UI.Button>()!);
        Assert.Equal(GameModeType.AimTrainer, panel.CurrentMode);
        Assert.DoesNotContain(voices.Started, v => ReferenceEquals(v.Source, FXAudioManager.Instance!.uiAudioSource));

        // Scripted before the page is released, because completing the load leads on to the own
        // score.
        run.Fake.Returns(Mine, null);
        slow.SetResult(new LeaderboardScorePage(Entries(1, 1), null));
        run.Step();
        run.Fake.Returns(Load, new LeaderboardScorePage(Entries(1, 4), null)).Returns(Mine, null);
        // Once the load has finished, a press on an unselected tab works again. This shows that
        // the earlier presses were ignored because of the panel's state and not because the tabs
        // are dead.
        run.Click(panel.Tabs[2].GetComponent<Engine.UI.Button>()!);
        Assert.Equal(GameModeType.TrackingPractice, panel.CurrentMode);
        Assert.Equal("board-track", run.Fake.CallsTo(Load).Last().Arguments[0]);
        Assert.Equal(4, Shown(run).Count());
    }

    [Fact]
    public void My_position_shows_the_rows_around_the_player_and_pressing_again_returns_to_the_top()
    {
        using PlatformRun run = Opened(new LeaderboardScorePage(Entries(1, 20), "page-2"));
        LeaderboardPanel panel = run.Panel;
        // The answer carries a page token on purpose. The centred view has to disregard it and
        // keep the load-more control hidden.
        run.Fake.Returns(nameof(IPlatformClient.LoadCenteredScoresAsync), new LeaderboardScorePage(
            [Entry(41, "a", 500), Entry(42, "小明", 490, "open-me"), Entry(43, "b", 480)], "ignored"));

        run.Click(panel.centeredButton!);
        Assert.Equal(["board-aim", "", null, LeaderboardPanel.CenteredCount], run.Fake.CallsTo(nameof(IPlatformClient.LoadCenteredScoresAsync)).Single().Arguments);
        Assert.Equal(["#41", "#42", "#43"], Shown(run).Select(r => r.rankText!.Value));
        Assert.True(panel.Rows[1].selfHighlight!.ActiveSelf);
        Assert.False(panel.loadMoreButton!.GameObject.ActiveSelf);
        Assert.Equal(LeaderboardPanel.TopCaption, panel.centeredButton!.GetComponentInChildren<Engine.UI.Text>()!.Value);

        // The second press goes back through the ordinary load from rank 1, not through the
        // centred call, so a normal page is scripted.
        run.Fake.Returns(Load, new LeaderboardScorePage(Entries(1, 2), null)).Returns(Mine, null);
        run.Click(panel.centeredButton);
        Assert.Equal(["#1", "#2"], Shown(run).Select(r => r.rankText!.Value));
        Assert.False(panel.IsCentered);
    }

    [Fact]
    public void Avatars_download_within_limits_decode_into_a_picture_and_fall_back_to_the_placeholder()
    {
        // Only two addresses are served: a real 4 by 3 picture and four bytes that do not decode.
        // The missing.png address is left out, so that its download fails.
        var downloader = new ScriptedWebDownloader()
            .Serve("https://avatars.test/ok.png", TestPng.Solid(4, 3, 200, 10, 10))
            .Serve("https://avatars.test/garbage.png", [1, 2, 3, 4]);
        using var run = new PlatformRun();
        // The downloader must be in place before the panel opens, as filling the rows starts the
        // avatar requests.
        run.Host.Application.WebDownloader = downloader;
        run.Fake.WithStartUp(PlatformRun.Player).Returns(Load, new LeaderboardScorePage(
        [
            Entry(1, "ok", 9, avatar: "https://avatars.test/ok.png"),
            Entry(2, "bad", 8, avatar: "https://avatars.test/garbage.png"),
            Entry(3, "gone", 7, avatar: "https://avatars.test/missing.png"),
            Entry(4, "local", 6, avatar: "file:///home/player/.ssh/id_rsa"),
        ], null)).Returns(Mine, null);
        run.Start();
        run.Fake.RaiseCompliance(500, "");
        run.Step(3);
        IReadOnlyList<LeaderboardItem> rows = run.Panel.Rows;

        Engine.UI.Image picture = rows[0].avatarImage!;
        // The size matches the 4 by 3 picture served above, so the texture comes from the decoded
        // download and not from a default.
        Assert.Equal((4, 3), (picture.Texture!.Width, picture.Texture.Height));
        Assert.True(picture.Enabled);
        Assert.False(rows[0].avatarPlaceholder!.ActiveSelf);
        Assert.All(rows.Skip(1).Take(3), r =>
        {
            Assert.True(r.avatarPlaceholder!.ActiveSelf);
            Assert.Null(r.avatarImage!.Texture);
        });
        // Four entries have an avatar address but only three requests were made: the file address
        // is turned away before it reaches the downloader.
        Assert.Equal(3, downloader.Requests.Count);
        // Every request carries the same limits, 512 × 1024 = 524,288 bytes and five seconds,
        // including those whose download or decoding fails.
        Assert.All(downloader.Requests, r => Assert.Equal((512L * 1024, TimeSpan.FromSeconds(5)), (r.MaxBytes, r.Timeout)));
        Assert.DoesNotContain(downloader.Requests, r => r.Address.IsFile);
    }

    [Fact]
    public void Tapping_a_row_opens_that_players_profile()
    {
        using PlatformRun run = Opened(new LeaderboardScorePage([Entry(1, "小红", 900)], null));
        run.Fake.Allow(nameof(IPlatformClient.ShowUserProfile));
        run.Click(run.Panel.Rows[0]);
        // Both ids of the entry are passed on, the open id first and the union id second.
        Assert.Equal(["open-小红", "union-小红"], run.Fake.CallsTo(nameof(IPlatformClient.ShowUserProfile)).Single().Arguments);
    }

    [Fact]
    public void The_browser_control_opens_the_platform_view_of_the_selected_board()
    {
        using PlatformRun run = Opened(new LeaderboardScorePage([], null));
        run.Fake.Allow(nameof(IPlatformClient.OpenLeaderboardView));
        run.Click(PlatformRun.Named(run.Panel, "BrowserButton"));
        Assert.Equal(["board-aim", ""], run.Fake.CallsTo(nameof(IPlatformClient.OpenLeaderboardView)).Single().Arguments);
        // The panel's canvas has to use the layout's constant, which decides how it is stacked
        // against other canvases.
        Assert.Equal(LeaderboardPanelLayout.CanvasSortingOrder, run.Panel.GetComponent<Engine.UI.Canvas>()!.SortingOrder);
    }
}
