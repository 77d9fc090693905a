namespace Sightline.Game.Widgets;

/// <summary>Which way the large picker's hue slider runs.</summary>
public enum SliderMode
{
    Horizontal = 0,
    Vertical = 1,
}
