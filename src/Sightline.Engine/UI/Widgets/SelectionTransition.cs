/*
 * Selects whether Selectable fades its TargetGraphic between state colours or leaves it alone.
 */
namespace Sightline.Engine.UI;

public enum SelectionTransition
{
    None = 0,
    ColorTint = 1,
}
