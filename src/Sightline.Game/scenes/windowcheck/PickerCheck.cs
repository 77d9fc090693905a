using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Diagnostics;
using Sightline.Engine.UI;
using Sightline.Game.Crosshair;
using Sightline.Game.Widgets;

namespace Sightline.Game.Scenes.WindowCheck;

/// <summary>
/// Joins the window check's colour picker to its crosshair preview: every picked colour is shown
/// by the preview (the picked alpha as the crosshair's opacity) and logged once per frame in which
/// it changed, as "[WindowCheck] 准心颜色: #RRGGBB 透明度: A". For the end-to-end tests it also
/// reports the window rectangles of the square and the strip, which are no widgets of their own.
/// </summary>
public sealed class PickerCheck : GameBehaviour
{
    public SimpleColorPicker? picker;
    public CrosshairPreview? preview;
    public CrosshairConfig config = new();

    private bool _changed;
    private bool _reported;
    private Action<Color>? _onChange;

    protected override void Start()
    {
        if (picker is null) return;
        _onChange = OnColorChange;
        picker.OnColorChange += _onChange;
        picker.SetColor(config.crosshairColor.WithAlpha(config.alpha));
        preview?.ShowPreview(config);
    }

    protected override void OnDestroy()
    {
        if (picker is not null && _onChange is not null) picker.OnColorChange -= _onChange;
        preview?.HidePreview();
    }

    private void OnColorChange(Color c)
    {
        config.crosshairColor = c;
        config.alpha = c.A;
        preview?.UpdatePreviewConfig(config);
        _changed = true;
    }

    protected override void LateUpdate()
    {
        if (_changed && picker is not null)
        {
            _changed = false;
            Color c = picker.currentColor;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[WindowCheck] 准心颜色: {0} 透明度: {1:F2}", HexColor.Format(c), c.A));
        }
        TestEventProbe? probe = Host.TestEvents;
        if (!_reported && probe is not null && picker?.svRawImage is not null && picker.hueRawImage is not null)
        {
            _reported = true;
            probe.EmitOnPresent("colorpicker", "square=" + WindowRect(picker.svRawImage.RectTransform) + " strip=" + WindowRect(picker.hueRawImage.RectTransform));
        }
    }

    /// <summary>X,Y,W,H in window pixels, origin top left, as the widget reports give them.</summary>
    private string WindowRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        int x0 = (int)MathF.Round(c[0].X), x1 = (int)MathF.Round(c[2].X);
        int y0 = (int)MathF.Round(Host.Screen.Height - c[2].Y), y1 = (int)MathF.Round(Host.Screen.Height - c[0].Y);
        return string.Create(CultureInfo.InvariantCulture, $"{x0},{y0},{x1 - x0},{y1 - y0}");
    }
}
