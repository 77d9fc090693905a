using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Storage;

// Leaderboard reads on one SQLite board of N scores (default 1 000 000):
//   dotnet run -c Release --project bench/Sightline.PlatformBench [-- N [iterations]]
// Prints the median and the 90th percentile of each read, in milliseconds.
int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
int iterations = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200;
const string Board = "AimTrainer";

string dir = Path.Combine(Path.GetTempPath(), "sightline-platform-bench-" + Guid.NewGuid().ToString("N"));
try
{
    var db = new PlatformDatabase(Path.Combine(dir, "platform.db"));
    db.ApplySchema([new LeaderboardSchema()]);
    var store = new LeaderboardStore(db, TimeProvider.System);
    var tokens = new PageTokenCodec("bench-page-token-key-0123456789"u8.ToArray());

    var fill = Stopwatch.StartNew();
    Fill(db, count);
    Console.WriteLine($"filled {count:N0} scores in {fill.Elapsed.TotalSeconds:F1} s");
    // The scores went in by bulk insert, past the store; applying the schema again builds their rank buckets.
    var rebuild = Stopwatch.StartNew();
    db.ApplySchema([new LeaderboardSchema()]);
    Console.WriteLine($"built the rank buckets in {rebuild.Elapsed.TotalSeconds:F1} s");

    // The token a client holds after paging down to rank 500 000 (or the middle of a smaller board).
    long middle = count / 2;
    PageCursor deep = CursorAtRank(db, middle - 1);
    string deepToken = tokens.Encode(deep);
    var random = new Random(7);

    Report("first page (25)", iterations, () => store.LoadPage(Board, null, 25).Entries.Count);
    Report($"page at rank {middle:N0} by token", iterations, () =>
    {
        if (!tokens.TryDecode(deepToken, Board, out PageCursor c)) throw new InvalidOperationException("token");
        ScorePage page = store.LoadPage(Board, c, 25);
        if (page.Entries[0].Rank != middle) throw new InvalidOperationException($"rank {page.Entries[0].Rank}");
        return page.Entries.Count;
    });
    Report("own entry with rank (random player)", iterations, () => store.LoadEntry(Board, random.NextInt64(1, count + 1))!.Rank);
    Report("own entry with rank (middle player)", iterations, () => store.LoadEntry(Board, deep.UserId)!.Rank);
    Report("centred window (10, random player)", iterations, () => store.LoadCentred(Board, random.NextInt64(1, count + 1), 10).Entries.Count);
}
finally
{
    SqliteConnection.ClearAllPools();
    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
}

static void Fill(PlatformDatabase db, int count)
{
    var random = new Random(1);
    using SqliteConnection c = db.Open();
    using SqliteTransaction tx = c.BeginTransaction();
    using SqliteCommand cmd = c.CreateCommand();
    cmd.Transaction = tx;
    cmd.CommandText = """
        INSERT INTO leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url)
        VALUES ($board, $user, $score, $at, $open, $union, $nick, '')
        """;
    SqliteParameter board = cmd.Parameters.Add("$board", SqliteType.Text);
    SqliteParameter user = cmd.Parameters.Add("$user", SqliteType.Integer);
    SqliteParameter score = cmd.Parameters.Add("$score", SqliteType.Integer);
    SqliteParameter at = cmd.Parameters.Add("$at", SqliteType.Integer);
    SqliteParameter open = cmd.Parameters.Add("$open", SqliteType.Text);
    SqliteParameter union = cmd.Parameters.Add("$union", SqliteType.Text);
    SqliteParameter nick = cmd.Parameters.Add("$nick", SqliteType.Text);
    board.Value = "AimTrainer";
    cmd.Prepare();
    long t0 = 1_800_000_000_000;
    for (int i = 1; i <= count; i++)
    {
        user.Value = (long)i;
        // Scores in 0..200 000 so that ties are common, as on a real board.
        score.Value = (long)random.Next(0, 200_001);
        at.Value = t0 + random.Next(0, 86_400_000);
        open.Value = "open-" + i;
        union.Value = "union-" + i;
        nick.Value = "玩家" + i;
        cmd.ExecuteNonQuery();
    }
    tx.Commit();
}

static PageCursor CursorAtRank(PlatformDatabase db, long rank)
{
    using SqliteConnection c = db.Open();
    using SqliteCommand cmd = c.CreateCommand();
    cmd.CommandText = "SELECT score, achieved_at, user_id FROM leaderboard_scores WHERE board_id = 'AimTrainer' ORDER BY score DESC, achieved_at ASC, user_id ASC LIMIT 1 OFFSET $skip";
    cmd.Parameters.AddWithValue("$skip", rank - 1);
    using SqliteDataReader r = cmd.ExecuteReader();
    r.Read();
    return new PageCursor("AimTrainer", r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
}

static void Report(string name, int iterations, Func<long> run)
{
    for (int i = 0; i < 5; i++) run(); // warm the page cache and the statement paths
    var samples = new double[iterations];
    for (int i = 0; i < iterations; i++)
    {
        long start = Stopwatch.GetTimestamp();
        run();
        samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(samples);
    Console.WriteLine($"{name,-40} median {samples[iterations / 2],8:F3} ms   p90 {samples[iterations * 9 / 10],8:F3} ms");
}
