using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// Plays the static-target range with real X input only: it looks at the screen, finds the orange
/// head, turns onto it with relative mouse motion (closed loop: move, let the view's smoothing
/// settle, look again) and clicks when the crosshair is on it; it reloads with R when the
/// magazine is spent and, seeing no target, steps back to the starting view (from which the whole
/// spawn volume is in sight) and then to views around it, in case the pistol hides the head.
/// The bot takes over once the round has started (<see cref="TrainingRound.Start"/>) and plays
/// until the game reports the round's end. Its waits (the view settling, the pistol's rate) are
/// counted on the game's own clock, so a loaded machine slows the bot as much as the game.
/// For a walking target (<see cref="AimBelowHead"/>, <see cref="Lead"/>) it aims at the torso
/// under the head, the larger zone, ahead of the target by its measured screen speed.
/// </summary>
public sealed class AimBot(XDoTool input, ScreenGrab screen, int width, int height)
{
    /// <summary>Vertical field of view of the player's camera, degrees.</summary>
    public double VerticalFieldOfView { get; init; } = 70.0;

    /// <summary>View rotation per mouse count: look sensitivity 2 / 10.</summary>
    public double DegreesPerCount { get; init; } = 0.2;

    /// <summary>Rounds in the pistol's magazine.</summary>
    public int Magazine { get; init; } = 12;

