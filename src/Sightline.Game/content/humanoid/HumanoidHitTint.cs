using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Humanoid;

/// <summary>
/// Carries the target's hit flash from the body renderer (the one <c>TargetDummy</c> colours) to
/// the separately moving limbs, so the whole figure flashes together. It copies the body's colour
/// override after the updates, once per frame, without allocating.
/// </summary>
public sealed class HumanoidHitTint : Behaviour
{
    /// <summary>The renderer the target flashes.</summary>
    public MeshRenderer? body;

    /// <summary>The renderers that follow it.</summary>
    public MeshRenderer[] limbs = [];

    protected override void LateUpdate()
    {
        if (body == null) return;
        Color? tint = body.ColorOverride;
        for (int i = 0; i < limbs.Length; i++)
            if (limbs[i] != null) limbs[i].ColorOverride = tint;
    }
}
