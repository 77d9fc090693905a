using Sightline.Engine;

namespace Sightline.Game.Core;

/// <summary>
/// How one run was launched: the choices of the command line that change what the game builds
/// (round length, scripted fire, autostart, the lobby's first panel). They belong to the host, not
/// to the process: the executable gives its host one record with <see cref="ApplyTo"/> before the
/// first scene is built, a test gives each of its hosts its own, and a host that was given none
/// reads <see cref="Default"/>. Scenes and modes read <see cref="Current"/> while they are built
/// or wake, so two hosts side by side never see each other's options.
/// </summary>
public sealed record LaunchOptions
{
    private static readonly HostLocal<LaunchOptions> s_slot = new();

    /// <summary>A normal start: the game's own round length, no scripted fire, the start panel, the mode panel.</summary>
    public static LaunchOptions Default { get; } = new();

    /// <summary>Length of a training round in seconds; null keeps each mode's own.</summary>
    public float? GameDuration { get; init; }

    /// <summary>Scripted fire input during a benchmark run of a training scene.</summary>
    public bool BenchmarkFire { get; init; }

    /// <summary>Scripted use of the settings panel during a benchmark run (open, idle, drag a crosshair slider).</summary>
    public bool BenchmarkSettings { get; init; }

    /// <summary>Start the chosen mode by itself, without its start panel and countdown.</summary>
    public bool Autostart { get; init; }

    /// <summary>The lobby panel shown when the lobby opens: 0 modes, 1 statistics; null keeps the modes.</summary>
    public int? LobbyPanel { get; init; }

    /// <summary>The options of the current host (<see cref="Default"/> until it is given some).</summary>
    public static LaunchOptions Current => Of(GameHost.Current);

    /// <summary>The options of <paramref name="host"/> (<see cref="Default"/> until it is given some).</summary>
    public static LaunchOptions Of(GameHost host) => s_slot.Get(host) ?? Default;

    /// <summary>
    /// Makes these the options of <paramref name="host"/>. Only before its first scene is built:
    /// what is built reads the options once, so a later change would reach only part of the run,
    /// and is refused.
    /// </summary>
    public void ApplyTo(GameHost host)
    {
        if (host.Scenes.ActiveSceneIndex != -1)
            throw new InvalidOperationException("Launch options are given before the host builds its first scene.");
        s_slot.Set(host, this);
    }

    /// <summary>
    /// Makes these the options of <paramref name="host"/> at any time: a replay plays under the
    /// options it was recorded with and puts the player's back when it ends, each time before the
    /// scene that reads them is built.
    /// </summary>
    internal void ReplaceFor(GameHost host) => s_slot.Set(host, this);
}