    /// <summary>Game time after a move before looking again: the view's smoothing settles within about 0.2 s.</summary>
    public TimeSpan Settle { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Game time after a shot: past the pistol's 0.18 s between shots and the next target's first frame.</summary>
    public TimeSpan AfterShot { get; init; } = TimeSpan.FromMilliseconds(280);

    /// <summary>How many of the screenshots a shot was fired on are kept, marked, for the report.</summary>
    public int KeptShots { get; init; } = 8;

    /// <summary>Where to aim below the head's centre, in head radii (0: the head itself; about 3: the chest).</summary>
    public double AimBelowHead { get; init; }

    /// <summary>How far ahead of a moving target to turn: its screen speed times this time, about one look-and-settle cycle (0: no lead).</summary>
    public TimeSpan Lead { get; init; }

    /// <summary>Time from a screenshot to the click it decides, for a moving target's lead.</summary>
    public TimeSpan ClickLatency { get; init; } = TimeSpan.FromMilliseconds(60);

    /// <summary>The fire tolerance in head radii around the aim point (the head's own is 0.35, a torso's is wider).</summary>
    public double ToleranceRadii { get; init; } = 0.35;

    public const string ReloadDoneFragment = "Reloading Complete";

    /// <summary>Longest wait for the game to answer at all (a frame, a reload) before the bot gives up on it.</summary>
    private static readonly TimeSpan s_answer = TimeSpan.FromSeconds(20);

    // Views to try, in mouse counts from the starting view, when no head is in sight.
    private static readonly (int X, int Y)[] s_searchViews = [(0, 0), (100, 60), (-100, 60), (100, -60), (-100, -60)];

    private static readonly (byte, byte, byte) s_markBox = (40, 255, 40);
    private static readonly (byte, byte, byte) s_markCentre = (255, 0, 255);

    /// <summary>
    /// Plays until <paramref name="game"/> reports the end of a round (at or after its output line
    /// <paramref name="from"/>), the game exits or <paramref name="limit"/> passes.
    /// </summary>
    public AimBotReport Play(GameProcess game, TimeSpan limit, int from)
    {
        double focal = height / 2.0 / Math.Tan(VerticalFieldOfView * Math.PI / 360.0);
        double cx = (width - 1) / 2.0, cy = (height - 1) / 2.0;
        var trace = new Trace();
        var kept = new List<RgbImage>();
        RgbImage? last = null;
        int looks = 0, moves = 0, shots = 0, reloads = 0, searches = 0, inMagazine = 0, searchIndex = 0;
        int netX = 0, netY = 0;
        bool sawEnd = false;
        (double T, double X, double Shift)? lastSeen = null;
        double lastShotAt = double.NegativeInfinity;
        var clock = Stopwatch.StartNew();

        while (clock.Elapsed < limit)
        {
            if (game.Output.HasEvent("round", e => e["state"] == "ended", from)) { sawEnd = true; break; }
            if (game.HasExited) { trace.Add(clock, "the game exited"); break; }

            RgbImage shot = screen.Capture();
            last = shot;
            looks++;
            Blob? found = OrangeBlobFinder.FindHeadNearest(shot, cx, cy);
            bool tracking = AimBelowHead > 0;
            if (found is null && tracking && clock.Elapsed.TotalSeconds - lastShotAt < 0.5)
            {
                // A hit flashes the whole walker white for a moment: look again rather than turn away.
                game.Output.WaitGameSeconds(0.06, s_answer);
                continue;
            }
            if (found is not { } head)
            {
                (int vx, int vy) = s_searchViews[searchIndex++ % s_searchViews.Length];
                int mx = vx - netX, my = vy - netY;
                trace.Add(clock, $"no head; search view ({vx}, {vy}): move ({mx}, {my})");
                if (mx != 0 || my != 0)
                {
                    input.MouseMoveRelative(mx, my);
                    netX += mx;
                    netY += my;
                }
                searches++;
                lastSeen = null;
                game.Output.WaitGameSeconds(Settle.TotalSeconds, s_answer);
                continue;
            }
            searchIndex = 0;

            double seenAt = clock.Elapsed.TotalSeconds;
            double aimX = head.CentreX, aimY = head.CentreY + head.Radius * AimBelowHead;
            double speed = 0;
            if (tracking && lastSeen is { } prev && seenAt - prev.T < 1.0)
            {
                // The target's own motion on screen: the bot's last move shifted the view by what it asked for.
                speed = (head.CentreX - prev.X + prev.Shift) / (seenAt - prev.T);
            }
            // The click lands a moment after the screenshot; a move is looked at again a settle later.
            double ex = aimX + speed * ClickLatency.TotalSeconds - cx, ey = aimY - cy;
            double tolerance = tracking
                ? Math.Max(head.Radius * ToleranceRadii, 2.0)
                : Math.Clamp(head.Radius * ToleranceRadii, 2.0, 5.0);
            bool fire = Math.Abs(ex) <= tolerance && Math.Abs(ey) <= tolerance;
            if (fire)
            {
                if (inMagazine >= Magazine)
                {
                    reloads++;
                    trace.Add(clock, "magazine spent: R");
                    Reload(game, trace, clock);
                    inMagazine = 0;
                    lastSeen = null;
                    continue;
                }
                input.Click(1);
                lastShotAt = clock.Elapsed.TotalSeconds;
                shots++;
                inMagazine++;
                trace.Add(clock, $"head at ({head.CentreX:F1}, {head.CentreY:F1}) r {head.Radius:F1}, off ({ex:F1}, {ey:F1}), speed {speed:F0}: click {shots}");
                if (kept.Count < KeptShots) kept.Add(Marked(shot, head, cx, cy));
            }

            int dx = 0, dy = 0;
            if (!fire || tracking)
            {
                double mx = aimX + speed * Lead.TotalSeconds - cx;
                // Screen x right and y down match the X pointer's relative motion; the view turns
                // by the angle, not the pixel distance, off the axis.
                dx = (int)Math.Round(Math.Atan(mx / focal) * 180.0 / Math.PI / DegreesPerCount);
                dy = (int)Math.Round(Math.Atan(ey / focal) * 180.0 / Math.PI / DegreesPerCount);
                if (!fire && dx == 0 && dy == 0) dx = Math.Sign(ex); // cannot happen with a tolerance above one count, but never stall
            }
            if (dx != 0 || dy != 0)
            {
                if (!fire) trace.Add(clock, $"head at ({head.CentreX:F1}, {head.CentreY:F1}) r {head.Radius:F1}, off ({ex:F1}, {ey:F1}), speed {speed:F0}: move ({dx}, {dy})");
                input.MouseMoveRelative(dx, dy);
                netX += dx;
                netY += dy;
                moves++;
            }
            lastSeen = (seenAt, head.CentreX, Math.Tan(dx * DegreesPerCount * Math.PI / 180.0) * focal);
            game.Output.WaitGameSeconds((fire ? AfterShot : Settle).TotalSeconds, s_answer);
        }

        return new AimBotReport(looks, moves, shots, reloads, searches, clock.Elapsed, sawEnd, kept,
            last, trace.ToString());
    }

    private void Reload(GameProcess game, Trace trace, Stopwatch clock)
    {
        int from = game.Output.Mark();
        input.Key("r");
        var wait = Stopwatch.StartNew();
        try
        {
            game.Output.WaitForLine(ReloadDoneFragment, TimeSpan.FromSeconds(4), from);
            trace.Add(clock, $"reloaded in {wait.Elapsed.TotalSeconds:F2} s");
        }
        catch (TimeoutException)
        {
            trace.Add(clock, "no reload seen in the log within 4 s");
        }
    }

    private static RgbImage Marked(RgbImage shot, Blob head, double cx, double cy)
    {
        RgbImage copy = shot.Clone();
        copy.DrawRectangle(head.MinX - 3, head.MinY - 3, head.MaxX + 3, head.MaxY + 3, s_markBox);
        copy.DrawCross((int)Math.Round(cx), (int)Math.Round(cy), 6, s_markCentre);
        return copy;
    }

    /// <summary>The bot's decisions, time-stamped; only the latest lines are kept for a failure message.</summary>
    private sealed class Trace
    {
        private const int MaxLines = 80;
        private readonly Queue<string> _lines = new();
        private int _dropped;

        public void Add(Stopwatch clock, string line)
        {
            _lines.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds,6:F2} {line}"));
            if (_lines.Count <= MaxLines) return;
            _lines.Dequeue();
            _dropped++;
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            if (_dropped > 0) sb.Append("… ").Append(_dropped).AppendLine(" earlier lines");
            foreach (string l in _lines) sb.AppendLine(l);
            return sb.ToString();
        }
    }
}
