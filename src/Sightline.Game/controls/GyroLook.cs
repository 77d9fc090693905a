using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Controls;

/// <summary>
/// Look by turning the device: the gyroscope's bias-corrected rotation rate (radians per second)
/// becomes a look rotation in degrees per frame (rate × sensitivity, added without frame-time
/// scaling). The rate is first mapped to screen axes for the screen orientation, then each axis
/// under the dead zone is dropped, inverted when asked, and kept only for the axes the player lets
/// the gyroscope drive.
/// </summary>
public static class GyroLook
{
    private const string LogTag = "[FP_CameraLook] ";

    /// <summary>
    /// Maps the device's rotation rate to (yaw-driving, pitch-driving) screen axes for the screen
    /// orientation; the z rate is ignored.
    /// </summary>
    public static Vector2 MapRateToScreen(Vector3 rate, ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => new Vector2(rate.Y, -rate.X),
        ScreenOrientation.LandscapeLeft => new Vector2(-rate.X, -rate.Y),
        ScreenOrientation.LandscapeRight => new Vector2(rate.X, rate.Y),
        _ => new Vector2(-rate.Y, rate.X),
    };

    /// <summary>This frame's look rotation (x yaw, y pitch), degrees, from the look's gyroscope settings.</summary>
    public static Vector2 LookDelta(FP_CameraLook look, Vector3 rate, ScreenOrientation orientation)
    {
        Vector2 v = MapRateToScreen(rate, orientation);
        if (MathF.Abs(v.X) < look.gyroDeadzone) v.X = 0f;
        if (MathF.Abs(v.Y) < look.gyroDeadzone) v.Y = 0f;
        float x = look.gyroControlX ? (look.invertGyroY ? -v.Y : v.Y) * look.gyroSensitivity : 0f;
        float y = look.gyroControlY ? (look.invertGyroX ? v.X : -v.X) * look.gyroSensitivity : 0f;
        return new Vector2(x, y);
    }

    /// <summary>Switches the host's gyroscope on and returns it; null, with a warning, when the device has none.</summary>
    public static Gyroscope? Start(GameHost host)
    {
        Gyroscope device = host.Input.Gyro;
        if (!device.Supported)
        {
            host.Log.Warning(LogTag + "设备不支持陀螺仪");
            return null;
        }
        device.Enabled = true;
        host.Log.Info(LogTag + "陀螺仪已启用");
        return device;
    }

    /// <summary>Switches a running gyroscope off.</summary>
    public static void Stop(GameHost host, Gyroscope device)
    {
        device.Enabled = false;
        host.Log.Info(LogTag + "陀螺仪已禁用");
    }
}
