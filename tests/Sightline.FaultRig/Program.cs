using System.Globalization;
using Sightline.FaultRig;

// The records' fault rig: the child the kill campaign kills, and the two campaigns.
//   child DIR                      play and save games in DIR until killed
//   kills [--kills N] [--seed S]   kill a child N times (default 1000) and check every acknowledged game
//   fuzz [--inputs N] [--seed S]   feed both parsers N generated inputs each (default 100 000)
string command = args.Length > 0 ? args[0] : "";
string? Option(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

switch (command)
{
    case "child":
        return RecordSavingChild.Run(args[1]);
    case "kills":
    {
        int kills = int.Parse(Option("--kills") ?? "1000", CultureInfo.InvariantCulture);
        int seed = int.Parse(Option("--seed") ?? "1", CultureInfo.InvariantCulture);
        string dir = Path.Combine(Path.GetTempPath(), "sightline-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            KillCampaign.Result r = new KillCampaign(dir, seed).Run(kills, Console.WriteLine);
            foreach (string p in r.Problems.Take(20)) Console.WriteLine(p);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} kills in {1:F1} s: {2} acknowledged games, {3} games stored; {4} acknowledged games lost, {5} unreadable files, {6} damaged loads",
                r.Kills, r.Elapsed.TotalSeconds, r.AcknowledgedGames, r.StoredGames, r.LostGames, r.UnreadableFiles, r.DamagedLoads));
            return r.Problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
    case "fuzz":
    {
        long inputs = long.Parse(Option("--inputs") ?? "100000", CultureInfo.InvariantCulture);
        string? seed = Option("--seed");
        // One thread, so the slowest input's time is its own and not a neighbour's.
        ParserFuzz.Result prefs = ParserFuzz.PreferenceFiles(inputs, seed, threads: 1);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "preferences loader: {0} inputs in {1:F1} s, no exception, data usable; slowest input {2:F2} ms",
            prefs.Inputs, prefs.Elapsed.TotalSeconds, prefs.Slowest.TotalMilliseconds));
        ParserFuzz.Result records = ParserFuzz.RecordTexts(inputs, seed, threads: 1);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "record loader: {0} inputs in {1:F1} s, no exception, data usable; slowest input {2:F2} ms",
            records.Inputs, records.Elapsed.TotalSeconds, records.Slowest.TotalMilliseconds));
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: Sightline.FaultRig child DIR | kills [--kills N] [--seed S] | fuzz [--inputs N] [--seed S]");
        return 64;
}
