namespace Sightline.Engine.Tweening;

/// <summary>Runs tweens once per frame (placeholder, being built).</summary>
public sealed class TweenRunner
{
    internal TweenRunner(GameHost host) => _ = host;

    internal void Tick() { }
}
