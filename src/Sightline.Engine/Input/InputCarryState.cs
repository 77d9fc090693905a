using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// The part of an <see cref="InputState"/> that one frame hands to the next: held keys and mouse
/// buttons (by code), the pointer now and as queued, touch emulation and the smoothed key axes.
/// </summary>
public sealed record InputCarryState(
    IReadOnlyList<int> HeldKeys,
    IReadOnlyList<int> HeldButtons,
    Vector2 MousePosition,
    Vector2 PendingMousePosition,
    bool SimulateTouchWithMouse,
    float Horizontal,
    float Vertical);
