using System.Numerics;
using Sightline.Engine.Diagnostics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.Diagnostics;

/// <summary>The test-event probe on a headless host: what it writes after a present, and that it costs nothing when off.</summary>
public sealed class TestEventProbeTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { TestEvents = true, ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => _host.Dispose();

    private List<string> Events() =>
        _host.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith(TestEventProbe.Prefix, StringComparison.Ordinal))
             .Select(t => t[TestEventProbe.Prefix.Length..]).ToList();

    private List<string> ButtonEvents() => Events().Where(e => e.StartsWith("button ", StringComparison.Ordinal)).ToList();

    /// <summary>One frame as the window runs it: the host frame, then the present.</summary>
    private void Present(int frames = 1, bool locked = false, long audio = 0)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.RunFrame(0.02);
            _host.TestEvents!.FramePresented(locked, audio);
        }
    }

    private Button CentredButton(string caption, Vector2 position)
    {
        _host.MakeCurrent();
        Canvas canvas = UiBuilder.CreateCanvas();
        Button button = UiBuilder.Button(canvas, caption, size: new Vector2(420f, 110f), name: "Go");
        button.Rect().At(new Vector2(0.5f, 0.5f), position, new Vector2(420f, 110f));
        return button;
    }

    [Fact]
    public void A_laid_out_button_is_reported_with_its_window_rectangle_once_it_holds_still()
    {
        CentredButton("开始训练", Vector2.Zero);
        Present(3);

        // 1280 × 720 against 1920 × 1080 scales by 2/3: 420 × 110 becomes 280 × 73.3 around
        // (640, 360), so x 500..780 and y 323.3..396.7, rounded edge by edge.
        Assert.Equal(["button id=1 object=\"Go\" name=\"开始训练\" rect=500,323,280,74"], ButtonEvents());
    }

    [Fact]
    public void A_button_is_reported_again_when_it_moves_or_is_renamed_and_as_none_when_hidden_or_unusable()
    {
        Button button = CentredButton("A", Vector2.Zero);
        Present(2);
        int seen = ButtonEvents().Count;

        // Moving: nothing while it moves, the new place once it stays there for a frame.
        button.Rect().AnchoredPosition = new Vector2(30f, 0f);
        Present();
        button.Rect().AnchoredPosition = new Vector2(60f, 0f);
        Present();
        Assert.Equal(seen, ButtonEvents().Count);
        Present();
        button.Caption()!.Value = "B";
        Present(2);
        button.Interactable = false;
        Present();
        button.Interactable = true;
        Present(2);
        button.GameObject.SetActive(false);
        Present();
        button.GameObject.SetActive(true);
        Present(2);
        EngineObject.Destroy(button.GameObject);
        Present(2);

        Assert.Equal(
        [
            "button id=1 object=\"Go\" name=\"A\" rect=540,323,280,74",
            "button id=1 object=\"Go\" name=\"B\" rect=540,323,280,74",
            "button id=1 object=\"Go\" name=\"B\" rect=none",
            "button id=1 object=\"Go\" name=\"B\" rect=540,323,280,74",
            "button id=1 object=\"Go\" name=\"B\" rect=none",
            // Found again after being inactive: a new widget as far as the driver knows.
            "button id=2 object=\"Go\" name=\"B\" rect=540,323,280,74",
            "button id=2 object=\"Go\" name=\"B\" rect=none",
        ], ButtonEvents().Skip(seen));
    }

    [Fact]
    public void Frames_scenes_cursor_mouse_audio_and_queued_events_are_written_after_the_present_that_shows_them()
    {
        _host.Scenes.Register(1, "Range", _ => { });
        _host.Scenes.LoadSceneNow(1);
        Present(); // frame 1 (t 0.02): the scene built before it is now on screen
        _host.TestEvents!.EmitOnPresent("round", "state=started");
        Assert.DoesNotContain("round state=started", Events());
        _host.Input.SetMousePosition(new Vector2(300f, 620f)); // the engine counts y from the bottom
        _host.Input.QueueMouseButton(0, true);
        Present(locked: true, audio: TestEventProbe.AudioPlayingFrames);
        _host.Input.QueueMouseButton(0, false);
        Present(2, locked: true, audio: 2 * TestEventProbe.AudioPlayingFrames);
        _host.Scenes.LoadScene(1);
        Present(locked: true); // the load happens at the end of this frame: not yet shown
        Assert.Equal(1, Events().Count(e => e.StartsWith("scene", StringComparison.Ordinal)));
        Present(locked: true);

        List<string> events = Events();
        Assert.Equal(
        [
            "frame n=1 t=0.020",
            "scene index=1 name=\"Range\"",
            "cursor locked=false",
            "cursor locked=true",
            "mouse button=0 frame=2 t=0.040 x=300 y=100",
            "audio playing",
            "round state=started",
            // Frames tick at least 0.05 s of real time apart.
            "frame n=4 t=0.080",
            "scene index=1 name=\"Range\"",
        ], events);
    }

    [Fact]
    public void Without_the_option_there_is_no_probe_and_no_event_is_written()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        Assert.Null(host.TestEvents);
        host.MakeCurrent();
        host.Scenes.Register(0, "Lobby", _ => UiBuilder.Button(UiBuilder.CreateCanvas(), "开始训练"));
        host.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 10; i++) host.RunFrame(1.0 / 60.0);
        Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains("[TestEvent]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"GO\"", "\"say \\\"GO\\\"\"")]
    [InlineData(@"a\b", "\"a\\\\b\"")]
    public void String_values_are_quoted_with_their_quotes_and_backslashes_escaped(string value, string quoted) =>
        Assert.Equal(quoted, TestEventProbe.Quote(value));
}
