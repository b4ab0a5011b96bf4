/*
 * Checks the menu helpers at two levels. The text and number helpers in Utils are called directly,
 * and the count-up routine is stepped by hand, while the item pool, the label-fitted box and the
 * snapping carousel are run on a HeadlessHost. Those three tests share one pattern: build the
 * objects under an inactive parent, set the fields, activate it, then advance game time and read
 * positions or sizes. Expected values follow from the sizes and times set in each test, so
 * changing one of those inputs means working out the results again.
 */
using System.Globalization;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;

namespace PinDuel.Tests.Menus;

public sealed class MenuHelpersTests
{
    /// <summary>
    /// The second unit is the one directly below the largest, and it is left out when zero; a
    /// smaller unit does not move up. So 2 h 0 min 30 s gives "2h", not "2h 30s", and a zero
    /// duration gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, 0, "1d")] // minutes are dropped
    [InlineData(1, 4, 0, 0, "1d 4h")]
    [InlineData(0, 2, 0, 30, "2h")]
    [InlineData(0, 2, 15, 0, "2h 15m")]
    [InlineData(0, 0, 3, 0, "3m")]
    [InlineData(0, 0, 3, 9, "3m 9s")]
    [InlineData(0, 0, 0, 59, "59s")]
    [InlineData(0, 0, 0, 0, "")]
    public void A_duration_shows_its_two_largest_units(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, Utils.GetFormatedTime(new TimeSpan(d, h, m, s)));

    [Fact]
    public void Amounts_have_two_group_separators_and_no_decimals_and_orders_count_thousands()
    {
        // \D accepts any single non-digit, so the test holds whichever group separator the culture
        // uses, while the anchors rule out decimals or a currency sign.
        Assert.Matches(@"^1\D234\D567$", Utils.FormatCurrency(1234567));
        // The order goes up at each full factor of 1000: 999 gives 0, 1000 gives 1, 999,999 still
        // gives 1 and 1,000,000 gives 2. Negative amounts and zero give 0.
        Assert.Equal([0, 0, 0, 1, 1, 2], new long[] { -5, 0, 999, 1000, 999_999, 1_000_000 }.Select(Utils.GetOrder));
    }

    /// <summary>
    /// The four cases are a falling value, a negative old value, equal values and zero time. Each
    /// must produce a single label.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 1f, new[] { "50" })]
    [InlineData(-1, 500, 1f, new[] { "500" })]
    [InlineData(10, 10, 1f, new[] { "10" })]
    [InlineData(5, 9, 0f, new[] { "9" })] // no time: at once, never an endless count
    public void A_count_that_cannot_rise_shows_the_new_value_at_once(long old, long current, float time, string[] shown) =>
        Assert.Equal(shown, Count(old, current, time).Labels);

    [Fact]
    public void A_count_rises_over_time_times_30_frames_then_lands_on_the_value()
    {
        // The step is 300 / (1 s * 30) = 10, so the labels run 0, 10 ... 290 over 30 frames. The
        // 31st label, 300, is set as the routine ends and costs no further frame. With 1.5 s the
        // count takes 45 frames.
        var (labels, frames) = Count(0, 300, 1f);
        Assert.Equal(30, frames);
        Assert.Equal(Enumerable.Range(0, 30).Select(i => (i * 10).ToString(CultureInfo.InvariantCulture)).Append("300"), labels);
        Assert.Equal(45, Count(1000, 1900, 1.5f).Frames);
    }

    /// <summary>
    /// Steps the routine without a host: each MoveNext that returns true counts as one frame.
    /// Labels are reduced to their digits so that group separators don't matter; a minus sign would
    /// be lost too.
    /// </summary>
    private static (List<string> Labels, int Frames) Count(long old, long current, float time)
    {
        var labels = new List<string>();
        var routine = Utils.UpdateLabel(labels.Add, old, current, time);
        var frames = 0;
        while (routine.MoveNext())
            frames++;
        return (labels.Select(l => new string(l.Where(char.IsDigit).ToArray())).ToList(), frames);
    }

