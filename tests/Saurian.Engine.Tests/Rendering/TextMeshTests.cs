/*
 * Checks how TextMesh breaks, measures, places and turns text. GridMeasurer replaces real glyph
 * widths with simple arithmetic, so the expected sizes can be worked out by hand, and Make builds
 * a label in a fresh runtime. The tests go from layout in font pixels (GetLayout, LineOffset)
 * through the block in local units (LocalRect) to the matrix that puts a unit square onto that
 * block in the world (QuadMatrix). One measurer is shared by all tests.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Rendering;

public class TextMeshTests
{
    /// <summary>Every character half the font size wide, lines as high as the font size: layouts with round numbers.</summary>
    sealed class GridMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Counts width measurements, which shows whether a layout was computed anew or reused.
        /// </summary>
        public int calls;
        /// <summary>
        /// Four characters at size 20 measure 4 × 20 × 0.5 = 40. Bold has no effect on the width
        /// here.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold) { calls++; return text.Length * fontSize * 0.5f; }
        public float LineHeight(int fontSize) => fontSize;
    }

    /// <summary>
    /// Shared, so calls keeps growing from test to test; compare it before and after a step, never
    /// with a fixed number.
    /// </summary>
    static readonly GridMeasurer M = new();

    static (Runtime rt, TextMesh t) Make(string text, int fontSize = 20, float characterSize = 1f)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var t = new GameObject("label").AddComponent<TextMesh>();
        t.text = text;
        t.fontSize = fontSize;
        t.characterSize = characterSize;
        return (rt, t);
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Lines_are_broken_at_new_lines_and_measured_at_the_font_size()
    {
        var (_, t) = Make("abcd\nab\n", fontSize: 20);
        var l = t.GetLayout(M);
        // The closing line break opens a third, empty line. It has no width but still counts for
        // height: 3 × 20 = 60.
        Assert.Equal(new[] { "abcd", "ab", "" }, l.lines);
        Assert.Equal(new[] { 40f, 20f, 0f }, l.widths);
        Assert.Equal(40f, l.width);
        Assert.Equal(60f, l.height);
    }

    // block of 4 characters at size 20, character size 1: 40 × 20 font pixels, 0.1 units a pixel → 4 × 2 units
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -2f)]
    [InlineData(TextAnchor.UpperCenter, -2f, -2f)]
    [InlineData(TextAnchor.UpperRight, -4f, -2f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -2f, -1f)]
    [InlineData(TextAnchor.MiddleRight, -4f, -1f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerCenter, -2f, 0f)]
    [InlineData(TextAnchor.LowerRight, -4f, 0f)]
    public void The_anchor_point_of_the_block_sits_at_the_origin(TextAnchor anchor, float x, float y)
    {
        var (_, t) = Make("abcd");
        t.anchor = anchor;
        // Y points up and the rectangle starts at its lower left corner. For UpperRight it runs
        // from (-4, -2) to (0, 0), which leaves the upper right corner at the origin.
        var r = t.LocalRect(M);
        Assert.Equal(new Rect(x, y, 4f, 2f), r);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f, 0f)]
    [InlineData(TextAlignment.Center, 0f, 20f)]
    [InlineData(TextAlignment.Right, 0f, 40f)]
    public void Shorter_lines_line_up_by_the_alignment(TextAlignment alignment, float first, float second)
    {
        // The lines are 80 and 40 font pixels wide, so the second has 40 to spare: none, half or
        // all of it goes in front. Offsets are in font pixels, not in units.
        var (_, t) = Make("abcdefgh\nabcd");
        t.alignment = alignment;
        Assert.Equal(first, t.LineOffset(0, M));
        Assert.Equal(second, t.LineOffset(1, M));
    }

    [Theory]
    [InlineData(0f, 4f, 2f)]     // no limit
    [InlineData(10f, 4f, 2f)]    // fits already
    [InlineData(2f, 2f, 1f)]     // halved, keeping its shape
    public void A_text_wider_than_its_limit_is_set_smaller_to_fit(float maxWidth, float width, float height)
    {
        var (_, t) = Make("abcd");
        // Zero means no limit. With a limit of 2 the 4 × 2 block is scaled by 2 / 4, in height as
        // well as width.
        t.maxWidth = maxWidth;
        var r = t.LocalRect(M);
        Assert.Equal(width, r.width, 4);
        Assert.Equal(height, r.height, 4);
    }

    [Fact]
    public void Only_changes_to_the_glyphs_lay_the_text_out_again()
    {
        var (_, t) = Make("abc");
        t.GetLayout(M);
        // Read after the first layout, so that its own measuring is not counted.
        int v = t.version, calls = M.calls;
        // Setting an equal text is no change, and the properties that follow affect only colour,
        // placement or scale, so the stored layout stays usable.
        t.text = "abc";
        t.color = Color.red;
        t.anchor = TextAnchor.LowerRight;
        t.billboard = TextBillboard.Full;
        t.characterSize = 3f;
        Assert.Equal(v, t.version);
        t.GetLayout(M);
        Assert.Equal(calls, M.calls);

        // Each value has to differ from the one in force, since an equal value would not raise the
        // version.
        foreach (var change in new Action[] { () => t.text = "abcd", () => t.fontSize = 30, () => t.bold = true, () => t.alignment = TextAlignment.Left, () => t.lineSpacing = 1.5f })
        {
            int before = t.version;
            change();
            Assert.Equal(before + 1, t.version);
        }
        Assert.Equal(new[] { "abcd" }, t.GetLayout(M).lines);
        // Four characters at the new size: 4 × 30 × 0.5 = 60.
        Assert.Equal(60f, t.GetLayout(M).width);
    }

    [Fact]
    public void A_fixed_text_is_placed_by_its_transform_and_is_not_seen_from_behind()
    {
        var (_, t) = Make("abcd");
        var parent = new GameObject("sign");
        parent.transform.position = new Vector3(5f, 1f, 2f);
        parent.transform.rotation = Quat.Euler(0f, 90f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        t.transform.SetParent(parent.transform, false);
        t.anchor = TextAnchor.LowerLeft;

        // The matrix takes the unit square, (0,0) to (1,1), onto the text block in the world.
        var m = t.QuadMatrix(Vector3.Zero, Quaternion.Identity, M);
        var r = t.LocalRect(M);
        // the unit square's corners land on the block's corners through the transform
        Near(t.transform.TransformPoint(new Vector3(r.x, r.y, 0f)), Vector3.Transform(Vector3.Zero, m));
        Near(t.transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0f)), Vector3.Transform(new Vector3(1f, 1f, 0f), m));

        // turned 90° about y it is read looking along +x: seen from -x, hidden from +x
        Assert.True(t.FacesViewer(new Vector3(-10f, 1f, 2f)));
        Assert.False(t.FacesViewer(new Vector3(20f, 1f, 2f)));
        // An upright billboard turns towards the viewer, so the position that was behind the fixed
        // text now sees it.
        t.billboard = TextBillboard.Upright;
        Assert.True(t.FacesViewer(new Vector3(20f, 1f, 2f)));
    }

    [Fact]
    public void A_full_billboard_lies_in_the_screen_plane_of_the_camera()
    {
        var (_, t) = Make("abcd");
        t.transform.position = new Vector3(0f, 2f, 10f);
        t.billboard = TextBillboard.Full;
        var camRot = Quat.Euler(25f, -40f, 0f);
        // The camera's position is off to one side on purpose: the axes expected below come from
        // its rotation alone.
        var m = t.QuadMatrix(new Vector3(3f, 8f, -1f), camRot, M);
        // With row vectors, the first matrix row is where the X axis goes and the second where Y
        // goes. Normalizing removes the block's width and height.
        var right = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        Near(Vector3.Transform(Vector3.UnitX, camRot), right);
        Near(Vector3.Transform(Vector3.UnitY, camRot), up);
        // the anchor (the middle) stays on the object
        Near(t.transform.position, Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), m));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12f, 30f, -4f)]
    [InlineData(-6f, -3f, 9f)]
    public void An_upright_billboard_stands_up_and_turns_its_face_to_the_camera(float cx, float cy, float cz)
    {
        var (_, t) = Make("abcd");
        t.transform.position = new Vector3(4f, 1f, 6f);
        // the object's own turn and scale sign do not tip it over or mirror it
        t.transform.rotation = Quat.Euler(0f, 0f, 70f);
        t.transform.localScale = new Vector3(-1f, 1f, 1f);
        t.billboard = TextBillboard.Upright;
        var cam = new Vector3(cx, cy, cz);
        // The camera is pitched by 10°, yet the text must stay vertical: only the camera's
        // position matters in this mode.
        var m = t.QuadMatrix(cam, Quat.Euler(10f, 0f, 0f), M);
        var right = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        Near(Vector3.UnitY, up);
        // read from the camera: its right hand is the text's right, looking towards the text
        var toText = t.transform.position - cam;
        // Dropping the height difference keeps the facing direction level. For the camera at the
        // origin, (4, 1, 6) becomes (0.555, 0, 0.832) and the expected right is (0.832, 0,
        // -0.555). No case puts the camera straight above or below, where no direction would be
        // left.
        toText.Y = 0f;
        toText = Vector3.Normalize(toText);
        Near(Vector3.Cross(Vector3.UnitY, toText), right);
    }

    [Fact]
    public void The_culling_sphere_holds_the_whole_quad()
    {
        var (_, t) = Make("abcdefgh\nab");
        t.transform.position = new Vector3(1f, 2f, 3f);
        t.transform.rotation = Quat.Euler(20f, 50f, 10f);
        t.anchor = TextAnchor.UpperRight;
        var m = t.QuadMatrix(Vector3.Zero, Quaternion.Identity, M);
        // The sphere is centred on the quad with half its diagonal as radius, so the corners lie
        // exactly on it. Here the block is 8 × 4 units and the radius √80 / 2 ≈ 4.47.
        var (c, radius) = TextMesh.QuadSphere(m);
        foreach (var corner in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1f, 1f, 0f) })
            Assert.Equal(radius, Vector3.Distance(c, Vector3.Transform(corner, m)), 3);
    }

    [Fact]
    public void An_empty_text_has_an_empty_block()
    {
        // Unlike the empty last line of a longer text, an empty text takes no line height at all.
        var (_, t) = Make("");
        Assert.Equal(new Rect(0, 0, 0, 0), t.LocalRect(M));
    }
}
