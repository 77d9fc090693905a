using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Controls;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Player;

/// <summary>The parts of a built player that scenes and tests reach for.</summary>
public sealed record PlayerParts(
    GameObject Root,
    FP_Input Input,
    FP_Controller Movement,
    FP_CameraLook Look,
    Transform Head,
    Camera Camera,
    WeaponController Weapons,
    Canvas TouchCanvas);
