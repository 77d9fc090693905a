using System.Diagnostics;
using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Platform;
using Sightline.PlatformClient;

namespace Sightline.PlatformBench;

/// <summary>
/// The game's side of the platform, end to end on loopback: how long the embedded service takes to
/// listen (the first start in the process is the one a player's game makes; later ones show the
/// part that is not start-up compilation), and leaderboard calls through <see cref="HttpPlatformClient"/>
/// against it: the first page, the next page by token and the player's own entry, each the median
/// and 95th percentile of many calls, in ms.
/// </summary>
public static class ClientBench
{
    private const int Players = 30;
    private const int Starts = 5;

    public static async Task RunAsync(string[] args)
    {
        int iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        string root = Directory.CreateTempSubdirectory("sightline-client-bench-").FullName;
        using var host = new GameHost();
        try
        {
            var starts = new List<double>();
            for (int i = 0; i < Starts - 1; i++)
            {
                using EmbeddedPlatformService service = New(root, i);
                starts.Add(await TimeStartAsync(service));
            }
            using EmbeddedPlatformService measured = New(root, Starts);
            starts.Add(await TimeStartAsync(measured));
            Console.WriteLine($"embedded service start: first {starts[0]:F0} ms, later starts median {Median(starts.Skip(1).ToList()):F0} ms " +
                              $"({string.Join(", ", starts.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))})");

            using var client = new HttpPlatformClient(new HttpPlatformClientOptions
            {
                ServiceAddress = measured.Address,
                DataDirectory = Path.Combine(root, "game"),
                MainThread = host.Sync,
                Log = host.Log,
            });
            long initialising = Stopwatch.GetTimestamp();
            await client.InitialiseAsync(new PlatformInitOptions(measured.ClientId, measured.ClientToken, 0, false, true, false));
            Console.WriteLine($"first call of a new client (initialise): {Stopwatch.GetElapsedTime(initialising).TotalMilliseconds:F0} ms");
            var filling = Stopwatch.StartNew();
            for (int i = 0; i < Players; i++)
            {
                await client.SignUpAsync(new PlatformSignUp($"bench{i:000}", "bench password 1", $"玩家{i}"), ["public_profile"]);
                await client.SubmitScoresAsync([new ScoreSubmission("AimTrainer", 1000 + i * 7)]);
            }
            Console.WriteLine($"{Players} players signed up and submitted in {filling.Elapsed.TotalSeconds:F1} s");

            string next = (await client.LoadScoresAsync("AimTrainer", "", null, null))!.NextPageToken!;
            await Report("first page (25) through the client", iterations, async () => (await client.LoadScoresAsync("AimTrainer", "", null, null))!.Scores!.Count);
            await Report("next page by token through the client", iterations, async () => (await client.LoadScoresAsync("AimTrainer", "", next, null))!.Scores!.Count);
            await Report("own entry (signed in) through the client", iterations, async () => (await client.LoadMyScoreAsync("AimTrainer", "", null))!.Score!.Rank ?? 0);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static EmbeddedPlatformService New(string root, int i) =>
        new(Path.Combine(root, "service" + i.ToString(CultureInfo.InvariantCulture)), (_, line) => Console.Error.WriteLine(line),
            // One bench client makes more sign-ins and calls a minute than any player.
            ["--Platform:Limits:CredentialRequestsPerMinute=100000", "--Platform:Limits:RequestsPerAddress=1000000", "--Platform:Limits:RequestsPerAccount=1000000"]);

    private static async Task<double> TimeStartAsync(EmbeddedPlatformService service)
    {
        long start = Stopwatch.GetTimestamp();
        service.Start();
        await service.Address;
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static async Task Report(string name, int iterations, Func<Task<long>> run)
    {
        for (int i = 0; i < 20; i++) await run(); // connections, statement paths, JIT
        var samples = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (await run() <= 0) throw new InvalidOperationException(name + ": empty answer");
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        Console.WriteLine($"{name,-42} median {samples[iterations / 2],7:F3} ms   p95 {samples[iterations * 95 / 100],7:F3} ms");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
