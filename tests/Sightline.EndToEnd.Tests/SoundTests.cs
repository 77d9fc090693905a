using Sightline.EndToEnd.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Sightline.EndToEnd.Tests;

/// <summary>What the game plays reaches a real sound server: a private PulseAudio with a null sink, recorded.</summary>
[Collection(AloneCollection.Name)]
public sealed class SoundTests(ITestOutputHelper output)
{
    [Fact]
    public void Clicking_the_button_is_heard_on_the_sound_server()
    {
        using var server = XvfbServer.Start();
        using var pulse = new PulseNullSink("sightline_e2e");
        string raw = Artifacts.PathFor("check-scene-click.raw");
        pulse.StartRecording(raw);
        GameSession session = GameSession.Start(server, ["--scene", "4", "--frames", "720"], environment: pulse.Environment);
        using GameProcess game = session.Game;
        // The device takes a moment to start taking audio; sound before that is dropped on purpose.
        session.Output.WaitForEvent("audio", GameSession.StepTimeout);
        session.Click("CheckButton");
        game.WaitForLog("[WindowCheck] 按钮点击: 1", GameSession.StepTimeout);
        // The second click 0.4 s of the game's time later, so the sound spans the gap between them.
        session.Output.WaitGameSeconds(0.4, GameSession.StepTimeout);
        session.Click("CheckButton");
        game.WaitForLog("[WindowCheck] 按钮点击: 2", GameSession.StepTimeout);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        pulse.StopRecording();

        Assert.DoesNotContain("未找到音频设备", game.Log, StringComparison.Ordinal);
        Assert.Contains("[WindowCheck] 按钮点击: 2", game.Log, StringComparison.Ordinal);
        var (seconds, rms, peak, _) = PulseNullSink.Measure(raw, threshold: 0.02);
        output.WriteLine($"heard {seconds:F3} s, rms {rms:F4}, peak {peak:F4}");
        Assert.True(peak > 0.05, $"the clicks were not heard (peak {peak:F4})");
        // Two short clicks 0.4 s apart: sound spans them, but the game is not droning.
        Assert.InRange(seconds, 0.3, 1.5);
    }

    [Fact]
    public void The_lobby_opens_with_one_click_for_its_default_tile()
    {
        using var server = XvfbServer.Start();
        using var pulse = new PulseNullSink("sightline_e2e_lobby");
        string raw = Artifacts.PathFor("lobby-open.raw");
        pulse.StartRecording(raw);
        using GameProcess game = GameProcess.Start(server.Display, ["--frames", "360"], environment: pulse.Environment);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        pulse.StopRecording();

        Assert.Contains("[main] 选择模式: AimTrainer", game.Log, StringComparison.Ordinal);
        var (seconds, rms, peak, _) = PulseNullSink.Measure(raw, threshold: 0.02);
        output.WriteLine($"heard {seconds:F3} s, rms {rms:F4}, peak {peak:F4}");
        Assert.True(peak > 0.05, $"the opening click was not heard (peak {peak:F4})");
        // One short click, nothing more.
        Assert.InRange(seconds, 0.005, 0.4);
    }
}
