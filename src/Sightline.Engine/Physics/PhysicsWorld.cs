namespace Sightline.Engine.Physics;

/// <summary>Colliders, ray casts, rigid bodies (placeholder, being built).</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>Advances rigid bodies by one frame of game time.</summary>
    internal void Step(float deltaTime)
    {
        _ = _host;
        _ = deltaTime;
    }
}
