using Sightline.Engine;

namespace Sightline.Game.Controls;

/// <summary>
/// The shape of the walking bob and the camera it moves. The camera look uses
/// <see cref="MainCamera"/>, <see cref="BobHeight"/> and <see cref="BobSideMovement"/>; the other
/// values are carried for the scene author.
/// </summary>
public sealed class HeadBob
{
    /// <summary>The camera node moved by the bob (unless a bob pivot is set).</summary>
    public Transform? MainCamera;

    public float BobFrequency = 1.5f;
    public float BobHeight = 0.3f;
    public float BobSwayAngle = 0.5f;
    public float BobSideMovement = 0.05f;
    public float HeightSpeedMultiplier = 0.35f;
    public float StrideSpeedLengthen = 0.35f;
    public float JumpLandMove = 1f;
    public float JumpLandTilt = 10f;
}
