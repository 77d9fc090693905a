using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Controls;

namespace Sightline.Game.Settings;

/// <summary>
/// Copies the stored camera settings into the scene's <see cref="FP_CameraLook"/> on the scene's
/// first frame, and can write the look's current values back. It only assigns fields: the look
/// starts or stops the gyroscope itself.
/// </summary>
public sealed class CameraSettingsSync : Behaviour
{
    /// <summary>The scene's camera look; the first one found at start when not set.</summary>
    public FP_CameraLook? cameraLook;

    protected override void Start()
    {
        if (cameraLook == null && Host.Objects.FindAll<FP_CameraLook>() is [FP_CameraLook first, ..]) cameraLook = first;
        if (cameraLook == null)
        {
            Host.Log.Warning("[CameraSettingsSync] 未找到 FP_CameraLook 组件");
            return;
        }
        LoadCameraSettings();
    }

    /// <summary>Reads the nine camera keys into the look, each with the camera-side default.</summary>
    public void LoadCameraSettings()
    {
        FP_CameraLook? look = cameraLook;
        if (look == null) return;
        look.enableSmooth = SettingsData.GetBool(SettingsKeys.EnableSmooth, false);
        look.Smooth = SettingsData.GetFloat(SettingsKeys.SmoothValue, 25f);
        look.LookSensitivity = SettingsData.GetFloat(SettingsKeys.LookSensitivity, 2f);
        look.ShootSensitivity = SettingsData.GetFloat(SettingsKeys.ShootSensitivity, 1f);
        look.enableGyro = SettingsData.GetBool(SettingsKeys.EnableGyro, false);
        look.gyroSensitivity = SettingsData.GetFloat(SettingsKeys.GyroSensitivity, 1.5f);
        look.gyroControlX = SettingsData.GetBool(SettingsKeys.GyroControlX, true);
        look.gyroControlY = SettingsData.GetBool(SettingsKeys.GyroControlY, true);
        look.gyroDeadzone = SettingsData.GetFloat(SettingsKeys.GyroDeadzone, 0.01f);
        ApplyMouseAndView(look);
        Host.Log.Info("[CameraSettingsSync] 相机设置已加载");
    }

    /// <summary>
    /// The desktop mouse's smoothing choice and the horizontal field of view, into the look and its
    /// camera. Kept apart from the nine camera keys: the settings panel applies these the same way.
    /// </summary>
    public static void ApplyMouseAndView(FP_CameraLook look)
    {
        look.smoothMouse = SettingsData.GetBool(SettingsKeys.SmoothMouse, false);
        Camera? camera = look.HeadBob?.MainCamera?.GetComponent<Camera>();
        if (camera != null) camera.HorizontalFieldOfView = SettingsData.GetFloat(SettingsKeys.FieldOfView, SettingsKeys.DefaultFieldOfView);
    }

    /// <summary>Stores the look's nine camera fields and flushes the store.</summary>
    public void SaveCameraSettings()
    {
        FP_CameraLook? look = cameraLook;
        if (look == null) return;
        SettingsData.SetBool(SettingsKeys.EnableSmooth, look.enableSmooth);
        SettingsData.SetFloat(SettingsKeys.SmoothValue, look.Smooth);
        SettingsData.SetFloat(SettingsKeys.LookSensitivity, look.LookSensitivity);
        SettingsData.SetFloat(SettingsKeys.ShootSensitivity, look.ShootSensitivity);
        SettingsData.SetBool(SettingsKeys.EnableGyro, look.enableGyro);
        SettingsData.SetFloat(SettingsKeys.GyroSensitivity, look.gyroSensitivity);
        SettingsData.SetBool(SettingsKeys.GyroControlX, look.gyroControlX);
        SettingsData.SetBool(SettingsKeys.GyroControlY, look.gyroControlY);
        SettingsData.SetFloat(SettingsKeys.GyroDeadzone, look.gyroDeadzone);
        SettingsData.Save();
        Host.Log.Info("[CameraSettingsSync] 相机设置已保存");
    }
}
