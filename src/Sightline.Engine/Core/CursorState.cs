namespace Sightline.Engine;

/// <summary>Cursor lock and visibility; the window applies them.</summary>
public sealed class CursorState
{
    private CursorLockMode _lockState;

    public CursorLockMode LockState
    {
        get => _lockState;
        set
        {
            if (_lockState == value) return;
            _lockState = value;
            LockChanges++;
        }
    }

    public bool Visible { get; set; } = true;

    /// <summary>Bumped on every lock change, so the driver can discard the first delta after a lock.</summary>
    public int LockChanges { get; private set; }
}
