using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// What the UI needs from a camera to place world-space canvases: projection to screen pixels
/// (origin bottom-left, z = depth in front of the camera) and a ray through a screen point.
/// </summary>
public interface IUiCamera
{
    Vector3 WorldToScreenPoint(Vector3 world);

    Ray ScreenPointToRay(Vector2 screen);
}
