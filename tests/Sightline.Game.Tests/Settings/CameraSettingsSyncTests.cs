/*
 * Checks how CameraSettingsSync carries camera settings between PlayerPrefs and an FP_CameraLook.
 * Build puts both components on one object, and the Step that follows lets the sync load its
 * values into the look. The cases are an empty store, a save followed by a load, and a sync that
 * has no look to work on.
 */
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Controls;
using Sightline.Game.Settings;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Settings;

public sealed class CameraSettingsSyncTests
{
    [Fact]
    public void A_fresh_install_loads_the_camera_defaults()
    {
        using var t = new TestHost();
        FP_CameraLook look = Build(t);
        t.Step();
        Assert.Equal((false, 25f, 2f, 1f, false, 1.5f, true, true, 0.01f),
            (look.enableSmooth, look.Smooth, look.LookSensitivity, look.ShootSensitivity, look.enableGyro,
             look.gyroSensitivity, look.gyroControlX, look.gyroControlY, look.gyroDeadzone));
        Assert.True(t.LogContains("[CameraSettingsSync] 相机设置已加载"));
    }

    [Fact]
    public void Saved_camera_fields_come_back_into_a_new_look()
    {
        using var t = new TestHost();
        FP_CameraLook look = Build(t);
        t.Step();
        look.LookSensitivity = 6.5f;
        look.gyroControlY = false;
        look.enableSmooth = true;
        look.GetComponent<CameraSettingsSync>()!.SaveCameraSettings();
        // The fallback of -1 tells a stored false, which is 0, from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsKeys.GyroControlY, -1));

        // The second player lives in the same host, so its values can come from the preferences
        // the first one saved.
        FP_CameraLook second = Build(t);
        t.Step();
        Assert.Equal((6.5f, false, true), (second.LookSensitivity, second.gyroControlY, second.enableSmooth));
    }

    [Fact]
    public void Without_a_camera_look_it_warns_at_start()
    {
        using var t = new TestHost();
        t.Build(() => new GameObject("Sync").AddComponent<CameraSettingsSync>());
        t.Step();
        Assert.True(t.LogContains("[CameraSettingsSync] 未找到 FP_CameraLook 组件"));
    }

    private static FP_CameraLook Build(TestHost t) => t.Build(() =>
    {
        var go = new GameObject("Player");
        FP_CameraLook look = go.AddComponent<FP_CameraLook>();
        go.AddComponent<CameraSettingsSync>(s => s.cameraLook = look);
        return look;
    });
}
