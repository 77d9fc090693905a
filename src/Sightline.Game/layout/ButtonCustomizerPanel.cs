using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Settings;

namespace Sightline.Game.Layout;

/// <summary>
/// The layout editor's panel: while it is open every layout component of the scene is in edit
/// mode (the stored "BtnEditMode" flag), one control is selected (its mask shown, its size and
/// opacity on the two sliders), and confirm, cancel and reset end or undo the editing.
/// <list type="bullet">
/// <item>Confirm stores every control's layout and flushes.</item>
/// <item>Cancel puts back the on-screen placement from the backups taken at opening and also the
/// stored layout keys as they were then, so nothing the player had stored is lost by opening and
/// cancelling (the editor writes to the store while open, and leaving edit mode flushes).</item>
/// <item>Reset restores every control's scene placement and deletes its stored keys; the editor
/// stays open.</item>
/// </list>
/// The sliders follow the selected control every frame, so a drag, pinch, twist or scroll shows
/// on them at once. A stored edit mode found when the panel is created (a run that ended with the
/// editor open) is cleared in memory: no editor is open to leave it.
/// </summary>
public sealed class ButtonCustomizerPanel : Behaviour
{
    public const float MinSize = 0.5f, MaxSize = 2f, MinAlpha = 0.1f, MaxAlpha = 1f;

    /// <summary>One control's placement and opacity when the editor opened.</summary>
    public sealed class ButtonStateBackup
    {
        public ButtonCustomizerUI? customizer;
        public Vector2 anchorMin;
        public Vector2 anchorMax;
        public Vector2 pivot;
        public Vector2 anchoredPosition;
        public Vector2 sizeDelta;
        public float alpha;
    }

    public GameObject? panelRoot;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? resetButton;
    public Slider? sizeSlider;
    public Slider? alphaSlider;
    public Text? sizeText;
    public Text? alphaText;
    public GameObject? hintText;

    /// <summary>Told when the editor opens and closes (the lobby shows its controls then), and shown again on closing.</summary>
    public SettingsPanel? settingsPanel;

    public bool returnToSettingsOnClose = true;
    public readonly List<ButtonStateBackup> stateBackups = new();
    public ButtonCustomizerUI? selectedButton;

    private readonly HashSet<ButtonCustomizerUI> _registered = new();
    private StoredLayoutSnapshot? _storedBackup;
    private bool _open;
    private CursorLockMode _cursorLock;
    private bool _cursorVisible;
    private float _shownSize = float.NaN, _shownAlpha = float.NaN;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsOpen => _open;

