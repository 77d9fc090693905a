/*
 * Checks that a DataItem card turns a current and a previous value into a value label and a
 * signed, coloured change label, and that a tap reaches the sound, the log and the subscribers.
 * Card builds one with optional labels and button. InitData fills the labels at once, so the label
 * tests need no frame, while the tap test steps the host to let the card and the audio run.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Tests.Audio;
using Sightline.Game.Widgets;
using Sightline.TestSupport;
using TrendDataType = Sightline.Game.Widgets.DataItem.TrendDataType;

namespace Sightline.Game.Tests.Widgets;

public sealed class DataItemTests
{
    /// <summary>
    /// The button is put on the card's own object before DataItem is added and is not wired here,
    /// because the card connects itself to it.
    /// </summary>
    private static DataItem Card(TestHost t, bool withDiff = true, bool withScore = true, bool withButton = false) =>
        t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            RectTransform rt = UiBuilder.CreateRect(canvas, "Card");
            if (withButton) rt.GameObject.AddComponent<Button>();
            Text? score = withScore ? UiBuilder.Label(rt, "", name: "Score") : null;
            Text? diff = withDiff ? UiBuilder.Label(rt, "", name: "Diff") : null;
            return rt.GameObject.AddComponent<DataItem>(d =>
            {
                d.scoreText = score;
                d.scoreDiffText = diff;
                d.dataName = "命中率";
                d.dataType = TrendDataType.Accuracy;
            });
        });

    /// <summary>
    /// The change is current - last, for example 75.5 - 80.0 = -4.5, with an explicit plus when
    /// positive and no unit. The lowerIsBetter flag flips the colour and leaves the sign alone:
    /// -0.050 is better in row two, -4.5 is worse in row three.
    /// </summary>
    public static TheoryData<float, float, string, bool, string, string, Color> Changes => new()
    {
        { 0.300f, 0.250f, "F3", true, "0.300s", "+0.050", DataItem.WorseColor },
        { 0.250f, 0.300f, "F3", true, "0.250s", "-0.050", DataItem.BetterColor },
        { 75.5f, 80.0f, "F1", false, "75.5s", "-4.5", DataItem.WorseColor },
        { 80.0f, 75.5f, "F1", false, "80.0s", "+4.5", DataItem.BetterColor },
        { 12f, 10f, "F0", false, "12s", "+2", DataItem.BetterColor },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_change_is_green_when_better_and_red_when_worse(float current, float last, string format, bool lowerIsBetter,
        string valueText, string diffText, Color colour)
    {
        using var t = new TestHost();
        DataItem card = Card(t);

        card.InitData(current, last, "s", format, lowerIsBetter);

        Assert.Equal(valueText, card.scoreText!.Value);
        Assert.True(card.scoreDiffText!.GameObject.ActiveSelf);
        Assert.Equal(diffText, card.scoreDiffText.Value);
        Assert.Equal(colour, card.scoreDiffText.Color);
    }

    [Fact]
    public void An_equal_or_missing_previous_value_hides_the_change()
    {
        using var t = new TestHost();
        DataItem card = Card(t);
        // Show a change first, so that the hidden label below results from the second call and not
        // from a starting state.
        card.InitData(5f, 3f, "%", "F0", false);

        // Equal values still write the text and colour before hiding the label, so no stale "+2"
        // remains in it.
        card.InitData(5f, 5f, "%", "F0", false);
        Assert.False(card.scoreDiffText!.GameObject.ActiveSelf);
        Assert.Equal(("0", DataItem.UnchangedColor), (card.scoreDiffText.Value, card.scoreDiffText.Color));

        card.InitData(5f, 3f, "%", "F0", false);
        Assert.True(card.scoreDiffText.GameObject.ActiveSelf);

        card.InitData(7.25f, null, "次", "F2", false);
        Assert.False(card.scoreDiffText.GameObject.ActiveSelf);
        Assert.Equal("7.25次", card.scoreText!.Value);
    }

    [Fact]
    public void Missing_labels_are_skipped_and_no_format_falls_back_to_the_cards_own()
    {
        using var t = new TestHost();
        DataItem noDiff = Card(t, withDiff: false);
        noDiff.format = "F1";
        // No format is passed, so the card's "F1" applies and 2.26 becomes 2.3. There is a change
        // of 1.26 but no label to show it, which must not throw.
        noDiff.InitData(2.26f, 1f, "s");
        Assert.Equal("2.3s", noDiff.scoreText!.Value);

        DataItem noScore = Card(t, withScore: false);
        noScore.InitData(3f, 1f, "", "F0", false);
        Assert.Equal("+2", noScore.scoreDiffText!.Value);
    }

    [Fact]
    public void A_tap_plays_the_click_tells_the_owner_and_logs_even_without_a_subscriber()
    {
        using var t = new TestHost();
        var voices = new VoiceLog(t.Host);
        // The click is played through this manager, so it has to exist before the tap.
        t.Build(() => new GameObject("FX").AddComponent<FXAudioManager>(m => m.uiClickSound = TestClips.Tone("click", 0.05f)));
        DataItem card = Card(t, withButton: true);
        t.Step();

        // Through the card's own button, with no subscriber.
        card.GetComponent<Button>()!.OnClick.Invoke();
        t.Step();
        Assert.Single(voices.Of("click"));
        Assert.True(t.LogContains("[DataItem] Clicked: Accuracy"));

        var taps = new List<(TrendDataType, string)>();
        // Subscribing only after the first tap leaves exactly one entry to expect, the one from
        // Click.
        card.OnTrendDataClicked += (type, name) => taps.Add((type, name));
        card.Click();
        Assert.Equal([(TrendDataType.Accuracy, "命中率")], taps);
    }
}
