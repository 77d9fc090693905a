/*
 * Tests the countdown that the HUD runs between the start panel and the running game, on a fixture
 * that records played sounds and game starts. The numbers 3, 2 and 1 hold a second each and the
 * final text half a second, after which the controller becomes active. The tests advance game time
 * in fixed steps and check just before and just after these limits. They also cover pausing,
 * restarting and the debug start that skips the countdown.
 */
using Sightline.Game.Hud;

namespace Sightline.Game.Tests.Hud;

public sealed class CountdownTests
{
    /// <summary>The countdown text after each frame, with the game clock, from the start button until the game runs.</summary>
    private static List<(double Time, string Text, bool Active)> RunCountdown(HudFixture f)
    {
        var seen = new List<(double, string, bool)>();
        f.Hud.startButton!.OnClick.Invoke();
        // Records the state right after the click, before any frame, so the first entry already
        // shows the opening "3".
        seen.Add((f.Host.Host.Time.TimeAsDouble, f.Hud.countdownText!.Value, f.Controller.isGameActive));
        // The limit of 100 frames is 5 s at the 0.05 s frame used here. That leaves room for the
        // 3.5 s needed, and a countdown that never ends fails the test instead of hanging it.
        for (int i = 0; i < 100 && !f.Controller.isGameActive; i++)
        {
            f.Host.Step();
            seen.Add((f.Host.Host.Time.TimeAsDouble, f.Hud.countdownText.Value, f.Controller.isGameActive));
        }
        return seen;
    }

    [Fact]
    public void The_start_button_counts_3_2_1_GO_with_a_sound_each_and_starts_the_game_after_3_5_seconds()
    {
        using var f = new HudFixture(frameTime: 0.05f);
        f.Host.Step();
        Assert.True(HudFixture.Shown(f.Hud.startPanel));
        double pressed = f.Host.Host.Time.TimeAsDouble;

        List<(double Time, string Text, bool Active)> seen = RunCountdown(f);

        Assert.False(HudFixture.Shown(f.Hud.startPanel));
        // Runs of equal text are folded into one entry, which leaves the order in which the texts
        // appeared.
        var texts = new List<string>();
        foreach ((double _, string text, bool _) in seen)
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
        Assert.Equal(["3", "2", "1", GameHUD.GoText], texts);
        // Each number holds one second, "GO!" half a second (to the frame).
        double FirstTimeOf(string text) => seen.Find(s => s.Text == text).Time - pressed;
        // The tolerance is one frame of 0.05 s plus a little for rounding.
        Assert.Equal(1.0, FirstTimeOf("2"), 0.051);
        Assert.Equal(2.0, FirstTimeOf("1"), 0.051);
        Assert.Equal(3.0, FirstTimeOf(GameHUD.GoText), 0.051);
        Assert.Equal(3.5, seen[^1].Time - pressed, 0.051);
        // The entry before the last is still inactive, so the last one marks the very frame in
        // which the game started.
        Assert.False(seen[^2].Active);

        Assert.False(HudFixture.Shown(f.Hud.countdownPanel));
        Assert.False(f.Hud.IsCountingDown);
        Assert.Equal(1, f.Mode.Starts);
        Assert.Equal(["confirm", "countdown", "countdown", "countdown", "start"], f.Sounds);
    }

    /// <summary>
    /// Pausing the game stops the clock the countdown runs on, so it goes on where it stood: 1.5 s
    /// before the pause and 2.1 s after it make 3.6 s, just past the 3.5 s needed.
    /// </summary>
    [Fact]
    public void A_time_scale_of_0_freezes_the_countdown()
    {
        using var f = new HudFixture(frameTime: 0.05f);
        f.Host.Step();
        f.Hud.StartGame();
        f.Host.StepSeconds(1.5f);
        Assert.Equal("2", f.Hud.countdownText!.Value);

        f.Controller.PauseGame();
        f.Host.StepSeconds(10f);
        Assert.Equal("2", f.Hud.countdownText.Value);
        Assert.False(f.Controller.isGameActive);

        f.Controller.ResumeGame();
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Controller.isGameActive);
    }

    /// <summary>
    /// Unlike a frozen clock, PauseCountdown ends the count itself and leaves only the panel
    /// standing. Resuming therefore needs the full 3.5 s again: the game is still waiting after
    /// 3.45 s and runs after 3.55 s.
    /// </summary>
    [Fact]
    public void Pause_keeps_the_panel_and_its_text_and_resume_starts_again_from_3()
    {
        using var f = new HudFixture(frameTime: 0.05f);
        f.Host.Step();
        f.Hud.StartGame();
        f.Host.StepSeconds(2.2f);
        Assert.Equal("1", f.Hud.countdownText!.Value);

        f.Hud.PauseCountdown();
        f.Host.StepSeconds(5f);
        Assert.False(f.Hud.IsCountingDown);
        Assert.True(HudFixture.Shown(f.Hud.countdownPanel));
        Assert.Equal("1", f.Hud.countdownText.Value);
        Assert.False(f.Controller.isGameActive);

        f.Hud.ResumeCountdown();
        Assert.Equal("3", f.Hud.countdownText.Value);
        f.Host.StepSeconds(3.45f);
        Assert.False(f.Controller.isGameActive);
        f.Host.StepSeconds(0.1f);
        Assert.True(f.Controller.isGameActive);
        Assert.Equal(1, f.Mode.Starts);
        // Three numbers before the pause, three after.
        Assert.Equal(6, f.Sounds.FindAll(s => s == "countdown").Count);
    }

    [Fact]
    public void A_second_start_during_the_countdown_replaces_it_so_the_game_starts_once()
    {
        using var f = new HudFixture(frameTime: 0.05f);
        f.Host.Step();
        f.Hud.StartGame();
        f.Host.StepSeconds(2f);
        f.Hud.StartCountdown();
        // By now 5.45 s have passed since the first start. Had that countdown survived, it would
        // have started the game at 3.5 s, so an inactive game proves it was replaced.
        f.Host.StepSeconds(3.45f);
        Assert.False(f.Controller.isGameActive);

        f.Host.StepSeconds(1f);
        Assert.True(f.Controller.isGameActive);
        // The extra second gives a leftover countdown time to finish, which would show up as a
        // second start or a second start sound.
        Assert.Equal(1, f.Mode.Starts);
        Assert.Single(f.Sounds.FindAll(s => s == "start"));
    }

    [Fact]
    public void The_debug_start_hides_the_start_panel_and_starts_the_game_without_countdown_or_sound()
    {
        using var f = new HudFixture(frameTime: 0.25f, configureController: c => c.debugMode = true);
        f.Host.Step();
        // After one frame the start panel is still up, so the debug start comes with a delay and
        // does not happen at once.
        Assert.True(HudFixture.Shown(f.Hud.startPanel));

        f.Host.StepSeconds(1f);

        Assert.True(f.Controller.isGameActive);
        Assert.False(HudFixture.Shown(f.Hud.startPanel));
        Assert.False(HudFixture.Shown(f.Hud.countdownPanel));
        // An empty list also rules out the confirm sound, so the debug start does not pass through
        // the start button's path.
        Assert.Empty(f.Sounds);
    }
}
