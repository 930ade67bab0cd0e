/*
 * Builds small interfaces in code, switches rt.ui.rightToLeft, and compares what is shown with the
 * layout as built. The canvas is 1280 units wide and maps one to one to the screen here, so a
 * mirrored rectangle starts at 1280 minus its old right edge. Mirroring is a display step: tests
 * flip the flag on finished elements and read screen rectangles, draw items or clicks, while the
 * authored values stay as they were. Clicks go through the Pointer helper, which steps a frame for
 * each event.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.UI;

/// <summary>The right-to-left layout: where mirrored elements land, what they draw, and what the pointer hits.</summary>
public class MirrorTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    /// <summary>
    /// Two decimals absorb the float rounding that fractional anchors and pivots bring in.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// Sets the anchors first and writes size and position after them, because both are read
    /// relative to the anchors. For the stretched layout, the width is (0.9 - 0.2) * 600 - 20 =
    /// 400, so a negative size there is valid.
    /// </summary>
    static RectTransform Element(Transform parent, string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var r = UIFactory.CreateRect(name, parent, Vector2.Zero, size);
        r.anchorMin = amin;
        r.anchorMax = amax;
        r.pivot = pivot;
        r.sizeDelta = size;
        r.anchoredPosition = pos;
        return r;
    }

    // anchorMin, anchorMax, pivot, anchored position, size; in a 600 x 300 panel that sits 200 px right of the centre
    public static IEnumerable<object[]> Layouts => new[]
    {
        new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(100, 40) },      // centred
        new object[] { new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -10), new Vector2(64, 64) },                   // top-left corner (a back button)
        new object[] { new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 15), new Vector2(80, 30) },                    // bottom-right corner
        new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-200, 60), new Vector2(150, 40) },  // a label left of its control
        new object[] { new Vector2(0.2f, 0.3f), new Vector2(0.9f, 0.6f), new Vector2(0.25f, 0.5f), new Vector2(12, -4), new Vector2(-20, 6) },  // stretched between anchors
    };

    /// <summary>
    /// Checks the mirrored rectangle in two independent ways: against a twin built from reflected
    /// values, and against plain reflection about the screen's centre. For the top-left corner case
    /// the panel spans x 540 to 1140, so the element covers 560 to 624; mirrored it starts at 1280
    /// - 624 = 656.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_mirrored_element_lands_where_its_reflected_anchors_pivot_and_position_put_it(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreateRect("Panel", canvas.transform, new Vector2(200, 50), new Vector2(600, 300));
        var e = Element(panel, "E", amin, amax, pivot, pos, size);
        var built = e.GetScreenRect();

        // the same element authored with the reflected values, in a panel reflected too, left to right
        var m = UISystem.MirroredLayout(amin, amax, pivot, pos);
        var twinPanel = UIFactory.CreateRect("TwinPanel", canvas.transform, new Vector2(-200, 50), new Vector2(600, 300));
        var twin = Element(twinPanel, "Twin", m.anchorMin, m.anchorMax, m.pivot, m.anchoredPosition, size);
        // The twin has to be measured before the flag goes on, or it would be mirrored as well and
        // land back on the built side.
        var expected = twin.GetScreenRect();

        rt.ui.rightToLeft = true;
        var shown = e.GetScreenRect();
        AssertRect(expected, shown);
        // and that is the built rectangle reflected about the screen's centre
        AssertRect(new Rect(1280 - built.xMax, built.y, built.width, built.height), shown);
        // the authored layout is untouched, so switching back restores it exactly
        Assert.Equal(pos, e.anchoredPosition);
        rt.ui.rightToLeft = false;
        AssertRect(built, e.GetScreenRect());
    }

    /// <summary>
    /// Swaps left and right but leaves the vertical part alone. MirrorAlignment is the bare
    /// mapping, while displayedAlignment also depends on the flag and on whether the text sits in a
    /// kept block.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleRight, TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.LowerLeft, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.UpperCenter, TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    public void Left_and_right_alignment_swap_and_centred_stays(TextAnchor built, TextAnchor mirrored)
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var t = UIFactory.CreateText("Label", canvas.transform, Vector2.Zero, new Vector2(300, 40), "Label", 20, Color.white, built);
        var kept = UIFactory.CreateRect("Kept", canvas.transform, Vector2.Zero, new Vector2(300, 40));
        // Keep is set on the parent, not on the number itself, so the test shows that it reaches
        // the children.
        kept.mirror = UIMirror.Keep;
        var number = UIFactory.CreateText("Number", kept, Vector2.Zero, new Vector2(300, 40), "12", 20, Color.white, built);
        Assert.Equal(built, t.displayedAlignment);
        rt.ui.rightToLeft = true;
        Assert.Equal(mirrored, UISystem.MirrorAlignment(built));
        Assert.Equal(mirrored, t.displayedAlignment);
        Assert.Equal(built, number.displayedAlignment); // a kept block keeps its own alignment
        Assert.Equal(built, t.alignment);

        var items = new List<UIDrawItem>();
        rt.ui.CollectDrawItems(items);
        // Single also demands that a graphic yields exactly one draw item.
        Assert.True(items.Single(i => i.graphic == t).mirrored);
        Assert.False(items.Single(i => i.graphic == number).mirrored);
    }

    [Fact]
    public void A_click_hits_the_mirrored_button_where_it_is_shown_and_not_where_it_was_built()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // Both buttons are counted, so a click that reaches the wrong one shows up as well as a
        // click that is lost.
        int yes = 0, no = 0;
        // Yes on the left, No on the right, as built
        var y = UIFactory.CreateButton("Yes", canvas.transform, new Vector2(-300, 0), new Vector2(160, 60), "Yes", Color.white);
        y.onClick.AddListener(() => yes++);
        var n = UIFactory.CreateButton("No", canvas.transform, new Vector2(300, 0), new Vector2(160, 60), "No", Color.white);
        n.onClick.AddListener(() => no++);
        var p = new Pointer(rt);

        rt.ui.rightToLeft = true;
        // Yes is built around x 340 and No around x 940. Reflected, they trade places: 1280 - 940
        // = 340.
        p.Tap(340, 360); // the left of the screen: No now
        Assert.Equal((0, 1), (yes, no));
        p.Tap(940, 360); // the right: Yes
        Assert.Equal((1, 1), (yes, no));
        Assert.Same(y.gameObject, rt.ui.RaycastGameObject(new Vector2(940, 360)));

        rt.ui.rightToLeft = false; // switched back at run time: at once where it was built
        p.Tap(340, 360);
        Assert.Equal((2, 1), (yes, no));
    }

    [Fact]
    public void A_kept_block_moves_to_its_mirrored_place_but_keeps_its_order_inside()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var strip = UIFactory.CreateRect("Strip", canvas.transform, new Vector2(-300, 0), new Vector2(400, 100));
        strip.mirror = UIMirror.Keep;
        var first = UIFactory.CreateButton("First", strip, new Vector2(-100, 0), new Vector2(100, 60), "1", Color.white);
        var second = UIFactory.CreateButton("Second", strip, new Vector2(100, 0), new Vector2(100, 60), "2", Color.white);
        rt.ui.rightToLeft = true;
        // The strip's centre goes from 340 to 940, so it spans 740 to 1140. Inside, the first card
        // keeps its offset of -100 and is centred on 840; mirrored inside as well, it would sit at
        // 1040.
        AssertRect(new Rect(740, 310, 400, 100), strip.GetScreenRect());   // the block moved across
        var a = ((RectTransform)first.transform).GetScreenRect();
        var b = ((RectTransform)second.transform).GetScreenRect();
        Assert.True(a.center.X < b.center.X, "the first card stays on the left");
        AssertRect(new Rect(790, 330, 100, 60), a);
        Assert.Same(second.gameObject, rt.ui.RaycastGameObject(new Vector2(1040, 360)));
    }

    [Fact]
    public void A_mirrored_horizontal_slider_runs_from_the_right()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Settings");
        // 400 px wide, centred: spans x 440..840
        var s = UIFactory.CreateSlider("Music", canvas.transform, Vector2.Zero, new Vector2(400, 40), Slider.Direction.LeftToRight, 0f, 1f);
        rt.ui.rightToLeft = true;
        var p = new Pointer(rt);
        // Mirrored, the value is (840 - x) / 400, so 740 gives 0.25 and 540 gives 0.75.
        p.Down(740, 360);       // a quarter in from the right
        Assert.Equal(0.25f, s.value, 2);
        p.Move(540, 360);       // three quarters
        Assert.Equal(0.75f, s.value, 2);
        p.Up(540, 360);
        // the fill grows from the right edge and the handle sits at the value
        var fill = s.fillRect!.GetScreenRect();
        // The right edge is now the fixed end of the fill; the handle stays where the pointer let
        // go.
        Assert.Equal(840f, fill.xMax, 1);
        Assert.Equal(540f, s.handleRect!.GetScreenRect().center.X, 1);
    }

    [Fact]
    public void Fills_start_from_the_other_side_and_arrows_turn_round_but_letters_stay_upright()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("HUD");
        var bar = UIFactory.CreateImage("Health", canvas.transform, Vector2.Zero, new Vector2(200, 20), Color.white);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillOrigin = (int)Image.OriginHorizontal.Left;
        bar.fillAmount = 0.25f;
        // This flag on the sprite asks for the image to be reflected. The "Flag" image below gets
        // a sprite without it and so must stay as drawn.
        var arrowSprite = new Sprite(new Texture2D(8, 8)) { pointsAlongReading = true };
        var arrow = UIFactory.CreateImage("Next", canvas.transform, new Vector2(300, 0), new Vector2(40, 40), Color.white, arrowSprite);
        var flag = UIFactory.CreateImage("Flag", canvas.transform, new Vector2(-300, 0), new Vector2(40, 30), Color.white, new Sprite(new Texture2D(8, 8)));
        var word = UIFactory.CreateText("Word", canvas.transform, new Vector2(0, 100), new Vector2(200, 40), "Next", 20, Color.white, TextAnchor.MiddleLeft);
        ((RectTransform)word.transform).mirror = UIMirror.Flip; // asked of a text, it still reads upright

        Span<Vector2> pts = stackalloc Vector2[8];
        // The last argument asks for the mirrored polygon. Points are fractions of the image, so a
        // quarter filled from the left becomes the band from 0.75 to 1.
        Assert.Equal(4, ImageGeometry.FillPolygon(bar, pts, true));
        Assert.Equal(0.75f, pts[0].X, 3);
        Assert.Equal(1f, pts[1].X, 3);

        rt.ui.rightToLeft = true;
        var items = new List<UIDrawItem>();
        rt.ui.CollectDrawItems(items);
        UIDrawItem Of(Graphic g) => items.Single(i => i.graphic == g);
        Assert.True(Of(bar).mirrored);
        // A negative determinant means that the matrix turns the image over; moving, scaling by
        // positive factors and rotating keep it positive.
        Assert.True(Of(arrow).matrix.GetDeterminant() < 0f, "the arrow is drawn reflected");
        Assert.True(Of(flag).matrix.GetDeterminant() > 0f, "a picture stays as drawn");
        Assert.True(Of(word).matrix.GetDeterminant() > 0f, "letters stay upright");
        // the arrow still covers its mirrored place
        AssertRect(new Rect(1280 - 960, 340, 40, 40), UISystem.BoundsOf(Of(arrow).rect, Of(arrow).matrix));
    }

    [Fact]
    public void The_dialog_puts_its_answers_the_other_way_round()
    {
        var rt = NewRuntime();
        rt.ui.ShowDialog("Quit?", "Leave the hunt?", "Yes", "No", _ => { });
        var ltr = rt.ui.GetDialogLayout();
        Assert.True(ltr.yesButton.x > ltr.noButton.x);
        // The flag changes while the dialog is open, and the next GetDialogLayout call already
        // follows it. The two button rectangles trade places exactly, so they are compared without
        // tolerance.
        rt.ui.rightToLeft = true;
        var rtl = rt.ui.GetDialogLayout();
        Assert.True(rtl.rightToLeft);
        Assert.Equal(ltr.yesButton, rtl.noButton);
        Assert.Equal(ltr.noButton, rtl.yesButton);
    }
}
