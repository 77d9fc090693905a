using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Weapons;

/// <summary>
/// The recoil of a hand-held weapon, as an offset of the weapon model from its rest position:
/// each shot adds a kick, and every frame the model follows the offset while the offset recovers
/// toward zero, both by the same fraction t = clamp(frame time × smoothness, 0, 1).
/// </summary>
public static class WeaponRecoil
{
    /// <summary>
    /// One shot's kick: a random sideways and vertical part within ±<paramref name="amountX"/> and
    /// ±<paramref name="amountY"/> (drawn in that order from <paramref name="random"/>) and a fixed
    /// backward one of <paramref name="amountZ"/>, all scaled by <paramref name="multiplier"/>.
    /// </summary>
    public static Vector3 Kick(DeterministicRandom random, float amountX, float amountY, float amountZ, float multiplier)
    {
        float rx = random.Range(-amountX, amountX);
        float ry = random.Range(-amountY, amountY);
        return new Vector3(rx * multiplier, ry * multiplier, -amountZ * multiplier);
    }

    /// <summary>
    /// One frame: moves <paramref name="model"/> (when there is one) toward <paramref name="offset"/>
    /// and <paramref name="offset"/> toward zero, by the same fraction.
    /// </summary>
    public static void Step(ref Vector3 offset, Transform? model, float deltaTime, float smoothness)
    {
        float t = Mathf.Clamp01(deltaTime * smoothness);
        if (model != null) model.LocalPosition = DeterministicMath.Lerp(model.LocalPosition, offset, t);
        offset = DeterministicMath.Lerp(offset, Vector3.Zero, t);
    }
}