    [Fact]
    public void A_pool_calls_back_after_its_three_phases_before_its_last_items_land()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var rt = Ui.Stretched("Pool", canvas.Transform);
        // The pool's object stays inactive until its 20 items exist and each has its ChildRect, so
        // activation finds them complete.
        rt.GameObject.SetActive(false);
        var pool = rt.GameObject.AddComponent<AnimationPool>();
        for (var i = 0; i < 20; i++)
        {
            var item = Ui.Rect("Item", rt.Transform);
            var face = Ui.Image("Face", item.Transform, Color.White);
            item.GameObject.AddComponent<AnimatedItem>().ChildRect = face.RectTransform;
        }
        rt.GameObject.SetActive(true);
        var called = -1f;
        var start = new Vector3(0, -25, 0);
        var end = new Vector3(100, 300, 0);
        pool.Animate(start, end, () => called = GameTime.Time, 125, 0.5f);
        var begun = GameTime.Time;
        // The two checks, at 0.45 s and 0.55 s, enclose the 0.5 s passed to Animate: no item may
        // fly before it and all must fly after it. The spread is limited to 125 units around the
        // start, with 0.01 for rounding.
        host.RunFor(0.45f);
        Assert.All(pool.Items, i => Assert.False(i.IsFlying));
        host.RunFor(0.1f);
        Assert.All(pool.Items, i => Assert.True(i.IsFlying));
        Assert.All(pool.Items, i => Assert.InRange(Vector3.Distance(i.MiddlePosition, start), 0f, 125.01f));
        Assert.True(host.RunUntil(() => called >= 0f, 4f));
        Assert.InRange(called - begun, 3.45f, 3.55f);
        // Item k lands at 3 + 0.05 k s after it starts: the last ones are still on their way.
        Assert.True(pool.Items[19].IsFlying);
        Assert.False(pool.Items[0].IsFlying);
        // Item 19 needs 3 + 0.05 * 19 = 3.95 s from a start near 0.5 s, so it lands near 4.45 s.
        // The callback came near 3.5 s, and 1.1 s more reaches 4.6 s, past the last landing.
        host.RunFor(1.1f);
        Assert.All(pool.Items, i => Assert.False(i.IsFlying));
        Assert.All(pool.Items, i => Assert.Equal(end, i.Transform.LocalPosition));
        Assert.Equal(0, pool.Running);
    }

    /// <summary>
    /// An expected width of -1 stands for the label's preferred width plus the shift of 30, which
    /// is only known once the text has been measured.
    /// </summary>
    [Theory]
    [InlineData("Hi", false, 120f)] // short text: the box keeps its own width
    [InlineData("A much longer caption than the box", false, -1f)]
    [InlineData("Hi", true, -1f)] // told to ignore its width, the box fits the text
    public void A_box_widens_to_its_label_plus_its_shift(string text, bool ignoreInitial, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var box = Ui.Rect("Box", canvas.Transform);
        box.SizeDelta = new Vector2(120, 40);
        box.GameObject.SetActive(false);
        var label = Ui.Label("Label", box.Transform, text, 20f);
        var adjust = box.GameObject.AddComponent<AdjustWidthWithLabel>();
        adjust.Label = label;
        adjust.Shift = 30;
        adjust.IgnoreInitialWidth = ignoreInitial;
        box.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(expected < 0 ? label.PreferredWidth + 30 : expected, box.SizeDelta.X, 2);
        Assert.Equal(40f, box.SizeDelta.Y);

        // The longer text must widen the box in all three cases, including the one that had kept
        // its 120, so the width is followed after activation too.
        label.Text = text + " and more words to go";
        host.RunFrame();
        Assert.Equal(label.PreferredWidth + 30, box.SizeDelta.X, 2);
    }

    [Fact]
    public void The_snapping_carousel_targets_pages_scales_them_and_glides_to_the_target()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var view = Ui.Rect("View", canvas.Transform);
        view.SizeDelta = new Vector2(300, 200);
        view.GameObject.SetActive(false);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var content = Ui.Rect("Content", view.Transform);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1200, 200);
        scroll.Content = content;
        for (var i = 0; i < 5; i++)
        {
            var page = Ui.Rect("Page" + i, content.Transform);
            page.AnchorMin = page.AnchorMax = new Vector2(0, 0.5f);
            page.SizeDelta = new Vector2(240, 180);
        }
        var snap = view.GameObject.AddComponent<ScrollViewSnap>();
        snap.ContentRect = content;
        snap.PageWidth = 240;
        snap.AnimationSpeed = 0.25f;
        snap.MinScale = 0.8f;
        view.GameObject.SetActive(true);

        // (1200 - 240) / 240 = 4 steps of (1200 - 300) / 4 = 225.
        Assert.Equal((4, 225f), (snap.Snaps, snap.StepSize));
        // Page 2 sits at 150 + 450 = 600 in the content. When the content is moved by -450 the
        // page is at 150, the middle of the 300 wide view.
        Assert.Equal(new Vector2(150 + 225 * 2, 0), RectTransform.Of(content.Transform.GetChild(2).GameObject).AnchoredPosition);
        // SetTarget counts pages from 1 and turns them into a 0 to 1 position: page 1 gives 0,
        // page 3 gives 2 / 4 = 0.5 and page 5 gives 1.
        snap.SetTarget(1);
        Assert.Equal(0f, snap.Target);
        snap.SetTarget(5);
        Assert.Equal(1f, snap.Target);
        snap.SetTarget(3);
        host.RunFor(2f);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 2);
        // The content can travel 1200 - 300 = 900, and half of that is 450 to the left.
        Assert.Equal(-450f, content.AnchoredPosition.X, 0);
        // CalculateScale counts from 0, so index 2 is the page targeted as 3. Its neighbour, one
        // step of 225 away, is already down to MinScale.
        Assert.Equal(1f, snap.CalculateScale(2), 2);
        Assert.Equal(0.8f, snap.CalculateScale(1), 2);
        Assert.Equal(0.8f, snap.CalculateScale(4), 2);

        // A drag past the tolerance, still moving that way, targets the next page; released, the view glides there.
        var moving = -0.01f;
        snap.XMove = () => moving;
        snap.OnBeginDrag();
        // The content is now 60 left of its resting place, and the negative XMove agrees with that
        // direction, so the target goes from 0.5 to 0.75. The next frame, without movement, must
        // neither undo that step nor add another.
        content.AnchoredPosition = new Vector2(-450f - 60f, 0f);
        host.RunFrame();
        Assert.Equal(0.75f, snap.Target);
        moving = 0f;
        host.RunFrame();
        Assert.Equal(0.75f, snap.Target);
        snap.OnEndDrag();
        host.RunFor(2f);
        // The target 0.75 of the 900 travel is 675.
        Assert.Equal(-675f, content.AnchoredPosition.X, 0);
    }
}
