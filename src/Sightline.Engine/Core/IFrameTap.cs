namespace Sightline.Engine;

/// <summary>Sees every simulation frame of a host start: its time step and the input queued for it.</summary>
public interface IFrameTap
{
    /// <summary>Called before the frame's input is applied; must not allocate or block (it runs in every frame).</summary>
    void OnFrameStart(GameHost host, double realDeltaSeconds);
}
