using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.Diagnostics;

namespace Sightline.Game.Core;

/// <summary>
/// The training rounds as test events: <c>round started mode=MODE</c> when play begins (after the
/// countdown's "GO!", or at once under autostart) and <c>round ended mode=MODE score=S accuracy=A</c>
/// when it ends and the results come up, each written after the frame showing it is presented.
/// Attached once per host, and only when the host has a test-event probe.
/// </summary>
public static class RoundTestEvents
{
    public static void Attach(GameHost host)
    {
        TestEventProbe? probe = host.TestEvents;
        if (probe is null) return;
        GameController.OnGameStart += () =>
        {
            GameController? gc = GameController.Instance;
            probe.EmitOnPresent("round", "state=started mode=" + (gc != null ? gc.currentModeType.ToString() : "none"));
        };
        GameController.OnGameEnd += _ =>
        {
            GameController? gc = GameController.Instance;
            if (gc == null) return;
            probe.EmitOnPresent("round", string.Format(CultureInfo.InvariantCulture, "state=ended mode={0} score={1:F0} accuracy={2:F1}",
                gc.currentModeType, gc.totalScore, gc.GetAccuracy()));
        };
    }
}
