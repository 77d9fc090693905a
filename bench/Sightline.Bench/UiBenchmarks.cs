using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// The UI work of one frame for a static screen of about 50 elements (panels, texts, buttons,
/// a slider, a toggle, a scroll list in a layout): the rebuild after the late updates plus the
/// draw list the window reads. The rebuild is internal to the frame, so a whole headless frame is
/// stepped (the other subsystems have nothing to do here). Once warm it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private TestHost _test = null!;
    private UiDrawList _list = null!;
    private readonly UiDrawList[] _pair = { new(), new() };
    private readonly List<RaycastResult> _hits = new(16);
    private Text _ticking = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost();
        _test.Host.Screen.SetSize(1280, 720);
        _test.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas("Menu");
            Image panel = UiBuilder.Panel(canvas);
            panel.RectTransform.Fill(200f, 200f, 100f, 100f);
            UiBuilder.Label(panel, "<color=#66CCFF>Sightline</color> 训练菜单", 48f, TextAnchor.UpperCenter).RectTransform.Fill(0f, 0f, 20f, 0f);
            VerticalLayoutGroup column = UiBuilder.VerticalLayout(panel, 16f, new RectOffset(40, 40, 120, 40));
            for (int i = 0; i < 4; i++) UiBuilder.Button(column, "模式 " + (i + 1));
            UiBuilder.Slider(column, 0f, 10f, 5f);
            UiBuilder.Toggle(column, "显示准星", true);
            RectTransform side = UiBuilder.CreateRect(panel, "Side");
            side.At(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(500f, 600f), new Vector2(1f, 0.5f));
            ScrollRect scroll = UiBuilder.ScrollView(side, 6f);
            for (int i = 0; i < 8; i++) UiBuilder.Button(scroll.Content!, "记录 " + i, null, new Vector2(0f, 60f));
            Image bar = UiBuilder.Image(panel, Color.White, "Progress");
            bar.Type = ImageType.Filled;
            bar.FillAmount = 0.6f;
            bar.CornerRadius = 8f;
            _ticking = UiBuilder.Label(panel, "00:00", 32f, TextAnchor.LowerRight);
            return canvas;
        });
        _list = new UiDrawList();
        for (int i = 0; i < 5; i++)
        {
            _test.Step();
            _test.Host.Ui.BuildDrawList(_list);
        }
    }

    /// <summary>One headless frame (its UI part: pointer events, then the rebuild after the late updates) and the draw list.</summary>
    [Benchmark]
    public int RebuildAndBuildDrawList()
    {
        _test.Step();
        _test.Host.Ui.BuildDrawList(_list);
        return _list.Commands.Count;
    }

    /// <summary>The pointer's hit test over the same screen (every graphic under a point in the scroll list), as the event system runs it each frame.</summary>
    [Benchmark]
    public int PointerHitTest()
    {
        _test.Host.Ui.Raycast(new Vector2(900f, 360f), _hits);
        return _hits.Count;
    }

    /// <summary>
    /// One headless frame with the mouse standing still over the scroll list, the screen
    /// unchanged: the pointer's events (hover kept) and the rebuild.
    /// </summary>
    [Benchmark]
    public int StillPointerFrame()
    {
        _test.SetMousePosition(900f, 360f);
        _test.Step();
        return _test.Host.Ui.EventSystem.IsPointerOverGameObject() ? 1 : 0;
    }

    /// <summary>
    /// A frame in which one label changes (a HUD's timer): its rebuild, then a draw list in which
    /// every other graphic is unchanged.
    /// </summary>
    [Benchmark]
    public int FrameWithOneTickingLabel()
    {
        _ticking.Value = (_tick++ & 1) == 0 ? "00:01" : "00:02";
        _test.Step();
        _test.Host.Ui.BuildDrawList(_list);
        return _list.Commands.Count;
    }

    /// <summary>The whole draw list written again (two lists in turn), every graphic unchanged.</summary>
    [Benchmark]
    public int BuildDrawListInTurns()
    {
        UiDrawList list = _pair[_tick++ & 1];
        _test.Host.Ui.BuildDrawList(list);
        return list.Commands.Count;
    }

    /// <summary>The draw list alone, the screen unchanged.</summary>
    [Benchmark]
    public int BuildDrawList()
    {
        _test.Host.Ui.BuildDrawList(_list);
        return _list.Commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
