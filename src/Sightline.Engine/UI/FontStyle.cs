
/*
 * Chooses normal or bold text; Normal is zero, so an unset field is not bold.
 */
namespace Sightline.Engine.UI;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
