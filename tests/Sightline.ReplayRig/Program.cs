using System.Globalization;
using System.Text;
using Sightline.Game.Replays;

// Replays each file given, in this process, and prints one line per file:
//   FILE <tab> leaderboard score <tab> frames <tab> every frame's state hash (hex, comma-separated)
// or FILE <tab> error <tab> reason. A test runs it in separate processes and compares the lines
// with what the recording saw, so nothing of the recording process can leak into the replay.
int failures = 0;
foreach (string path in args)
{
    var hashes = new StringBuilder();
    try
    {
        ReplayVerdict verdict = ReplayVerifier.Trace(File.ReadAllBytes(path), (frame, host) =>
        {
            if (hashes.Length > 0) hashes.Append(',');
            hashes.Append(ReplayStateHash.Compute(host).ToString("x16", CultureInfo.InvariantCulture));
        }, CancellationToken.None);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}\t{verdict.Score}\t{verdict.Frames}\t{hashes}"));
    }
    catch (ReplayFormatException ex)
    {
        Console.WriteLine($"{path}\terror\t{ex.Error}");
        failures++;
    }
}
return failures == 0 ? 0 : 1;
