using Sightline.Engine;

namespace Sightline.Game.Scenes;

/// <summary>
/// Scripted input for the firing benchmark: holds the primary button down from the first frame and
/// taps reload every two seconds, so the run measures continuous fire, reloads included. It feeds
/// the engine's input queue exactly as the window's driver does.
/// </summary>
public sealed class BenchmarkFireScript : GameBehaviour
{
    public float reloadInterval = 2f;

    private float _sinceReload;
    private bool _reloadHeld;

    protected override void Start() => Host.Input.QueueMouseButton(0, true);

    protected override void Update()
    {
        if (!Host.Input.GetMouseButton(0)) Host.Input.QueueMouseButton(0, true);
        if (_reloadHeld)
        {
            Host.Input.QueueKey(KeyCode.R, false);
            _reloadHeld = false;
        }
        _sinceReload += Time.DeltaTime;
        if (_sinceReload < reloadInterval) return;
        _sinceReload = 0f;
        Host.Input.QueueKey(KeyCode.R, true);
        _reloadHeld = true;
    }
}
