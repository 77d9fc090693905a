namespace Sightline.Engine;

/// <summary>Touch phase of a finger in the current frame.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
