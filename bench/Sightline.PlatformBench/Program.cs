using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Sightline.PlatformBench;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Storage;

// Leaderboard reads on one board of N scores (default 1 000 000), on SQLite and, when given a
// connection string, on PostgreSQL as well:
//   dotnet run -c Release --project bench/Sightline.PlatformBench [-- N [iterations]] [--postgres CONNECTION]
// or SIGHTLINE_BENCH_POSTGRES=CONNECTION. The role needs CREATEDB: the run makes a database of its
// own there and drops it afterwards. Prints the median and the 90th percentile of each read, in ms.
// With --submissions [iterations] it times score submissions through the service instead, with and
// without replays (see SubmissionBench).
//   dotnet run -c Release --project bench/Sightline.PlatformBench -- --client [iterations]
// measures the game's side instead: the embedded service's start and leaderboard calls through the
// HTTP client on loopback (see ClientBench).
//   dotnet run -c Release --project bench/Sightline.PlatformBench -- --verify
// times the service's replay verifier on recorded 60 s games at 240 fps (see GameVerifierBench).
//   dotnet run -c Release --project bench/Sightline.PlatformBench -- --panel [players [loads]]
// times a leaderboard page load end to end: the in-game panel on a headless game host, the client,
// and the embedded service with a board of that many players (see PanelBench).
if (args.Length > 0 && args[0] == "--verify")
{
    GameVerifierBench.Run();
    return;
}
if (args.Length > 0 && args[0] == "--client")
{
    await ClientBench.RunAsync(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "--panel")
{
    await PanelBench.RunAsync(args[1..]);
    return;
}
var positional = new List<string>();
string? postgres = Environment.GetEnvironmentVariable("SIGHTLINE_BENCH_POSTGRES") is { Length: > 0 } fromEnv ? fromEnv : null;
bool submissions = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--postgres" && i + 1 < args.Length) postgres = args[++i];
    else if (args[i] == "--submissions") submissions = true;
    else positional.Add(args[i]);
}
if (submissions)
{
    int rounds = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 500;
    await SubmissionBench.RunAsync(rounds, null);
    if (postgres is not null)
    {
        string db = "sightline_bench_" + Guid.NewGuid().ToString("N");
        using NpgsqlDataSource server = NpgsqlDataSource.Create(postgres);
        Admin(server, $"CREATE DATABASE \"{db}\"");
        try
        {
            await SubmissionBench.RunAsync(rounds, new NpgsqlConnectionStringBuilder(postgres) { Database = db }.ConnectionString);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            Admin(server, $"DROP DATABASE IF EXISTS \"{db}\" WITH (FORCE)");
        }
    }
    return;
}
int count = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 1_000_000;
int iterations = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 200;
const string Board = "AimTrainer";

string dir = Path.Combine(Path.GetTempPath(), "sightline-platform-bench-" + Guid.NewGuid().ToString("N"));
try
{
    using (PlatformDatabase sqlite = PlatformDatabase.Sqlite(Path.Combine(dir, "platform.db")))
        await Run(sqlite, FillSqlite);
}
finally
{
    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
}

if (postgres is not null)
{
    string name = "sightline_bench_" + Guid.NewGuid().ToString("N");
    using NpgsqlDataSource admin = NpgsqlDataSource.Create(postgres);
    Admin(admin, $"CREATE DATABASE \"{name}\"");
    try
    {
        string own = new NpgsqlConnectionStringBuilder(postgres) { Database = name }.ConnectionString;
        using PlatformDatabase pg = PlatformDatabase.PostgreSql(own);
        await Run(pg, FillPostgreSql);
    }
    finally
    {
        Admin(admin, $"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)");
    }
}

async Task Run(PlatformDatabase db, Func<PlatformDatabase, int, Task> fill)
{
    Console.WriteLine($"== {db.Dialect.Engine}");
    await db.ApplySchemaAsync([new LeaderboardSchema()]);
    var store = new LeaderboardStore(db, TimeProvider.System);
    var tokens = new PageTokenCodec("bench-page-token-key-0123456789"u8.ToArray());

    var filling = Stopwatch.StartNew();
    await fill(db, count);
    Console.WriteLine($"filled {count:N0} scores in {filling.Elapsed.TotalSeconds:F1} s");
    // The scores went in by bulk insert, past the store; applying the schema again builds their rank buckets.
    var rebuild = Stopwatch.StartNew();
    await db.ApplySchemaAsync([new LeaderboardSchema()]);
    Console.WriteLine($"built the rank buckets in {rebuild.Elapsed.TotalSeconds:F1} s");
    if (db.Dialect is PostgreSqlDialect)
    {
        // What autovacuum does soon after a bulk load: planner statistics, and the visibility map
        // that lets the tie counts read the rank index alone.
        await using DbConnection c = await db.OpenAsync(default);
        using DbCommand vacuum = c.Command(null, "VACUUM ANALYZE leaderboard_scores, leaderboard_rank_buckets");
        vacuum.CommandTimeout = 0;
        vacuum.ExecuteNonQuery();
    }

    // The token a client holds after paging down to rank 500 000 (or the middle of a smaller board).
    long middle = count / 2;
    PageCursor deep = await CursorAtRank(db, middle - 1);
    string deepToken = tokens.Encode(deep);
    var random = new Random(7);

    await Report("first page (25)", async () => (await store.LoadPageAsync(Board, null, 25, default)).Entries.Count);
    await Report($"page at rank {middle:N0} by token", async () =>
    {
        if (!tokens.TryDecode(deepToken, Board, out PageCursor c)) throw new InvalidOperationException("token");
        ScorePage page = await store.LoadPageAsync(Board, c, 25, default);
        if (page.Entries[0].Rank != middle) throw new InvalidOperationException($"rank {page.Entries[0].Rank}");
        return page.Entries.Count;
    });
    await Report("own entry with rank (random player)", async () => (await store.LoadEntryAsync(Board, random.NextInt64(1, count + 1), default))!.Rank);
    await Report("own entry with rank (middle player)", async () => (await store.LoadEntryAsync(Board, deep.UserId, default))!.Rank);
    await Report("centred window (10, random player)", async () =>
        (await store.LoadCentredAsync(Board, random.NextInt64(1, count + 1), 10, default)).Entries.Count);
}

