/*
 * Pins the numbers and texts of the game modes and the JSON shape of a game record. Both tests
 * compare against literals, so a renumbered mode or a renamed, added or reordered record field
 * fails here. The record goes out to JSON and back with the serializer's default options, which
 * leaves the choice and order of fields to the record type itself.
 */
using System.Text.Json;
using Sightline.Game.Core;
using Sightline.Game.Records;

namespace Sightline.Game.Tests.Core;

public sealed class GameModeTypeAndRecordTests
{
    [Theory]
    [InlineData(GameModeType.AimTrainer, 0, "AimTrainer", "定位练习")]
    [InlineData(GameModeType.MultiTarget, 1, "MultiTarget", "多目标")]
    [InlineData(GameModeType.TrackingPractice, 2, "TrackingPractice", "跟枪练习")]
    public void Mode_values_names_and_display_names(GameModeType mode, int value, string name, string display)
    {
        // A record stores its mode as this integer, so renumbering would make JSON already written
        // read back as a different mode.
        Assert.Equal(value, (int)mode);
        Assert.Equal(name, mode.ToString());
        Assert.Equal(display, mode.GetDisplayName());
    }

    [Fact]
    public void A_record_serialises_its_fields_in_order_with_the_mode_as_an_integer_and_no_play_time_value()
    {
        var record = new GameRecord
        {
            modeType = GameModeType.TrackingPractice, score = 120.5f, shots = 10, hits = 8, misses = 2, accuracy = 80f,
            duration = 60f, averageReactionTime = 0.4f, fastestReactionTime = 0.2f, headshots = 3, headshotRate = 37.5f,
            kills = 4, playTimeString = "2025-03-01T10:20:30.0000000+08:00", playTime = new DateTime(2025, 3, 1),
        };

        string json = JsonSerializer.Serialize(record);

        using JsonDocument doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(["modeType", "score", "shots", "hits", "misses", "accuracy", "duration", "averageReactionTime",
            "fastestReactionTime", "headshots", "headshotRate", "kills", "playTimeString"], names);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("modeType").ValueKind);
        Assert.Equal(2, doc.RootElement.GetProperty("modeType").GetInt32());

        GameRecord back = JsonSerializer.Deserialize<GameRecord>(json)!;
        Assert.Equal((record.modeType, record.score, record.headshotRate, record.playTimeString),
            (back.modeType, back.score, back.headshotRate, back.playTimeString));
        // The record had a playTime of 1 March 2025, but the JSON leaves it out, so it comes back
        // as the default and only playTimeString carries the time.
        Assert.Equal(default, back.playTime);
    }
}
