/*
 * Tests the HUD that HudLayout really builds, at two screen sizes, for reachable buttons and for
 * text and panels that fit. Scene sets the screen size, builds controller and HUD and runs two
 * frames before anything is measured. The tests then turn UI elements into screen rectangles and
 * compare those with the screen or with the results card. Each test disposes the host that Scene
 * returns.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Hud;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Tests.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Hud;

public sealed class HudLayoutTests
{
    private static (TestHost Host, GameController Controller, GameHUD Hud) Scene(int width, int height)
    {
        var host = new TestHost(frameTime: 0.05f);
        // Set before the HUD is built and stepped, so its layout is worked out for this size from
        // the start.
        host.Host.Screen.SetSize(width, height);
        GameController gc = GameScene.Build(host);
        GameHUD hud = host.Build(() => HudLayout.Build(GameModeType.AimTrainer, "定位练习", "击中出现的目标，越快得分越高", 60f));
        host.Step(2);
        return (host, gc, hud);
    }

    /// <summary>
    /// Corners 0 and 2 are opposite ones, the lower left and the upper right, so they span the
    /// rectangle. That holds only for elements that aren't rotated.
    /// </summary>
    private static Rect ScreenRect(Component c)
    {
        var corners = new Vector3[4];
        c.Rect().GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private static void AssertInside(Rect outer, Rect inner, string what)
    {
        // Half a pixel of tolerance for rounding when the canvas is scaled to the screen.
        const float Slack = 0.5f;
        Assert.True(inner.XMin >= outer.XMin - Slack && inner.XMax <= outer.XMax + Slack
            && inner.YMin >= outer.YMin - Slack && inner.YMax <= outer.YMax + Slack, $"{what}: {inner} not inside {outer}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_start_button_is_clickable_with_the_mouse_and_runs_the_countdown(int width, int height)
    {
        (TestHost host, GameController gc, GameHUD hud) = Scene(width, height);
        using (host)
        {
            Rect button = ScreenRect(hud.startButton!);
            host.SetMousePosition(button.Center.X, button.Center.Y);
            // Press and release need a frame each: the input is read once per frame, so both
            // within one step would not register as a click.
            host.MouseButton(0, true);
            host.Step();
            host.MouseButton(0, false);
            host.Step();

            Assert.False(hud.startPanel!.ActiveSelf);
            Assert.True(hud.countdownPanel!.ActiveSelf);
            // Long enough for the whole countdown, which starts at 3.
            host.StepSeconds(3.6f);
            Assert.True(gc.isGameActive);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_panel_fits_the_screen_and_the_widest_values_fit_their_labels(int width, int height)
    {
        (TestHost host, GameController gc, GameHUD hud) = Scene(width, height);
        using (host)
        {
            var screen = new Rect(0f, 0f, width, height);
            gc.StartGame();
            // Written after StartGame, because starting a game sets the counters back to zero.
            // Repeated 8s and 100% stand in for the widest numbers a label has to hold.
            hud.UpdateUI(888, 888, 888, 99999f, 100f, 888);
            host.Step();
            foreach (Text t in new[] { hud.timerText!, hud.scoreText!, hud.accuracyText!, hud.shotsText!, hud.hitsText!, hud.killTargetText!, hud.missesText! })
            {
                AssertInside(screen, ScreenRect(t), t.GameObject.Name);
                Assert.True(t.PreferredWidth <= t.RectTransform.Rect.Width, $"{t.Value} overflows its counter");
            }

            gc.EndGame();
            host.Step();
            Assert.True(hud.endGamePanel!.ActiveSelf);
            // The card has no field of its own on the HUD, so it is reached as the parent of the
            // evaluation label. Moving that label under another parent would change what is
            // measured here.
            Rect card = ScreenRect(hud.evaluationText!.Transform.Parent!.GetComponent<RectTransform>()!);
            AssertInside(screen, card, "results card");
            // Replaces the result the game end has just written with a five-digit score, the
            // widest case for the card.
            hud.scoreDataItem!.InitData(99999f, 1f, "分", "F0", false);
            foreach (Component c in new Component[] { hud.scoreDataItem, hud.accuracyDataItem!, hud.killsDataItem!, hud.fastestReactionTimeDataItem!, hud.lineChartContainer!.Transform, hud.restartButton! })
                AssertInside(card, ScreenRect(c), c.GameObject.Name);
            Text value = hud.scoreDataItem.scoreText!;
            Assert.True(value.PreferredWidth <= value.RectTransform.Rect.Width, "the score card's value overflows");
            // The built HUD must carry a full scene table, with one row for each of the eight
            // levels.
            Assert.Equal(8, hud.evaluationThresholds!.Length);
        }
    }
}
