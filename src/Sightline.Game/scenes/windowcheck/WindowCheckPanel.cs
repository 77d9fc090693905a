using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;

namespace Sightline.Game.Scenes.WindowCheck;

/// <summary>
/// The window check: proves text, buttons, sliders, sound, input and the frame clock end to end. A right click locks the cursor (desktop look mode) or frees it again.
/// </summary>
public sealed class WindowCheckPanel : GameBehaviour
{
    public Text? caption;
    public Text? sliderValue;
    public Text? frameRate;
    public Text? hint;

    private int _clicks;
    private float _fpsWindow;
    private int _fpsFrames;

    /// <summary>Times the button was clicked.</summary>
    public int Clicks => _clicks;

    public void OnButtonClicked()
    {
        _clicks++;
        if (caption != null) caption.Value = string.Format(CultureInfo.InvariantCulture, "已点击 {0} 次", _clicks);
        FXAudioManager.Instance?.PlayUIClickSound();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[WindowCheck] 按钮点击: {0}", _clicks));
    }

    public void OnSliderChanged(float value)
    {
        if (sliderValue != null) sliderValue.Value = string.Format(CultureInfo.InvariantCulture, "滑块: {0:F2}", value);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(1))
        {
            bool lockNow = Host.Cursor.LockState != CursorLockMode.Locked;
            Host.Cursor.LockState = lockNow ? CursorLockMode.Locked : CursorLockMode.None;
            Host.Cursor.Visible = !lockNow;
            if (hint != null) hint.Value = lockNow ? "鼠标已锁定：移动鼠标转动视角 · 右键释放" : "右键：锁定鼠标并转动视角";
        }

        // The frame rate is refreshed twice a second so the text does not churn every frame.
        _fpsWindow += Time.UnscaledDeltaTime;
        _fpsFrames++;
        if (_fpsWindow >= 0.5f && frameRate != null)
        {
            frameRate.Value = string.Format(CultureInfo.InvariantCulture, "FPS {0:F0}", _fpsFrames / _fpsWindow);
            _fpsWindow = 0f;
            _fpsFrames = 0;
        }
    }
}
