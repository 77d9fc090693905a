/*
 * Builds the older table by hand with one entry in it, applies the current schema twice, and then
 * works through LeaderboardStore to show that the old entry survived and can be improved. Storage
 * and database belong to one test instance, and the derived class decides the engine.
 */
using System.Data.Common;
using Sightline.PlatformServer.Leaderboards;
using Sightline.PlatformServer.Storage;
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

/// <summary>The leaderboard schema applied to a database made before entries could be verified, on each storage engine.</summary>
public abstract class LeaderboardSchemaTests : IDisposable
{
    private readonly TestStorage _storage;
    private readonly PlatformDatabase _db;

    protected LeaderboardSchemaTests()
    {
        // The running class's own type selects the engine, so a derived class needs no code.
        _storage = TestStorage.Create(TestStorage.EngineOf(GetType()));
        _db = _storage.OpenDatabase();
    }

    public void Dispose()
    {
        _db.Dispose();
        _storage.Dispose();
    }

    [StorageFact]
    public async Task A_board_made_before_replays_gains_the_verified_flag_and_keeps_its_entries_as_unverified()
    {
        // This table has no column for verification, which is what the schema must add without
        // losing the row.
        await using (DbConnection c = await _db.OpenAsync(default))
        await using (DbCommand old = c.Command(null, """
            CREATE TABLE leaderboard_scores (
                board_id TEXT NOT NULL, user_id BIGINT NOT NULL, score BIGINT NOT NULL, achieved_at BIGINT NOT NULL,
                open_id TEXT NOT NULL, union_id TEXT NOT NULL, nickname TEXT NOT NULL, avatar_url TEXT NOT NULL,
                PRIMARY KEY (board_id, user_id));
            INSERT INTO leaderboard_scores VALUES ('AimTrainer', 1, 900, 1800000000000, 'open-1', 'union-1', '玩家1', '');
            """))
            await old.ExecuteNonQueryAsync();

        await _db.ApplySchemaAsync([new LeaderboardSchema()]);
        await _db.ApplySchemaAsync([new LeaderboardSchema()]); // and again, as at every start

        var store = new LeaderboardStore(_db, new BoardsHost.SteppingClock());
        RankedScore before = (await store.LoadEntryAsync("AimTrainer", 1, default))!;
        // Score and rank are as before the upgrade, and the flag reads false for an entry that
        // never had it.
        Assert.Equal((900L, 1L, false), (before.Score, before.Rank, before.Verified));
        // 901 beats the old 900 by one, so it replaces the entry, and the bytes given with it make
        // it verified.
        SubmitOutcome verified = (await store.SubmitAsync(BoardsHost.TestSessions.Default(1), [("AimTrainer", 901L, (byte[]?)[1, 2, 3])], default))[0];
        Assert.Equal((true, true), (verified.NewBest, verified.Verified));
        Assert.Equal([1, 2, 3], await store.LoadReplayAsync("AimTrainer", "open-1", default));
    }
}
