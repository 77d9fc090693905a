/*
 * Forwards static random draws to the current host's generator and keeps no state of its own.
 */
using System.Numerics;

namespace Sightline.Engine;

/// <summary>The current host's random source.</summary>
public static class Random
{
    /// <summary>
    /// Looked up on every draw, never cached, so a change of current host applies from the next
    /// call.
    /// </summary>
    private static DeterministicRandom R => GameHost.Current.Random;
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
}
