using System.Collections;
using Sightline.Engine;
using Sightline.Engine.Diagnostics;
using Sightline.Game.Audio;

namespace Sightline.Game.Hud;

/// <summary>
/// The countdown before a game, run by the HUD on its own panel and label: 3, 2, 1 (one game
/// second each, with the countdown sound), then "GO!" (half a second, with the start sound), then
/// the panel is hidden and the game started. It runs as a timed task of the HUD, on the game clock,
/// so a time scale of 0 freezes it and the HUD's end stops it.
/// </summary>
internal sealed class HudCountdown
{
    private readonly GameHUD _hud;
    private readonly HudNumberText _numbers = new("D");
    private Coroutine? _routine;

    public HudCountdown(GameHUD hud) => _hud = hud;

    /// <summary>A countdown runs (not paused, not finished).</summary>
    public bool IsRunning => _routine is not null;

    /// <summary>Shows the countdown panel and starts from the first number; one that still runs is stopped first.</summary>
    public void Restart()
    {
        SetPanelShown(true);
        Stop();
        // The routine's first step runs inside StartCoroutine; the handle is set before any wait ends.
        _routine = _hud.StartCoroutine(Run());
    }

    /// <summary>Stops a running countdown; its panel stays up with its current text.</summary>
    public void Stop()
    {
        if (_routine is null) return;
        _hud.StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Run()
    {
        for (int n = GameHUD.CountdownFrom; n > 0; n--)
        {
            SetText(_numbers.Get(n));
            FXAudioManager.Instance?.PlayCountdownSound();
            yield return new WaitForSeconds(GameHUD.CountdownStepSeconds);
        }
        SetText(GameHUD.GoText);
        FXAudioManager.Instance?.PlayGameStartSound();
        _hud.Host.TestEvents?.EmitOnPresent("countdown", "text=" + TestEventProbe.Quote(GameHUD.GoText));
        yield return new WaitForSeconds(GameHUD.GoSeconds);
        _routine = null;
        SetPanelShown(false);
        if (_hud.gameController != null) _hud.gameController.StartGame();
    }

    private void SetText(string text)
    {
        if (_hud.countdownText != null) _hud.countdownText.Value = text;
    }

    private void SetPanelShown(bool shown)
    {
        if (_hud.countdownPanel != null) _hud.countdownPanel.SetActive(shown);
    }
}
