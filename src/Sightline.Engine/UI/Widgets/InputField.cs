using System.Numerics;
using System.Text;

namespace Sightline.Engine.UI;

/// <summary>
/// A one-line text box. A press focuses it (it becomes the event system's selected object); while
/// focused, the characters of <see cref="InputState.InputString"/> are appended (control
/// characters ignored), Backspace deletes the last character, Return ends the edit and Escape ends
/// it restoring the text from before. Pressing anywhere else also ends the edit. Editing always
/// happens at the end of the text; a blinking caret is drawn there. Characters the content type
/// refuses and characters past <see cref="CharacterLimit"/> are dropped.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private const char PasswordDot = '\u25CF';

    private string _text = "";
    private string _original = "";
    private Text? _textComponent;
    private Image? _caret;
    private float _caretClock;
    private readonly StringBuilder _buffer = new(32);

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (Return, Escape, or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Return ends the edit.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text shown (rich text is turned off on it).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.SupportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters allowed (0 for no limit).</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    public bool IsFocused { get; private set; }

    /// <summary>Caret colour.</summary>
    public Color CaretColor { get; set; } = new(1f, 1f, 1f, 0.9f);

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        _buffer.Clear();
        foreach (char c in value ?? "") Append(c);
        string next = _buffer.ToString();
        if (next == _text) return;
        _text = next;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Appends <paramref name="c"/> to the buffer if the limit and the content type allow it.</summary>
    private bool Append(char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && _buffer.Length >= CharacterLimit) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                if (!(char.IsAsciiDigit(c) || (c == '-' && _buffer.Length == 0))) return false;
                break;
            case ContentType.DecimalNumber:
                if (!(char.IsAsciiDigit(c) || (c == '-' && _buffer.Length == 0) || (c == '.' && !Contains(_buffer, '.')))) return false;
                break;
        }
        _buffer.Append(c);
        return true;
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        _original = _text;
        _caretClock = 0f;
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsLeft(eventData) || !IsInteractable()) return;
        eventData.EventSystem.SetSelectedGameObject(GameObject);
        ActivateInputField();
    }

    public void OnSelect(BaseEventData eventData) => ActivateInputField();

    public void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        InputState input = Host.Input;
        _buffer.Clear();
        _buffer.Append(_text);
        bool changed = false;
        foreach (char c in input.InputString) changed |= Append(c);
        if (input.GetKeyDown(KeyCode.Backspace) && _buffer.Length > 0)
        {
            int cut = _buffer.Length >= 2 && char.IsLowSurrogate(_buffer[^1]) && char.IsHighSurrogate(_buffer[^2]) ? 2 : 1;
            _buffer.Length -= cut;
            changed = true;
        }
        if (changed)
        {
            _text = _buffer.ToString();
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        _caretClock += Host.Time.UnscaledDeltaTime;
        if (input.GetKeyDown(KeyCode.Return))
        {
            OnSubmit.Invoke(_text);
            EndEdit();
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            if (_text != _original)
            {
                _text = _original;
                OnValueChanged.Invoke(_text);
            }
            EndEdit();
        }
        UpdateCaret();
    }

    private void EndEdit()
    {
        EventSystem es = Host.Ui.EventSystem;
        if (es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        DeactivateInputField();
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null)
            _textComponent.Value = ContentType == ContentType.Password ? new string(PasswordDot, _text.Length) : _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (_textComponent is null) return;
        if (!IsFocused)
        {
            if (_caret is not null) _caret.Enabled = false;
            return;
        }
        if (_caret is null || _caret.IsDestroyed)
        {
            var go = new GameObject("Caret", _textComponent.Transform);
            go.AddComponent<RectTransform>();
            _caret = go.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }
        RectTransform caretRect = _caret.RectTransform;
        float size = _textComponent.FontSize;
        Vector2 pen = _textComponent.EndPen;
        Vector2 pivot = _textComponent.RectTransform.Pivot;
        caretRect.AnchorMin = pivot;
        caretRect.AnchorMax = pivot;
        caretRect.Pivot = Vector2.Zero;
        caretRect.SizeDelta = new Vector2(MathF.Max(2f, size * 0.08f), size * 1.15f);
        caretRect.AnchoredPosition = new Vector2(pen.X + 1f, pen.Y - size * 0.22f);
        _caret.Color = CaretColor;
        _caret.Enabled = (int)(_caretClock / 0.53f) % 2 == 0;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }
}
