using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Lobby;

namespace Sightline.Game.Content.Platform;

/// <summary>The building blocks of the platform screens: a dimmed layer with a centred window, labelled text fields, buttons.</summary>
public static class PlatformWidgets
{
    /// <summary>A full-screen layer that takes every click, with a rounded window in its centre.</summary>
    public static (Image Layer, Image Window) Dialog(Component parent, string name, Vector2 size, Color layer)
    {
        Image dim = UiBuilder.Image(parent, layer, name);
        dim.RectTransform.Fill();
        Image window = UiBuilder.Image(dim, PlatformPalette.Window, "Window");
        window.CornerRadius = 26f;
        window.RectTransform.At(new Vector2(0.5f), Vector2.Zero, size);
        return (dim, window);
    }

    public static Text Title(Component window, string text, float top = 48f)
    {
        Text title = LobbyWidgets.Label(window, text, 44f, TextAnchor.MiddleCenter, PlatformPalette.Text, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-64f, 60f));
        return title;
    }

    /// <summary>A wrapped line of text across the window at <paramref name="top"/> from its top edge.</summary>
    public static Text Line(Component window, string text, float top, float height, float size, Color color, string name)
    {
        Text line = UiBuilder.Label(window, text, size, TextAnchor.MiddleCenter, color, name);
        line.RectTransform.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-96f, height));
        return line;
    }

    /// <summary>A caption on the left and a text box on the right, one row at <paramref name="top"/>.</summary>
    public static InputField Field(Component window, string caption, string placeholder, float top, ContentType contentType, string name, out RectTransform row)
    {
        row = UiBuilder.CreateRect(window, name + "Row");
        row.Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-96f, 72f));
        Text label = UiBuilder.Label(row, caption, 28f, TextAnchor.MiddleLeft, PlatformPalette.Muted, "Caption");
        label.RectTransform.Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 0f));
        InputField field = UiBuilder.InputField(row, placeholder, "", contentType, new Vector2(400f, 72f), name);
        field.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        field.RectTransform.OffsetMin = new Vector2(160f, 0f);
        field.RectTransform.OffsetMax = Vector2.Zero;
        if (field.TargetGraphic is Image bg) bg.Color = PlatformPalette.Field;
        foreach (Text t in field.GetComponentsInChildren<Text>(true)) t.FontSize = 28f;
        return field;
    }

    /// <summary>
    /// A dialog's two answers side by side at its bottom: the accent-coloured one on the left (its
    /// object called <paramref name="primaryName"/>), the plain one on the right.
    /// </summary>
    public static (Button Primary, Button Secondary) AnswerPair(Component window, float bottom,
        string primaryCaption, string primaryName, string secondaryCaption, string secondaryName)
    {
        var size = new Vector2(260f, 80f);
        Button primary = BottomButton(window, primaryCaption, () => { }, -140f, bottom, size, PlatformPalette.Accent, primaryName, PlatformPalette.AccentText);
        Button secondary = BottomButton(window, secondaryCaption, () => { }, 140f, bottom, size, PlatformPalette.Secondary, secondaryName);
        return (primary, secondary);
    }

    /// <summary>A button anchored at the bottom centre of <paramref name="window"/>, <paramref name="x"/> from the centre.</summary>
    public static Button BottomButton(Component window, string caption, Action onClick, float x, float bottom, Vector2 size, Color color, string name, Color? textColor = null)
    {
        Button button = LobbyWidgets.PressButton(window, caption, onClick, size, color, 30f, name);
        button.Rect().At(new Vector2(0.5f, 0f), new Vector2(x, bottom), size, new Vector2(0.5f, 0f));
        if (textColor is { } c && button.Caption() is { } text) text.Color = c;
        return button;
    }
}
