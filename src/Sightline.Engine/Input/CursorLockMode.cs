/*
 * Names three cursor modes with fixed numbers; a default-initialised value is None.
 */
namespace Sightline.Engine;

public enum CursorLockMode
{
    None = 0,
    Locked = 1,
    Confined = 2,
}
