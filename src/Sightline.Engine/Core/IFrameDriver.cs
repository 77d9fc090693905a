namespace Sightline.Engine;

/// <summary>Takes over a host's real frames (see <see cref="GameHost.FrameDriver"/>).</summary>
public interface IFrameDriver
{
    /// <summary>One real frame of <paramref name="realDeltaSeconds"/>; runs any number of <see cref="GameHost.RunSimulationFrame"/>.</summary>
    void DriveFrame(GameHost host, double realDeltaSeconds);
}
