using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;

namespace Sightline.Game.Content.Lobby;

/// <summary>The lobby's building blocks: rounded cards, captions, and buttons that press and highlight.</summary>
public static class LobbyWidgets
{
    /// <summary>A rounded card.</summary>
    public static Image Card(Component parent, string name, float cornerRadius = 22f)
    {
        Image card = UiBuilder.Image(parent, LobbyPalette.Card, name);
        card.CornerRadius = cornerRadius;
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>A text label that sizes itself to nothing: placed by the caller.</summary>
    public static Text Label(Component parent, string text, float size, TextAnchor alignment, Color color, string name, bool bold = false)
    {
        Text label = UiBuilder.Label(parent, text, size, alignment, color, name);
        if (bold) label.FontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>A button with a bold caption that shrinks and fades a little while pressed.</summary>
    public static Button PressButton(Component parent, string caption, Action onClick, Vector2 size, Color color, float fontSize, string name)
    {
        Button button = UiBuilder.Button(parent, caption, onClick, size, color, name);
        Text? text = button.Caption();
        if (text != null)
        {
            text.FontSize = fontSize;
            text.FontStyle = FontStyle.Bold;
        }
        button.GameObject.AddComponent<ButtonPressAnimation>();
        return button;
    }

    /// <summary>
    /// Makes <paramref name="button"/> a member of highlight group <paramref name="groupId"/>:
    /// the highlighted member shows the accent background with dark text.
    /// </summary>
    public static ButtonHighlightController Highlight(Button button, string groupId, Color idle, Color highlighted,
                                                      Color idleText, Color highlightedText, bool startHighlighted = false,
                                                      GameObject? highlightStyle = null)
    {
        Image? background = button.GetComponent<Image>();
        Text? caption = button.Caption();
        return button.GameObject.AddComponent<ButtonHighlightController>(h =>
        {
            h.groupId = groupId;
            h.backgroundImage = background;
            h.textLabel = caption;
            h.highlightStyle = highlightStyle;
            h.defaultBgColor = idle;
            h.highlightBgColor = highlighted;
            h.defaultTextColor = idleText;
            h.highlightTextColor = highlightedText;
            h.startHighlighted = startHighlighted;
        });
    }
}
