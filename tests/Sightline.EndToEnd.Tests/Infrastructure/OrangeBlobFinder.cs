namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// Finds the training dummy's orange head on a screenshot of the range. The only other warm
/// things on screen are the pistol's accents (two thin lines along the slide, the trigger, the
/// magazine base at the bottom edge), the stand's edge line near the bottom, and the short-lived
/// sparks of a kill; they are told apart from the head by shape: the head is a round, filled patch
/// of some size away from the bottom edge, the accents are thin, small or at the edge. The
/// crosshair's thin lines cut the head into pieces once it is aimed at, so warm pixels up to
/// <see cref="Bridge"/> pixels apart count as one patch.
/// </summary>
public static class OrangeBlobFinder
{
    /// <summary>Smallest head worth aiming at, pixels (a head at the far end of the volume covers about 350).</summary>
    public const int MinPixels = 60;

    /// <summary>Patches reaching this close to the bottom edge belong to the weapon or the stand.</summary>
    public const int BottomMargin = 12;

    public const double MinFill = 0.45;
    public const double MaxElongation = 2.0;

    /// <summary>Warm pixels this far apart (in x and y) join one patch: wider than a crosshair line.</summary>
    public const int Bridge = 3;

    /// <summary>The head's orange (0.98, 0.46, 0.18) from deep shade to full light, and nothing cool or grey.</summary>
    public static bool IsWarm(byte r, byte g, byte b) => r >= 90 && r - b >= 50 && g >= r * 0.25 && g <= r * 0.8;

    /// <summary>Every warm patch, largest first.</summary>
    public static List<Blob> FindBlobs(RgbImage image)
    {
        int w = image.Width, h = image.Height;
        byte[] px = image.Pixels;
        var warm = new bool[w * h];
        for (int i = 0; i < warm.Length; i++) warm[i] = IsWarm(px[i * 3], px[i * 3 + 1], px[i * 3 + 2]);

        var blobs = new List<Blob>();
        var stack = new Stack<int>();
        for (int start = 0; start < warm.Length; start++)
        {
            if (!warm[start]) continue;
            warm[start] = false;
            stack.Push(start);
            int count = 0, minX = w, minY = h, maxX = -1, maxY = -1;
            long sumX = 0, sumY = 0;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                int x = p % w, y = p / w;
                count++;
                sumX += x;
                sumY += y;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
                for (int dy = -Bridge; dy <= Bridge; dy++)
                    for (int dx = -Bridge; dx <= Bridge; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                        int n = ny * w + nx;
                        if (!warm[n]) continue;
                        warm[n] = false;
                        stack.Push(n);
                    }
            }
            blobs.Add(new Blob(count, minX, minY, maxX, maxY, sumX / (double)count, sumY / (double)count));
        }
        blobs.Sort((a, b) => b.Count.CompareTo(a.Count));
        return blobs;
    }

    /// <summary>Whether a patch has the head's shape and place.</summary>
    public static bool IsHead(Blob blob, int imageHeight) =>
        blob.Count >= MinPixels
        && blob.MaxY < imageHeight - BottomMargin
        && blob.Elongation <= MaxElongation
        && blob.Fill >= MinFill;

    /// <summary>The largest head-shaped patch, or null when there is none.</summary>
    public static Blob? FindHead(RgbImage image)
    {
        foreach (Blob b in FindBlobs(image))
            if (IsHead(b, image.Height)) return b;
        return null;
    }

    /// <summary>
    /// The head-shaped patch nearest to (<paramref name="x"/>, <paramref name="y"/>), or null: with
    /// several targets on screen a bot keeps to the one it is already turning onto.
    /// </summary>
    public static Blob? FindHeadNearest(RgbImage image, double x, double y)
    {
        Blob? best = null;
        double bestDistance = double.MaxValue;
        foreach (Blob b in FindBlobs(image))
        {
            if (!IsHead(b, image.Height)) continue;
            double d = (b.CentreX - x) * (b.CentreX - x) + (b.CentreY - y) * (b.CentreY - y);
            if (d >= bestDistance) continue;
            best = b;
            bestDistance = d;
        }
        return best;
    }
}
