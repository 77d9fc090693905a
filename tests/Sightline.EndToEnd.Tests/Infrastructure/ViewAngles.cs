namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>The view's turn as the game reports it in its <c>look</c> events.</summary>
public static class ViewAngles
{
    /// <summary>The yaw of the last <c>look</c> event so far (0 before the first).</summary>
    public static double LastYaw(GameOutput output)
    {
        double yaw = 0;
        string[] lines = output.Text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (GameEvent.Parse(i, lines[i]) is { Kind: "look" } e) yaw = e.Number("yaw");
        return yaw;
    }

    /// <summary>The smaller angle between two headings, in degrees.</summary>
    public static double AngleBetween(double a, double b)
    {
        double d = Math.Abs(a - b) % 360.0;
        return Math.Min(d, 360.0 - d);
    }
}
