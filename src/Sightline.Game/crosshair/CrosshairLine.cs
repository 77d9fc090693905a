namespace Sightline.Game.Crosshair;

/// <summary>The four cross lines, in drawing order.</summary>
public enum CrosshairLine
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}