    protected override void Awake()
    {
        panelRoot ??= GameObject;
        confirmButton?.OnClick.AddListener(OnConfirm);
        cancelButton?.OnClick.AddListener(OnCancel);
        resetButton?.OnClick.AddListener(OnReset);
        sizeSlider?.OnValueChanged.AddListener(OnSizeSliderChanged);
        alphaSlider?.OnValueChanged.AddListener(OnAlphaSliderChanged);
        if (ButtonCustomizer.IsEditMode())
        {
            Host.Prefs.SetInt(ButtonCustomizer.EditModeKey, 0);
            Host.Log.Info("[ButtonCustomizerPanel] 上次退出时仍在编辑按键布局，已退出编辑模式");
        }
        panelRoot.SetActive(false);
        hintText?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!_open) return;
        if (selectedButton is not null && selectedButton.IsDestroyed) selectedButton = null;
        if (selectedButton is null) return;
        // The gestures and drags change the control directly; the sliders show it as it is now.
        float size = SizeRatio(selectedButton), alpha = selectedButton.GetAlpha();
        if (size == _shownSize && alpha == _shownAlpha) return;
        sizeSlider?.SetValueWithoutNotify(size);
        alphaSlider?.SetValueWithoutNotify(alpha);
        UpdateSliderTexts();
    }

    /// <summary>Opens the editor: backs up every control, enters edit mode, selects the first control.</summary>
    public void Show()
    {
        if (panelRoot == null)
        {
            Host.Log.Error("[ButtonCustomizerPanel] panelRoot 为null，无法显示面板！请在Inspector中设置panelRoot或将脚本挂在面板根节点上。");
            return;
        }
        if (settingsPanel != null) settingsPanel.OpenButtonCustomizer();
        panelRoot.SetActive(true);
        hintText?.SetActive(true);
        if (!_open)
        {
            _cursorLock = Host.Cursor.LockState;
            _cursorVisible = Host.Cursor.Visible;
        }
        _open = true;
        // The pointer places the controls, in desktop mode too.
        Host.Cursor.LockState = CursorLockMode.None;
        Host.Cursor.Visible = true;

        BackupAllButtonStates();
        ButtonCustomizer.SetEditMode(true);
        RegisterButtonSelections();
        InitializeSliders();
        List<ButtonCustomizerUI> all = Host.Objects.FindAll<ButtonCustomizerUI>();
        // A control the player can resize is the better first selection than the invisible look pad.
        ButtonCustomizerUI? first = all.FirstOrDefault(u => u.allowResize) ?? all.FirstOrDefault();
        if (first is not null) SelectButton(first);
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[ButtonCustomizerPanel] 面板已打开，备份了 {0} 个按键状态", stateBackups.Count));
    }

    /// <summary>Closes the editor: leaves edit mode (flushed), hides the panel and returns to the settings when asked to.</summary>
    public void Hide()
    {
        ButtonCustomizer.SetEditMode(false);
        if (settingsPanel != null) settingsPanel.CloseButtonCustomizer();
        if (selectedButton is not null) HideSelectMask(selectedButton);
        hintText?.SetActive(false);
        panelRoot?.SetActive(false);
        selectedButton = null;
        stateBackups.Clear();
        _storedBackup = null;
        if (_open)
        {
            Host.Cursor.LockState = _cursorLock;
            Host.Cursor.Visible = _cursorVisible;
        }
        _open = false;
        if (returnToSettingsOnClose && settingsPanel != null) settingsPanel.Show();
    }

    /// <summary>Stores every control's layout, flushes, closes.</summary>
    public void OnConfirm()
    {
        foreach (ButtonCustomizerUI ui in Host.Objects.FindAll<ButtonCustomizerUI>()) ui.SaveLayout();
        ButtonCustomizer.SaveAll();
        Hide();
    }

    /// <summary>Puts every control and the stored layout back as they were at opening, then closes.</summary>
    public void OnCancel()
    {
        RestoreFromBackup();
        _storedBackup?.Restore();
        Hide();
    }

    /// <summary>Every control back to its scene placement, its stored keys deleted (not flushed); the editor stays open.</summary>
    public void OnReset()
    {
        foreach (ButtonCustomizerUI ui in Host.Objects.FindAll<ButtonCustomizerUI>()) ui.ResetLayout();
    }

    public void OnSizeSliderChanged(float value)
    {
        if (!HasSelection()) return;
        ButtonCustomizerUI b = selectedButton!;
        b.SetSize(b.defaultSize * value);
        b.SaveLayout();
        UpdateSliderTexts();
    }

    public void OnAlphaSliderChanged(float value)
    {
        if (!HasSelection()) return;
        ButtonCustomizerUI b = selectedButton!;
        b.SetAlpha(value);
        b.SaveLayout();
        UpdateSliderTexts();
    }

    public void SelectButton(ButtonCustomizerUI? btn)
    {
        if (btn is null || btn.IsDestroyed)
        {
            Host.Log.Warning("[ButtonCustomizerPanel] 选中的按键为 null");
            return;
        }
        if (selectedButton is not null && !ReferenceEquals(selectedButton, btn)) HideSelectMask(selectedButton);
        selectedButton = btn;
        Host.Log.Info("[ButtonCustomizerPanel] 选中按键: " + btn.buttonName);
        if (sizeSlider is not null)
        {
            sizeSlider.SetValueWithoutNotify(SizeRatio(btn));
            sizeSlider.Interactable = btn.allowResize;
        }
        if (alphaSlider is not null)
        {
            alphaSlider.SetValueWithoutNotify(btn.GetAlpha());
            alphaSlider.Interactable = btn.allowFade;
        }
        UpdateSliderTexts();
        ShowSelectMask(btn);
    }

    /// <summary>Backs up the placement and opacity of every layout component with a rectangle, and their stored keys.</summary>
    public void BackupAllButtonStates()
    {
        stateBackups.Clear();
        List<ButtonCustomizerUI> all = Host.Objects.FindAll<ButtonCustomizerUI>();
        foreach (ButtonCustomizerUI ui in all)
        {
            RectTransform? rt = ui.rectTransform;
            if (rt is null || rt.IsDestroyed) continue;
            stateBackups.Add(new ButtonStateBackup
            {
                customizer = ui,
                anchorMin = rt.AnchorMin,
                anchorMax = rt.AnchorMax,
                pivot = rt.Pivot,
                anchoredPosition = rt.AnchoredPosition,
                sizeDelta = rt.SizeDelta,
                alpha = ui.canvasGroup is not null ? ui.GetAlpha() : 1f,
            });
        }
        _storedBackup = StoredLayoutSnapshot.Capture(all.Select(u => u.buttonName).Concat(ButtonCustomizer.ResetIds));
    }

    /// <summary>Puts back the placement and opacity of every backed-up control that still exists.</summary>
    public void RestoreFromBackup()
    {
        foreach (ButtonStateBackup b in stateBackups)
        {
            ButtonCustomizerUI? ui = b.customizer;
            if (ui is null || ui.IsDestroyed || ui.rectTransform is null || ui.rectTransform.IsDestroyed) continue;
            RectTransform rt = ui.rectTransform;
            rt.AnchorMin = b.anchorMin;
            rt.AnchorMax = b.anchorMax;
            rt.Pivot = b.pivot;
            rt.AnchoredPosition = b.anchoredPosition;
            rt.SizeDelta = b.sizeDelta;
            ui.SetAlpha(b.alpha);
        }
    }

    /// <summary>A press on a control selects it, and so does a change of its layout; each control is subscribed once.</summary>
    public void RegisterButtonSelections()
    {
        foreach (ButtonCustomizerUI ui in Host.Objects.FindAll<ButtonCustomizerUI>())
        {
            if (!_registered.Add(ui)) continue;
            ui.OnPressed += SelectButton;
            ui.OnLayoutChanged += OnControlLayoutChanged;
        }
    }

    public void InitializeSliders()
    {
        if (sizeSlider is not null)
        {
            sizeSlider.MinValue = MinSize;
            sizeSlider.MaxValue = MaxSize;
            sizeSlider.SetValueWithoutNotify(1f);
        }
        if (alphaSlider is not null)
        {
            alphaSlider.MinValue = MinAlpha;
            alphaSlider.MaxValue = MaxAlpha;
            alphaSlider.SetValueWithoutNotify(1f);
        }
        UpdateSliderTexts();
    }

    public void UpdateSliderTexts()
    {
        if (sizeText is not null && sizeSlider is not null)
            sizeText.Value = string.Format(CultureInfo.InvariantCulture, "大小: {0:F0}%", sizeSlider.Value * 100f);
        if (alphaText is not null && alphaSlider is not null)
            alphaText.Value = string.Format(CultureInfo.InvariantCulture, "透明度: {0:F0}%", alphaSlider.Value * 100f);
        _shownSize = sizeSlider?.Value ?? float.NaN;
        _shownAlpha = alphaSlider?.Value ?? float.NaN;
    }

    public void ShowSelectMask(ButtonCustomizerUI btn)
    {
        btn.isSelected = true;
        if (btn.selectMask != null) btn.selectMask.SetActive(true);
    }

    public void HideSelectMask(ButtonCustomizerUI btn)
    {
        btn.isSelected = false;
        if (btn.selectMask != null) btn.selectMask.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (ButtonCustomizerUI ui in _registered)
        {
            ui.OnPressed -= SelectButton;
            ui.OnLayoutChanged -= OnControlLayoutChanged;
        }
        _registered.Clear();
    }

    private void OnControlLayoutChanged(ButtonCustomizerUI ui)
    {
        if (_open && !ReferenceEquals(ui, selectedButton)) SelectButton(ui);
    }

    private bool HasSelection()
    {
        if (selectedButton is not null && !selectedButton.IsDestroyed) return true;
        Host.Log.Warning("[ButtonCustomizerPanel] 没有选中任何按键，请先点击一个按键");
        return false;
    }

    /// <summary>Width over the default width; 1 for a control without a default width (one stretched by its anchors).</summary>
    private static float SizeRatio(ButtonCustomizerUI b)
    {
        float w = b.defaultSize.X;
        return w > 0f && b.rectTransform is not null ? b.rectTransform.SizeDelta.X / w : 1f;
    }
}