async Task Report(string name, Func<Task<long>> run)
{
    for (int i = 0; i < 5; i++) await run(); // warm the page cache and the statement paths
    var samples = new double[iterations];
    for (int i = 0; i < iterations; i++)
    {
        long start = Stopwatch.GetTimestamp();
        await run();
        samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(samples);
    Console.WriteLine($"{name,-40} median {samples[iterations / 2],8:F3} ms   p90 {samples[iterations * 9 / 10],8:F3} ms");
}

// The same board on both engines: scores in 0..200 000 so that ties are common, as on a real board.
static IEnumerable<(long User, long Score, long At)> Scores(int count)
{
    var random = new Random(1);
    long t0 = 1_800_000_000_000;
    for (int i = 1; i <= count; i++) yield return (i, random.Next(0, 200_001), t0 + random.Next(0, 86_400_000));
}

// The fills are set-up, not measured: one connection and plain calls.
static async Task FillSqlite(PlatformDatabase db, int count)
{
    await using DbConnection c = await db.OpenAsync(default);
    await using DbTransaction tx = await db.BeginWriteAsync(c, default);
    using var cmd = (SqliteCommand)c.Command(tx, """
        INSERT INTO leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url)
        VALUES (@board, @user, @score, @at, @open, @union, @nick, '')
        """);
    cmd.Parameters.AddWithValue("@board", "AimTrainer");
    SqliteParameter user = cmd.Parameters.Add("@user", SqliteType.Integer);
    SqliteParameter score = cmd.Parameters.Add("@score", SqliteType.Integer);
    SqliteParameter at = cmd.Parameters.Add("@at", SqliteType.Integer);
    SqliteParameter open = cmd.Parameters.Add("@open", SqliteType.Text);
    SqliteParameter union = cmd.Parameters.Add("@union", SqliteType.Text);
    SqliteParameter nick = cmd.Parameters.Add("@nick", SqliteType.Text);
    cmd.Prepare();
    foreach ((long u, long s, long a) in Scores(count))
    {
        user.Value = u;
        score.Value = s;
        at.Value = a;
        open.Value = "open-" + u;
        union.Value = "union-" + u;
        nick.Value = "玩家" + u;
        cmd.ExecuteNonQuery();
    }
    tx.Commit();
}

static async Task FillPostgreSql(PlatformDatabase db, int count)
{
    await using var c = (NpgsqlConnection)await db.OpenAsync(default);
    using NpgsqlBinaryImporter copy = c.BeginBinaryImport(
        "COPY leaderboard_scores (board_id, user_id, score, achieved_at, open_id, union_id, nickname, avatar_url) FROM STDIN (FORMAT BINARY)");
    foreach ((long u, long s, long a) in Scores(count))
    {
        copy.StartRow();
        copy.Write("AimTrainer", NpgsqlDbType.Text);
        copy.Write(u, NpgsqlDbType.Bigint);
        copy.Write(s, NpgsqlDbType.Bigint);
        copy.Write(a, NpgsqlDbType.Bigint);
        copy.Write("open-" + u, NpgsqlDbType.Text);
        copy.Write("union-" + u, NpgsqlDbType.Text);
        copy.Write("玩家" + u, NpgsqlDbType.Text);
        copy.Write("", NpgsqlDbType.Text);
    }
    copy.Complete();
}

static async Task<PageCursor> CursorAtRank(PlatformDatabase db, long rank)
{
    await using DbConnection c = await db.OpenAsync(default);
    using DbCommand cmd = c.Command(null,
        "SELECT score, achieved_at, user_id FROM leaderboard_scores WHERE board_id = 'AimTrainer' ORDER BY score DESC, achieved_at ASC, user_id ASC LIMIT 1 OFFSET @skip");
    cmd.AddParameter("@skip", rank - 1);
    using DbDataReader r = cmd.ExecuteReader();
    r.Read();
    return new PageCursor("AimTrainer", r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
}

static void Admin(NpgsqlDataSource admin, string sql)
{
    // A database name cannot be a parameter; it is a prefix and hex digits only.
    using NpgsqlConnection c = admin.OpenConnection();
    using var cmd = new NpgsqlCommand(sql, c);
    cmd.ExecuteNonQuery();
}
