using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Crosshair;
using Sightline.Game.Records;

namespace Sightline.Game.Scenes;

/// <summary>
/// Shows the run-long crosshair only while a game plays: over the start and results panels it
/// would sit in the middle of their text. When the scene goes, the crosshair is left as it was
/// found, for the scene that follows.
/// </summary>
public sealed class PlayCrosshair : Behaviour
{
    private GameObject? _root;
    private bool _wasShown;
    private GameController.GameEvent? _onStart;
    private GameController.GameEndEvent? _onEnd;

    protected override void Start()
    {
        _root = CrosshairManager.Instance?.crosshairRoot?.GameObject;
        if (_root is null) return;
        _wasShown = _root.ActiveSelf;
        _onStart = Show;
        _onEnd = Hide;
        GameController.OnGameStart += _onStart;
        GameController.OnGameEnd += _onEnd;
        GameController? game = GameController.Instance;
        _root.SetActive(game != null && game.isGameActive);
    }

    protected override void OnDestroy()
    {
        if (_onStart is not null) GameController.OnGameStart -= _onStart;
        if (_onEnd is not null) GameController.OnGameEnd -= _onEnd;
        _onStart = null;
        _onEnd = null;
        if (_root is not null && _root) _root.SetActive(_wasShown);
    }

    private void Show()
    {
        if (_root is not null && _root) _root.SetActive(true);
    }

    private void Hide(GameRecord? lastRecord)
    {
        if (_root is not null && _root) _root.SetActive(false);
    }
}
