using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.Diagnostics;

namespace Sightline.Game.Controls;

/// <summary>
/// The view's turn as a test event, <c>look yaw=DEGREES pitch=DEGREES</c>, whenever it has moved
/// by more than a ten-thousandth of a degree since the last report, so a driver outside the process
/// can check what a known mouse motion turned. Added only when the host has a test-event probe.
/// </summary>
public sealed class LookTestEvents : Behaviour
{
    private const double Resolution = 1e-4;

    public FP_CameraLook? look;

    private double _yaw = double.NaN;
    private double _pitch = double.NaN;

    protected override void LateUpdate()
    {
        TestEventProbe? probe = Host.TestEvents;
        if (probe is null || look == null) return;
        double yaw = look.YawDegrees, pitch = look.RotationY;
        if (Math.Abs(yaw - _yaw) <= Resolution && Math.Abs(pitch - _pitch) <= Resolution) return;
        _yaw = yaw;
        _pitch = pitch;
        probe.EmitOnPresent("look", string.Format(CultureInfo.InvariantCulture, "yaw={0:F4} pitch={1:F4}", yaw, pitch));
    }
}
