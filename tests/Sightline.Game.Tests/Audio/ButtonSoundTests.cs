/*
 * Clicks a real UI button with a simulated mouse and checks what the mixer starts sounding, with
 * and without an audio manager. Each test builds its objects through the host, calls Click and
 * then reads the voice log, which the constructor hooks up before any sound can start.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Audio;

public sealed class ButtonSoundTests : IDisposable
{
    private static readonly Vector2 Centre = new(960f, 540f);

    private readonly TestHost _host = new();
    private readonly VoiceLog _voices;

    public ButtonSoundTests()
    {
        // Centre is half of this size, so a click there lands on the button BuildButton makes.
        _host.Host.Screen.SetSize(1920, 1080);
        _voices = new VoiceLog(_host.Host);
    }

    public void Dispose() => _host.Dispose();

    private Button BuildButton(Action? onClick = null) => _host.Build(() =>
    {
        Canvas canvas = UiBuilder.CreateCanvas();
        Button b = UiBuilder.Button(canvas, "开始", onClick);
        b.GameObject.AddComponent<ButtonSound>();
        return b;
    });

    private void BuildManager() => _host.Build(() =>
        new GameObject("FXAudioManager").AddComponent<FXAudioManager>(m => m.uiClickSound = TestClips.Tone("click", 0.02f)));

    private void Click()
    {
        _host.SetMousePosition(Centre.X, Centre.Y);
        // Press and release fall in separate frames, so the UI gets to see the button held and
        // then let go.
        _host.MouseButton(0, true);
        _host.Step();
        _host.MouseButton(0, false);
        _host.Step();
        _host.StepSeconds(0.5f); // past the click debounce
    }

    [Fact]
    public void A_click_plays_the_click_sound_alongside_the_buttons_own_handlers()
    {
        int clicks = 0;
        Button b = BuildButton(() => clicks++);
        BuildManager(); // made after the button: the sound looks the manager up at each click

        Click();
        Click();

        Assert.Equal(2, clicks);
        Assert.Equal(2, _voices.Of("click").Count);
        Assert.Same(FXAudioManager.Instance!.uiAudioSource, _voices.Started[0].Source);
        // One listener is the test's own handler, the other was added by ButtonSound.
        Assert.Equal(2, b.OnClick.ListenerCount);
    }

    [Fact]
    public void Without_a_manager_a_click_is_silent_and_a_destroyed_sound_unhooks_itself()
    {
        int clicks = 0;
        Button b = BuildButton(() => clicks++);
        Click();
        Assert.Equal(1, clicks);
        Assert.Empty(_voices.Started);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level != LogLevel.Information);

        // With a manager present, silence after the next click can come only from the removed
        // listener, not from a missing manager.
        BuildManager();
        EngineObject.Destroy(b.GetComponent<ButtonSound>());
        _host.Step();
        Click();

        Assert.Equal(2, clicks);
        Assert.Equal(1, b.OnClick.ListenerCount);
        Assert.Empty(_voices.Started);
    }

    [Fact]
    public void A_sound_on_an_object_without_a_button_does_nothing()
    {
        ButtonSound s = _host.Build(() => new GameObject("Plain").AddComponent<ButtonSound>());
        // A frame passes before the destroy, so both start-up and clean-up run with no button to
        // hook.
        _host.Step();
        EngineObject.Destroy(s);
        _host.Step();

        Assert.Null(s.button);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level != LogLevel.Information);
    }
}
