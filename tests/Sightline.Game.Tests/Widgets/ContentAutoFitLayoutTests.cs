/*
 * Checks the sizes ContentAutoFitLayout gives to the items of a content rectangle: following the
 * content's height or width, keeping a ratio, taking off padding, and choosing when to adjust. The
 * Build helper makes a canvas, a content rectangle and its items inside a TestHost, and attaches
 * the layout last. A test then lets frames pass with Step, because the first adjustment happens in
 * a frame and not when the component is added. Changes made between Build and the first Step
 * therefore still count for that adjustment, while ForceRefresh and AdjustItems act at once.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Widgets;

public sealed class ContentAutoFitLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no host, canvas or log line
    /// carries over from one case to the next.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed record Area(ContentAutoFitLayout Fit, RectTransform Content, RectTransform[] Items);

    /// <summary>A content area of <paramref name="size"/> with one child per entry of <paramref name="items"/>.</summary>
    private Area Build(Vector2 size, Vector2[] items, Action<ContentAutoFitLayout>? configure = null, Action<RectTransform>? decorate = null)
    {
        // The order matters: decorate and the items come before the layout, so padding groups and
        // children are in place when it first runs. Configure goes through AddComponent, which
        // sets flags such as adjustOnStart before the first adjustment reads them.
        return _t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            RectTransform content = UiBuilder.CreateRect(canvas, "Content");
            content.SizeDelta = size;
            decorate?.Invoke(content);
            var children = new RectTransform[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                children[i] = UiBuilder.CreateRect(content, "Item" + i);
                children[i].SizeDelta = items[i];
            }
            return new Area(content.GameObject.AddComponent<ContentAutoFitLayout>(configure), content, children);
        });
    }

    private static Vector2 SizeOf(RectTransform rt) => rt.Rect.Size;

    [Fact]
    public void Keeping_the_first_items_ratio_sizes_every_item_to_the_content_height()
    {
        // The first item gives 200 / 100 = 2, so each item becomes 300 high and 300 * 2 = 600
        // wide. The other items' own ratios, 1 and 0.025, play no part.
        Area a = Build(new Vector2(1000f, 300f), [new(200f, 100f), new(50f, 50f), new(10f, 400f)], f => f.maintainAspectRatio = true);
        _t.Step();

        Assert.True(a.Fit.isInitialized);
        Assert.Equal(2f, a.Fit.targetAspectRatio);
        Assert.All(a.Items, i => Assert.Equal(new Vector2(600f, 300f), SizeOf(i)));
    }

    /// <summary>
    /// A followed axis ends at content + offset - subtract - padding, and an axis that is not
    /// followed keeps the item's own size. Row two gives 300 + 10 - 30 = 280 high, row three 500 +
    /// 5 - 25 = 480 wide. In the padded row the 33 is 10 + 20 + 1 + 2 and the 27 is 5 + 15 + 3 + 4.
    /// </summary>
    public static TheoryData<bool, bool, float, float, float, float, bool, Vector2> Fits => new()
    {
        // followHeight, followWidth, heightOffset, heightSubtract, widthOffset, widthSubtract, padded content, expected
        { true, false, 0f, 0f, 0f, 0f, false, new(40f, 300f) },
        { true, false, 10f, 30f, 0f, 0f, false, new(40f, 280f) },
        { true, true, 0f, 0f, 5f, 25f, false, new(480f, 300f) },
        { false, true, 0f, 0f, 0f, 0f, false, new(500f, 60f) },
        { false, false, 9f, 9f, 9f, 9f, false, new(40f, 60f) },
        // Vertical padding (l 10, r 20, t 5, b 15) and horizontal padding (l 1, r 2, t 3, b 4) both count.
        { true, true, 0f, 0f, 0f, 0f, true, new(500f - 33f, 300f - 27f) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Item_sizes_follow_the_content_with_offsets_and_padding(bool followHeight, bool followWidth, float hOffset, float hSubtract,
        float wOffset, float wSubtract, bool padded, Vector2 expected)
    {
        Area a = Build(new Vector2(500f, 300f), [new(40f, 60f), new(40f, 60f)], f =>
        {
            f.followContentHeight = followHeight;
            f.followContentWidth = followWidth;
            f.heightOffset = hOffset;
            f.heightSubtract = hSubtract;
            f.widthOffset = wOffset;
            f.widthSubtract = wSubtract;
        }, padded ? AddPaddedLayouts : null);
        _t.Step(2);

        Assert.All(a.Items, i => Assert.Equal(expected, SizeOf(i)));
    }

    private static void AddPaddedLayouts(RectTransform content)
    {
        // Child control and forced expansion are off so that the groups contribute only their
        // padding; a group that drove its children would overwrite the sizes under test.
        content.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Padding = new RectOffset(10, 20, 5, 15);
            v.ChildControlWidth = v.ChildControlHeight = false;
            v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        });
        content.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Padding = new RectOffset(1, 2, 3, 4);
            h.ChildControlWidth = h.ChildControlHeight = false;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        });
    }

    [Fact]
    public void Padding_is_ignored_when_not_considered()
    {
        // The same groups as in the padded row are attached, yet the item gets the full 500 by 300
        // instead of 467 by 273.
        Area a = Build(new Vector2(500f, 300f), [new(40f, 60f)], f => { f.considerPadding = false; f.followContentWidth = true; }, AddPaddedLayouts);
        _t.Step(2);
        Assert.Equal(new Vector2(500f, 300f), SizeOf(a.Items[0]));
    }

    [Fact]
    public void A_content_that_grows_by_one_unit_resizes_its_items_on_the_next_frame_and_an_unchanged_one_never_again()
    {
        // With no configure step the defaults apply: the height is followed and the width stays at
        // the item's own 40.
        Area a = Build(new Vector2(500f, 300f), [new(40f, 60f)]);
        _t.Step();
        Assert.Equal(new Vector2(40f, 300f), SizeOf(a.Items[0]));

        // Unchanged content: a size set by hand stays for good.
        a.Items[0].SizeDelta = new Vector2(40f, 77f);
        // The height of 77 works as a marker, since an adjustment in one of these five frames
        // would put it back to 300.
        _t.Step(5);
        Assert.Equal(new Vector2(40f, 77f), SizeOf(a.Items[0]));

        // One unit is enough to count as a resize, and the size just handled is kept in
        // lastContentSize for the next comparison.
        a.Content.SizeDelta = new Vector2(500f, 301f);
        _t.Step();
        Assert.Equal(new Vector2(40f, 301f), SizeOf(a.Items[0]));
        Assert.Equal(new Vector2(500f, 301f), a.Fit.lastContentSize);
    }

    [Fact]
    public void The_start_flags_decide_the_first_adjustment_and_every_frame_adjusting_only_counts_when_set_later()
    {
        // Initialisation clears adjustOnUpdate, so setting it here has no lasting effect, and with
        // adjustOnStart off the items keep 40 by 60.
        Area a = Build(new Vector2(500f, 300f), [new(40f, 60f)], f => { f.adjustOnStart = false; f.adjustOnUpdate = true; });
        _t.Step();
        Assert.True(a.Fit.isInitialized);
        Assert.False(a.Fit.adjustOnUpdate);
        Assert.Equal(new Vector2(40f, 60f), SizeOf(a.Items[0]));
        _t.Step(3);
        Assert.Equal(new Vector2(40f, 60f), SizeOf(a.Items[0]));

        // Set after initialisation the flag sticks, and from then on a size set by hand survives
        // only until the next frame.
        a.Fit.adjustOnUpdate = true;
        _t.Step();
        Assert.Equal(new Vector2(40f, 300f), SizeOf(a.Items[0]));
        a.Items[0].SizeDelta = new Vector2(40f, 77f);
        _t.Step();
        Assert.Equal(new Vector2(40f, 300f), SizeOf(a.Items[0]));
    }

    [Fact]
    public void Resizes_are_not_followed_when_switched_off()
    {
        Area a = Build(new Vector2(500f, 300f), [new(40f, 60f)], f => f.adjustOnContentResize = false);
        _t.Step();
        // The start adjustment has already used 300, so an item still 300 high after the content
        // grows to 400 shows that the resize was not followed.
        a.Content.SizeDelta = new Vector2(500f, 400f);
        _t.Step(2);
        Assert.Equal(new Vector2(40f, 300f), SizeOf(a.Items[0]));

        // ForceRefresh works without a frame and regardless of adjustOnContentResize.
        a.Fit.ForceRefresh();
        Assert.Equal(new Vector2(40f, 400f), SizeOf(a.Items[0]));
    }

    [Fact]
    public void Given_items_are_the_only_ones_sized_and_missing_ones_are_skipped()
    {
        RectTransform? other = null;
        Area a = Build(new Vector2(500f, 300f), [new(40f, 60f), new(40f, 60f)], decorate: c =>
        {
            // This rectangle sits on another canvas, which shows that a listed item need not be a
            // child of the content.
            other = UiBuilder.CreateRect(UiBuilder.CreateCanvas("Other"), "Elsewhere");
            other.SizeDelta = new Vector2(10f, 10f);
        });
        // The list is set before the first Step, so the start adjustment already uses it. The null
        // entry is passed over without stopping the entries after it, and the first child, which
        // is not listed, keeps its 60.
        a.Fit.targetItems = [null, other, a.Items[1]];
        _t.Step();

        Assert.Equal(new Vector2(40f, 60f), SizeOf(a.Items[0]));
        Assert.Equal(new Vector2(10f, 300f), SizeOf(other!));
        Assert.Equal(new Vector2(40f, 300f), SizeOf(a.Items[1]));
    }

    [Fact]
    public void The_ratio_comes_from_the_custom_value_or_stays_when_the_first_item_has_no_height()
    {
        Area custom = Build(new Vector2(500f, 300f), [new(40f, 60f)], f => { f.maintainAspectRatio = true; f.useFirstItemAspectRatio = false; f.customAspectRatio = 0.5f; });
        // An item of zero height yields no ratio, so the preset 1.5 stays and gives 300 * 1.5 =
        // 450. The custom ratio above gives 300 * 0.5 = 150.
        Area flat = Build(new Vector2(500f, 300f), [new(40f, 0f)], f => { f.maintainAspectRatio = true; f.targetAspectRatio = 1.5f; });
        _t.Step();
        Assert.Equal(new Vector2(150f, 300f), SizeOf(custom.Items[0]));
        Assert.Equal(new Vector2(450f, 300f), SizeOf(flat.Items[0]));

        // The new ratio reaches the items through AdjustItems without a frame: 300 * 3 = 900.
        custom.Fit.SetCustomAspectRatio(3f);
        custom.Fit.AdjustItems();
        Assert.Equal(new Vector2(900f, 300f), SizeOf(custom.Items[0]));

        // Taking the ratio from the first item again reads its current (fitted) size.
        flat.Fit.useFirstItemAspectRatio = true;
        flat.Items[0].SizeDelta = new Vector2(100f, 50f);
        // The hand-set 100 by 50 gives 2, which replaces the preset 1.5.
        flat.Fit.RecalculateAspectRatio();
        Assert.Equal(2f, flat.Fit.targetAspectRatio);
    }

    [Fact]
    public void Without_a_ratio_the_width_follows_the_width_rules()
    {
        // The flat item leaves targetAspectRatio at 0. A width of height * 0 would be empty, so
        // the layout falls back to followContentWidth and takes the content's 500.
        Area a = Build(new Vector2(500f, 300f), [new(40f, 0f)], f => { f.maintainAspectRatio = true; f.followContentWidth = true; });
        _t.Step();
        Assert.Equal(0f, a.Fit.targetAspectRatio);
        Assert.Equal(new Vector2(500f, 300f), SizeOf(a.Items[0]));
    }

    [Fact]
    public void A_content_smaller_than_its_subtractions_gives_empty_items_not_negative_ones()
    {
        // Both axes come to 20 - 50 = -30 and are held at 0.
        Area a = Build(new Vector2(20f, 20f), [new(40f, 60f)], f => { f.followContentWidth = true; f.heightSubtract = 50f; f.widthSubtract = 50f; });
        _t.Step();
        Assert.Equal(Vector2.Zero, SizeOf(a.Items[0]));
    }

    [Fact]
    public void Without_a_content_rectangle_it_warns_and_stays_uninitialised()
    {
        // A plain GameObject has no RectTransform for the layout to take as its content.
        ContentAutoFitLayout fit = _t.Build(() => new GameObject("Loose").AddComponent<ContentAutoFitLayout>());
        _t.Step(2);

        Assert.False(fit.isInitialized);
        // Two frames have passed, so a single line also shows that the warning is not repeated
        // each frame.
        Assert.Single(_t.LogLines, l => l == "[ContentAutoFitLayout] 未找到Content的RectTransform");
        // There is no assertion here: the call passes by returning without an exception on an
        // uninitialised layout.
        fit.AdjustItems();
    }
}
