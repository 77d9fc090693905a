using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Hud;

/// <summary>
/// The health bar a target shows above itself: a rectangle of <see cref="Size"/> canvas units,
/// scaled by <see cref="WorldScale"/> so that on a world-space canvas of scale 1 it is one metre
/// wide; a dark background, the trailing fill and the health fill on top, both filling from the left.
/// </summary>
public static class HealthBarTemplate
{
    public const string TemplateName = "HealthBar";

    /// <summary>World units per canvas unit of the bar.</summary>
    public const float WorldScale = 0.01f;

    public static readonly Vector2 Size = new(100f, 12f);

    public static ObjectTemplate Template { get; } = new(TemplateName, Build);

    public static void Build(GameObject root)
    {
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = Size;
        root.Transform.LocalScale = new Vector3(WorldScale);
        Image background = Layer(root, "Background", filled: false);
        Image highlight = Layer(root, "Highlight", filled: true);
        Image health = Layer(root, "Health", filled: true);
        root.AddComponent<HealthBarUI>(bar =>
        {
            bar.backgroundImage = background;
            bar.highlightImage = highlight;
            bar.healthImage = health;
        });
    }

    private static Image Layer(GameObject root, string name, bool filled)
    {
        var go = new GameObject(name, root.Transform);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<Image>(image =>
        {
            image.RaycastTarget = false;
            if (!filled) return;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            image.FillOrigin = FillOrigin.Left;
        });
    }
}
