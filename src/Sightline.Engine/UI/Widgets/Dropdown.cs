using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Shows the chosen option in <see cref="CaptionText"/>; a click opens a list of
/// <see cref="Options"/> on a canvas above everything (below the drop-down, or above it when it
/// would leave the screen). Choosing an item sets <see cref="Value"/> and closes the list; a
/// click anywhere outside the list closes it unchanged. Long lists scroll.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list (the blocker behind it is one lower).</summary>
    public const int ListSortingOrder = 30000;

    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    public List<OptionData> Options { get; set; } = new();

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Text that shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 56f;
    public float MaxListHeight { get; set; } = 360f;

    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The open list's items, in option order (empty when closed).</summary>
    public List<Button> Items { get; } = new();

    /// <summary>Index of the chosen option; clamped to the options, and 0 when there are none.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        if (Options.Count > 0) value = Math.Clamp(value, 0, Options.Count - 1);
        else value = 0;
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    /// <summary>Writes the chosen option's text into <see cref="CaptionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is null) return;
        CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value].Text : "";
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (string o in options) Options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || !IsActiveAndEnabled || !IsInteractable()) return;
        Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded) return;
        RectTransform self = RectTransform;
        Canvas? root = self.FindRootCanvas();
        if (root is null) return;
        UiTheme theme = UiBuilder.Theme;
        Host.Objects.BeginBuild();
        try
        {
            // Blocker: a full-screen target just under the list that closes it.
            RectTransform blocker = UiBuilder.CreateRect(root, "Blocker");
            blocker.Fill();
            blocker.GameObject.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = ListSortingOrder - 1; });
            blocker.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
            blocker.GameObject.AddComponent<DropdownBlocker>(b => b.Owner = this);
            _blocker = blocker.GameObject;

            float height = MathF.Min(Options.Count * ItemHeight + 12f, MaxListHeight);
            RectTransform list = UiBuilder.CreateRect(self, "Dropdown List");
            list.Place(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(0f, height));
            Span<Vector3> corners = stackalloc Vector3[4];
            self.GetWorldCorners(corners);
            float scale = root.ScaleFactor;
            if (corners[0].Y - (height + 6f) * scale < 0f)
                list.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(0f, height));
            list.GameObject.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = ListSortingOrder; });
            list.GameObject.AddComponent<Image>(i => { i.Color = theme.Popup; i.CornerRadius = theme.CornerRadius; });
            _list = list.GameObject;

            ScrollRect scroll = UiBuilder.ScrollView(list, 0f, new RectOffset(6, 6, 6, 6));
            Items.Clear();
            for (int i = 0; i < Options.Count; i++)
            {
                int index = i;
                Color color = i == _value ? theme.SurfaceHover : theme.Popup;
                Button item = UiBuilder.Button(scroll.Content!, Options[i].Text, () => OnItemChosen(index), new Vector2(0f, ItemHeight), color, "Item " + i);
                Text? caption = item.Caption();
                if (caption is not null)
                {
                    caption.Alignment = TextAnchor.MiddleLeft;
                    caption.FontSize = theme.SmallFontSize;
                    caption.RectTransform.Fill(16f, 16f);
                }
                Items.Add(item);
            }
            if (Options.Count * ItemHeight + 12f > MaxListHeight && Options.Count > 0)
                scroll.VerticalNormalizedPosition = 1f - (float)_value / Math.Max(1, Options.Count - 1);
        }
        finally
        {
            Host.Objects.EndBuild();
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        Items.Clear();
        if (_list is not null && !_list.IsDestroyed) { _list.SetActive(false); Destroy(_list); }
        if (_blocker is not null && !_blocker.IsDestroyed) { _blocker.SetActive(false); Destroy(_blocker); }
        _list = null;
        _blocker = null;
    }

    private void OnItemChosen(int index)
    {
        Value = index;
        Hide();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
