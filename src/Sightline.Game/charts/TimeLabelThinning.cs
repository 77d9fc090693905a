namespace Sightline.Game.Charts;

/// <summary>
/// Which points of a time axis carry a label: every step-th point and always the last, with
/// step = ⌊n / 10⌋, or 1 when that is below 2. So up to about 10–20 labels show however many
/// points there are. Shared by the manager that writes the label texts and the chart that places them.
/// </summary>
public static class TimeLabelThinning
{
    /// <summary>The label step for <paramref name="count"/> points.</summary>
    public static int Step(int count)
    {
        int step = count / 10;
        return step < 2 ? 1 : step;
    }

    /// <summary>Whether point <paramref name="index"/> of <paramref name="count"/> gets a label.</summary>
    public static bool IsLabelled(int index, int count) => index % Step(count) == 0 || index == count - 1;
}
