using Sightline.Engine;

namespace Sightline.Game.Scenes.WindowCheck;

/// <summary>Turns its object with the mouse while the cursor is locked: the view of the start screen.</summary>
public sealed class LookSpinner : GameBehaviour
{
    /// <summary>Degrees per mouse count (desktop look: counts × sensitivity / 10 with sensitivity 1).</summary>
    public float degreesPerCount = 0.1f;

    public float yaw;
    public float pitch;

    protected override void Update()
    {
        if (Host.Cursor.LockState != CursorLockMode.Locked) return;
        yaw = Mathf.Repeat(yaw + Input.GetAxis("Mouse X") * degreesPerCount, 360f);
        pitch = Mathf.Clamp(pitch - Input.GetAxis("Mouse Y") * degreesPerCount, -80f, 80f);
        Transform.LocalRotation = Rotation.Euler(pitch, yaw, 0f);
    }
}
