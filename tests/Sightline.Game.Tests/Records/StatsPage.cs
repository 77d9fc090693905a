/*
 * Builds a statistics page, its nine cards and a record store on one test host, so that tests can
 * record games and read back what the cards show. The constructor sets the time, then builds the
 * store, then the page, and each optional callback runs after the default wiring. Store and page
 * both read their clock from the settable Now. Tests add games through Game, look at cards through
 * Card and Shown, and dispose the object to release the host.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Records;
using Sightline.Game.Widgets;
using Sightline.TestSupport;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Tests.Records;

/// <summary>
/// A statistics page on a headless host: the record store (filled through its own recording
/// path, so the cap and the stamps are the real ones), nine cards with all three labels, and
/// the page with a fixed "now".
/// </summary>
internal sealed class StatsPage : IDisposable
{
    public StatsPage(DateTime now, Action<ScoreRecordSystem>? configureStore = null, Action<LobbyTrainingStats>? configure = null,
        TrendDataType? cardWithoutCaption = null, TrendDataType? missingCard = null)
    {
        Now = now;
        Store = T.Build(() => new GameObject("ScoreRecordSystem").AddComponent<ScoreRecordSystem>(s =>
        {
            // The lambda reads Now at each call, so a test that sets Now later moves the time of
            // the store, and likewise of the page. It is set before configureStore runs, so a test
            // can still replace it.
            s.Clock = () => Now;
            configureStore?.Invoke(s);
        }));
        Page = T.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            // The index is the numeric TrendDataType value, and the assignments to the page below
            // rely on the same order: cards[0] is training time, cards[8] is kills.
            var cards = new DataItem?[9];
            for (int i = 0; i < cards.Length; i++)
            {
                var type = (TrendDataType)i;
                // A skipped card leaves null at its index, and the page then gets null for that
                // field.
                if (type == missingCard) continue;
                RectTransform rt = UiBuilder.CreateRect(canvas, "Card" + type);
                Text score = UiBuilder.Label(rt, "", name: "Score");
                Text diff = UiBuilder.Label(rt, "", name: "Diff");
                Text? caption = type == cardWithoutCaption ? null : UiBuilder.Label(rt, "", name: "Caption");
                cards[i] = rt.GameObject.AddComponent<DataItem>(d =>
                {
                    d.scoreText = score;
                    d.scoreDiffText = diff;
                    d.unitText = caption;
                    d.dataName = "卡" + i;
                    // Deliberately wrong: the page sets each card's type when it registers it.
                    d.dataType = TrendDataType.Kills;
                });
            }
            return new GameObject("LobbyTrainingStats").AddComponent<LobbyTrainingStats>(p =>
            {
                p.Clock = () => Now;
                p.trainingTimeDataItem = cards[0];
                p.avgScoreDataItem = cards[1];
                p.accuracyDataItem = cards[2];
                p.hitsDataItem = cards[3];
                p.shotsDataItem = cards[4];
                p.avgReactionTimeDataItem = cards[5];
                p.fastestReactionTimeDataItem = cards[6];
                p.headshotRateDataItem = cards[7];
                p.killsDataItem = cards[8];
                configure?.Invoke(p);
            });
        });
    }

    public TestHost T { get; } = new();
    public DateTime Now { get; set; }
    public ScoreRecordSystem Store { get; }
    public LobbyTrainingStats Page { get; }

    public DataItem Card(TrendDataType type) => Page.CardOf(type)!;

    /// <summary>The card's value text and its change text, or null for a hidden change.</summary>
    public (string Value, string? Change) Shown(TrendDataType type)
    {
        DataItem card = Card(type);
        Text diff = card.scoreDiffText!;
        // A hidden change label may still hold text, so its active flag decides: null means
        // hidden, while an empty string means shown but blank.
        return (card.scoreText!.Value, diff.GameObject.ActiveSelf ? diff.Value : null);
    }

    /// <summary>
    /// Records one game and returns this page for chaining. It steps no frame itself.
    /// </summary>
    public StatsPage Game(DateTime when, GameModeType mode = GameModeType.AimTrainer, float score = 0f, float duration = 60f,
        int shots = 0, int hits = 0, int headshots = 0, int kills = 0, float avgReaction = 0f, float fastestReaction = 0f)
    {
        T.Host.MakeCurrent();
        // Misses are derived, so 10 shots with 8 hits pass 2.
        Store.RecordGameResultWithTime(mode, score, shots, hits, shots - hits, duration, avgReaction, fastestReaction, when, headshots, 0f, kills);
        return this;
    }

    public void Dispose() => T.Dispose();
}
