/*
 * Checks the line with the best score and the notice for new records on a canvas. Build puts a
 * real ScoreRecordSystem and a ScoreDisplay bound to one mode into a TestHost, steps one frame and
 * hands both back as a Scene. The tests then play games through the store and read the texts and
 * the panel, so the path under test runs from a recorded game through the store's verdict to the
 * display. Time moves when a test steps the host, which makes the three-second notice exact to
 * check.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Records;
using Sightline.Game.Tests.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Records;

public sealed class ScoreDisplayTests
{
    private sealed class Scene
    {
        public required ScoreRecordSystem Store;
        public required ScoreDisplay Display;

        public string Line => Display.highestScoreText!.Value;
        public bool NoticeShown => Display.newRecordPanel!.ActiveSelf;
        public string Notice => Display.newRecordText!.Value;
    }

    /// <summary>
    /// Runs before on the store while no display exists yet, so those games become the stored best
    /// without raising a notice. A game meant to raise one has to be played after Build returns.
    /// </summary>
    private static Scene Build(TestHost t, GameModeType mode = GameModeType.AimTrainer, Action<ScoreRecordSystem>? before = null)
    {
        ScoreRecordSystem store = RecordStore.Create(t);
        before?.Invoke(store);
        ScoreDisplay display = t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            Text line = UiBuilder.Label(canvas, "", name: "Best");
            Image panel = UiBuilder.Panel(canvas, name: "NoticePanel");
            Text notice = UiBuilder.Label(panel, "", name: "Notice");
            // The panel starts hidden, so a test that sees it active knows the display switched it
            // on.
            panel.GameObject.SetActive(false);
            return canvas.GameObject.AddComponent<ScoreDisplay>(d =>
            {
                d.highestScoreText = line;
                d.newRecordText = notice;
                d.newRecordPanel = panel.GameObject;
                d.currentMode = mode;
            });
        });
        // The display gets one frame to start up and fill its line; the tests read the line
        // straight after Build.
        t.Step();
        return new Scene { Store = store, Display = display };
    }

    [Fact]
    public void The_first_frame_shows_the_stored_best()
    {
        using var t = new TestHost();
        Scene s = Build(t, before: store => store.Play(score: 87.6f));

        Assert.Equal("最高分: 88", s.Line);
        Assert.False(s.NoticeShown);
    }

    /// <summary>
    /// Each row is measured against 100 points and 50 %. 5 of 20 is 25 %, so the first row wins on
    /// score alone; 15 of 20 is 75 %, so the second wins on accuracy and the third on both.
    /// </summary>
    public static TheoryData<float, int, int, string, Color> Notices => new()
    {
        // The best so far: 100 points, 10 of 20 shots.
        { 150f, 20, 5, "🎉 新最高分纪录！", ScoreDisplay.ScoreColor },
        { 50f, 20, 15, "🎯 新最高命中率纪录！", ScoreDisplay.AccuracyColor },
        { 150f, 20, 15, "🏆 双纪录刷新！", ScoreDisplay.BothColor },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void A_record_shows_its_notice_for_three_seconds_and_refreshes_the_line(float score, int shots, int hits, string text, Color colour)
    {
        using var t = new TestHost();
        Scene s = Build(t, before: store => store.Play(score: 100f, shots: 20, hits: 10));

        s.Store.Play(score, shots, hits);

        Assert.True(s.NoticeShown);
        Assert.Equal((text, colour), (s.Notice, s.Display.newRecordText!.Color));
        // The line follows the best score and not the latest one: the row with 50 points still
        // expects 100.
        Assert.Equal($"最高分: {MathF.Max(100f, score):F0}", s.Line);
        // The two checks sit at 2.9 s and 3.1 s, on either side of the three-second limit.
        t.StepSeconds(2.9f);
        Assert.True(s.NoticeShown);
        t.StepSeconds(0.2f);
        Assert.False(s.NoticeShown);
    }

    /// <summary>
    /// The display shows MultiTarget with a best of 40. The 500 points belong to another mode and
    /// must be filtered out; the 10 points are in the right mode but carry no record.
    /// </summary>
    [Fact]
    public void Another_mode_or_a_game_without_a_record_shows_no_notice()
    {
        using var t = new TestHost();
        Scene s = Build(t, GameModeType.MultiTarget, store => store.Play(score: 40f, mode: GameModeType.MultiTarget));

        s.Store.Play(score: 500f, mode: GameModeType.AimTrainer);
        Assert.Equal(("最高分: 40", false), (s.Line, s.NoticeShown));

        s.Store.Play(score: 10f, mode: GameModeType.MultiTarget);
        Assert.Equal(("最高分: 40", false), (s.Line, s.NoticeShown));
    }

    /// <summary>
    /// The second record comes at 2 s. At 4 s the first notice's time would have run out at 3 s,
    /// yet the panel must still show; at 5.1 s the second one's time is over too.
    /// </summary>
    [Fact]
    public void A_second_notice_gets_its_full_three_seconds()
    {
        using var t = new TestHost();
        Scene s = Build(t);
        s.Store.Play(score: 10f);
        t.StepSeconds(2f);

        s.Store.Play(score: 20f);
        t.StepSeconds(2f);

        Assert.True(s.NoticeShown);
        t.StepSeconds(1.1f);
        Assert.False(s.NoticeShown);
    }

    [Fact]
    public void The_test_action_records_the_controllers_counters_and_check_if_new_record_asks_the_store()
    {
        using var t = new TestHost();
        Scene s = Build(t, before: store => store.Play(score: 30f, shots: 10, hits: 5));
        GameController gc = GameScene.Build(t);
        gc.StartGame();
        gc.RegisterHit(45f);
        gc.RegisterShot(true);
        t.Step(60);

        // The stored bests are 30 points and 50 %. One better figure is enough for true, and
        // equalling both gives false.
        Assert.True(s.Display.CheckIfNewRecord(45f, 0f));
        Assert.True(s.Display.CheckIfNewRecord(0f, 51f));
        Assert.False(s.Display.CheckIfNewRecord(30f, 50f));

        s.Display.TestRecordGame();

        GameRecord stored = s.Store.GetLastRecord(GameModeType.AimTrainer)!;
        Assert.Equal((45f, 1, 1, 0, 0f, 0), (stored.score, stored.shots, stored.hits, stored.misses, stored.averageReactionTime, stored.kills));
        Assert.Equal(1f, stored.duration, 3);
        // One hit from one shot is 100 %, but a game under ten shots earns no accuracy record, so
        // the notice names the score and not both.
        Assert.Equal(("最高分: 45", "🎉 新最高分纪录！"), (s.Line, s.Notice));
    }

    [Fact]
    public void A_destroyed_display_no_longer_listens()
    {
        using var t = new TestHost();
        Scene s = Build(t);
        // Taken before the component is destroyed. The label sits on its own object, so it can
        // still be read and must keep the text of the empty store.
        Text line = s.Display.highestScoreText!;
        EngineObject.Destroy(s.Display);
        t.Step();

        s.Store.Play(score: 70f);

        Assert.Equal("最高分: 0", line.Value);
    }
}
