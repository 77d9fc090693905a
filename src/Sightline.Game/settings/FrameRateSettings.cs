using System.Globalization;
using Sightline.Engine;

namespace Sightline.Game.Settings;

/// <summary>
/// The frame limiter and vsync the player chose, applied to the host: the window caps its frame
/// rate at the host's target rate and switches the swap interval with the screen's vsync flag.
/// Without stored choices the cap is the lobby's 120 and vsync is off.
/// </summary>
public static class FrameRateSettings
{
    /// <summary>The caps offered, in order; −1 is unlimited.</summary>
    public static readonly int[] Rates = [60, 120, 144, 165, 240, -1];

    public const int DefaultIndex = 1;

    /// <summary>The cap of the stored choice (−1 unlimited).</summary>
    public static int StoredRate() => Rates[SettingsData.GetInt(SettingsKeys.FrameRateCap, DefaultIndex)];

    /// <summary>The drop-down's captions.</summary>
    public static string[] Captions() =>
        Rates.Select(r => r > 0 ? r.ToString(CultureInfo.InvariantCulture) + " FPS" : "不限").ToArray();

    public static void Apply(GameHost host)
    {
        host.Time.TargetFrameRate = StoredRate();
        host.Screen.VSync = SettingsData.GetBool(SettingsKeys.VSync, false);
    }
}
