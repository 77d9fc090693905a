/*
 * Checks event parsing and the waits on game output without starting a game. Lines go in through
 * Add, which numbers them from 0 and parses them, and the waits search what is stored. The widget
 * test has its lines in place before it waits; the last test blocks pool threads in waits while it
 * adds lines and then ends the output.
 */
using Sightline.EndToEnd.Tests.Infrastructure;

namespace Sightline.EndToEnd.Tests;

/// <summary>The test-event reader the end-to-end tests wait on, fed lines by hand.</summary>
public sealed class GameOutputTests
{
    /// <summary>
    /// Spent in full by each wait that is expected to fail; a wait whose line is already stored
    /// returns on its first search.
    /// </summary>
    private static readonly TimeSpan s_short = TimeSpan.FromMilliseconds(200);

    private static GameOutput Fed(params string[] lines)
    {
        var output = new GameOutput();
        foreach (string l in lines) output.Add(l);
        return output;
    }

    [Fact]
    public void Events_are_parsed_with_quoted_and_escaped_values()
    {
        GameEvent? e = GameEvent.Parse(3, "INFO [TestEvent] button id=4 object=\"Start\" name=\"say \\\"GO\\\" now\" rect=467,607,346,73");
        Assert.NotNull(e);
        Assert.Equal("button", e!.Kind);
        Assert.Equal("say \"GO\" now", e["name"]);
        Assert.Equal(new ScreenRect(467, 607, 346, 73), e.Rect);
        // 467 + 346/2 = 640; 607 + 73/2 = 643.5, with the half pixel dropped.
        Assert.Equal((640, 643), e.Rect!.Value.Centre);
        Assert.Null(GameEvent.Parse(0, "INFO [main] 选择模式: AimTrainer"));
        Assert.Null(GameEvent.Parse(0, "INFO [TestEvent] button id=1 object=\"A\" name=\"A\" rect=none")!.Rect);
    }

    [Fact]
    public void A_widget_is_found_by_caption_or_object_only_while_its_latest_report_is_usable()
    {
        GameOutput output = Fed(
            "INFO [TestEvent] button id=1 object=\"BackButton\" name=\"返回大厅\" rect=10,10,100,40",
            "INFO [TestEvent] button id=1 object=\"BackButton\" name=\"返回大厅\" rect=none",
            "INFO [TestEvent] button id=2 object=\"BackButton\" name=\"返回大厅\" rect=500,600,200,50",
            "INFO [TestEvent] button id=3 object=\"RestartButton\" name=\"再来一局\" rect=200,600,200,50");

        // The latest report of id 1 is rect=none, which rules it out, so id 2 answers for the
        // shared caption.
        Assert.Equal(new ScreenRect(500, 600, 200, 50), output.WaitForWidget("返回大厅", s_short));
        Assert.Equal(new ScreenRect(200, 600, 200, 50), output.WaitForWidget("RestartButton", s_short));
        // Reported before the position asked for: not good enough, the wait runs out.
        Assert.Throws<TimeoutException>(() => output.WaitForWidget("再来一局", s_short, from: 4));

        // Both ids now end on rect=none, and their older rectangles must not be used again.
        output.Add("INFO [TestEvent] button id=2 object=\"BackButton\" name=\"返回大厅\" rect=none");
        Assert.Throws<TimeoutException>(() => output.WaitForWidget("返回大厅", s_short));
    }

    [Fact]
    public async Task A_wait_wakes_on_the_line_it_wants_and_fails_at_once_when_the_output_ends()
    {
        var output = new GameOutput();
        Task<GameEvent> waiting = Task.Run(() => output.WaitForEvent("round", TimeSpan.FromSeconds(30), e => e["state"] == "ended"));
        output.Add("INFO [TestEvent] round state=started mode=AimTrainer");
        output.Add("INFO [TestEvent] round state=ended mode=AimTrainer score=120 accuracy=80.0");
        GameEvent ended = await waiting.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(120, ended.Number("score"));
        // Line numbers count from 0, so the second line added is 1.
        Assert.Equal(1, ended.Line);

        Task<string> never = Task.Run(() => output.WaitForLine("游戏结束！", TimeSpan.FromSeconds(30)));
        output.End();
        TimeoutException failed = await Assert.ThrowsAsync<TimeoutException>(() => never.WaitAsync(TimeSpan.FromSeconds(10)));
        // WaitAsync throws TimeoutException too; the message shows that End woke the wait.
        Assert.Contains("ended", failed.Message, StringComparison.Ordinal);
    }
}
