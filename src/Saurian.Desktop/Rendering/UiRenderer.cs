/*
 * Draws one frame of the 2D interface over whatever was drawn before it: canvas items, then
 * immediate-mode commands, then the dialog, then the toast. Render sets up the frame counter,
 * screen size, fonts and white texture that the drawing helpers read, so those helpers only work
 * during a Render call. Canvas geometry has its origin at the bottom left and goes through Screen,
 * which applies the item's matrix and flips y; immediate-mode rectangles already start at the top
 * left and skip that step. SetClip mirrors the scissor state and flushes the batch when it
 * changes. Texture turns engine textures into GPU ids, uploading on first use and stamping the
 * frame so that EvictTextures can later drop idle ones.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Saurian.Engine;
using EColor = Saurian.Engine.Color;
using EImage = Saurian.Engine.Image;
using ERect = Saurian.Engine.Rect;
using ETexture = Saurian.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// Draws canvases (in sorting order), the immediate-mode layer, toasts and dialogs over the scene.
/// Everything goes through raylib's batch as textured quads and triangles, so a HUD costs a handful
/// of draw calls; nothing here allocates per frame once textures and fonts are loaded.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// A tex.Id of 0 marks a picture with no GPU copy, because its size was empty or loading
    /// failed; Texture then hands out the white texture instead.
    /// </summary>
    sealed class CachedTexture
    {
        public RTexture tex;
        /// <summary>
        /// The version and size are those of the last upload. Comparing them with the engine
        /// texture decides between keeping the copy, updating it in place and creating it anew.
        /// lastUsed is a value of the frame counter, not a time.
        /// </summary>
        public int version, width, height, lastUsed;
    }

    readonly List<UIDrawItem> items = new(256);
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents still get a GPU copy each. The
    /// dictionary also keeps the engine texture alive until it is evicted or the renderer is
    /// disposed.
    /// </summary>
    readonly Dictionary<ETexture, CachedTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture> evict = new();
    readonly Dictionary<(string, int, int), TextLayout> guiWrapCache = new();
    readonly SharedFonts fontSource;
    UiFonts? fonts;
    int frame, screenH, screenW;
    /// <summary>
    /// clipOn and clipRect record what SetClip last applied, with the rectangle in bottom-left
    /// coordinates. Changing the scissor elsewhere during Render would make SetClip skip changes
    /// that are needed.
    /// </summary>
    bool clipOn;
    ERect clipRect;
    /// <summary>
    /// Raylib's built-in white pixel texture. Solid fills use it so that they take the same
    /// textured-quad path as pictures, with the vertex colour alone deciding the result.
    /// </summary>
    uint white;

    internal UiRenderer(SharedFonts fonts) => fontSource = fonts;

    /// <summary>Milliseconds the last frame's interface took to submit (for the HUD budget).</summary>
    public double lastMilliseconds { get; private set; }

    /// <summary>
    /// With depth testing off, draw order alone decides what covers what, so reordering the steps
    /// changes the layering. On return depth testing is still off, while backface culling is on
    /// again.
    /// </summary>
    public void Render(Runtime rt, int width, int height)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame++;
        screenW = width;
        screenH = height;
        fonts ??= fontSource.Get();
        // The ui has to measure with the same fonts that draw, or centred and right-aligned text
        // would drift. It is set ahead of the collect and layout calls below.
        if (!ReferenceEquals(rt.ui.textMeasurer, fonts)) rt.ui.textMeasurer = fonts;
        white = Rlgl.GetTextureIdDefault();

        // Queued geometry is drawn with the GL state in force at the flush, so what was batched
        // earlier must go out before depth testing and culling change. The flush at the end does
        // the same for the interface.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling(); // mirrored or rotated elements keep their faces

        rt.ui.CollectDrawItems(items);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            SetClip(it.clipped, it.clip);
            DrawItem(it);
        }
        // Ends the last item's clip, so it cannot cut into the layers that follow.
        SetClip(false, default);

        DrawGui(rt.gui);
        DrawDialog(rt);
        DrawToast(rt); // a toast shows above a dialog, as on a phone
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (frame % 300 == 0) EvictTextures();
        lastMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // --- canvas elements ---------------------------------------------------------------------

    void DrawItem(in UIDrawItem it)
    {
        var g = it.graphic;
        // effects draw behind the element, in component order
        var cs = g.gameObject.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Shadow sh || !sh.enabled) continue;
            var ec = sh.effectColor;
            // An effect fades with its element: an effect alpha of 0.5 on an element at 0.4 gives
            // 0.2.
            if (sh.useGraphicAlpha) ec.a *= it.color.a;
            if (ec.a <= 0f) continue;
            float s = MatrixScale(it.matrix);
            // The distance grows with the element's scale, and y is negated because it points up
            // here but down on screen. A distance of (1, -1) at scale 2 becomes (2, 2), two pixels
            // right and two down.
            var d = new Vector2(sh.effectDistance.X * s, -sh.effectDistance.Y * s);
            // An outline is four copies of the graphic, one towards each diagonal, so an outlined
            // element is drawn five times in all.
            if (sh is Outline)
            {
                DrawGraphic(it, ec, d);
                DrawGraphic(it, ec, new Vector2(d.X, -d.Y));
                DrawGraphic(it, ec, new Vector2(-d.X, d.Y));
                DrawGraphic(it, ec, -d);
            }
            else DrawGraphic(it, ec, d);
        }
        DrawGraphic(it, it.color, Vector2.Zero);
    }

    /// <summary>
    /// The offset is in screen pixels and is added after the matrix, so an effect keeps its
    /// direction when the element rotates. A graphic of some other kind draws nothing.
    /// </summary>
    void DrawGraphic(in UIDrawItem it, EColor color, Vector2 offset)
    {
        switch (it.graphic)
        {
            case EImage img: DrawImage(it, img, color, offset); break;
            case RawImage raw: DrawRaw(it, raw, color, offset); break;
            case Text txt: DrawText(it, txt, color, offset); break;
        }
    }

    void DrawImage(in UIDrawItem it, EImage img, EColor color, Vector2 offset)
    {
        var c = ToColor(color);
        var sprite = img.activeSprite;
        uint tex = white;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        // Without a sprite texture the white texture and full 0 to 1 coordinates stay in place,
        // which gives a plain rectangle in the image's colour.
        if (sprite?.texture != null)
        {
            var t = sprite.texture;
            tex = Texture(t);
            // Pixels in the texture become 0 to 1 coordinates: a sprite 32 pixels wide starting at
            // x 32 of a 128 pixel texture spans 0.25 to 0.5.
            uv0 = new Vector2(sprite.rect.x / t.width, sprite.rect.y / t.height);
            uv1 = new Vector2(sprite.rect.xMax / t.width, sprite.rect.yMax / t.height);
        }
        var r = it.rect;
        // "Simple or Filled" is a single pattern, so preserveAspect is required for both types,
        // and sliced images always stretch to the full rectangle.
        if (img.preserveAspect && img.type is EImage.Type.Simple or EImage.Type.Filled) r = ImageGeometry.PreserveAspect(r, sprite);
        var m = it.matrix;
        switch (img.type)
        {
            // A sliced image without a sprite or without borders falls through to the default case
            // and is drawn as one quad, as is a filled image whose amount has reached 1.
            case EImage.Type.Sliced when sprite != null && sprite.border != Vector4.Zero:
                NineSlice(m, r, sprite, uv0, uv1, img.fillCenter, tex, c, offset);
                break;
            case EImage.Type.Filled when img.fillAmount < 1f:
            {
                // FillPolygon writes corners as fractions of the rectangle, and there is room for
                // eight at most.
                Span<Vector2> pts = stackalloc Vector2[8];
                int n = ImageGeometry.FillPolygon(img, pts, it.mirrored);
                if (n < 3) return;
                // each fan triangle as a quad with its last corner doubled: one draw mode for the whole
                // interface keeps the batch (and its texture) intact
                Rlgl.CheckRenderBatchLimit(4 * (n - 2));
                Rlgl.SetTexture(tex);
                Rlgl.Begin((int)DrawMode.Quads);
                var p0 = pts[0];
                // The triangles all share the first corner, so the polygon must be fully visible
                // from it. Five corners give three triangles and 12 vertices, matching the 4 * (n
                // - 2) reserved above.
                for (int i = 1; i + 1 < n; i++)
                {
                    FanVertex(m, r, uv0, uv1, p0, c, offset);
                    FanVertex(m, r, uv0, uv1, pts[i], c, offset);
                    FanVertex(m, r, uv0, uv1, pts[i + 1], c, offset);
                    FanVertex(m, r, uv0, uv1, pts[i + 1], c, offset);
                }
                Rlgl.End();
                break;
            }
            default:
                Quad(m, r, uv0, uv1, tex, c, offset);
                break;
        }
    }

    /// <summary>
    /// The fraction n sets both the position and the texture coordinate, so a partial fill cuts the
    /// picture off rather than squeezing it.
    /// </summary>
    void FanVertex(in Matrix4x4 m, ERect r, Vector2 uv0, Vector2 uv1, Vector2 n, RColor c, Vector2 offset)
    {
        var local = new Vector2(r.x + n.X * r.width, r.y + n.Y * r.height);
        var uv = uv0 + (uv1 - uv0) * n;
        V(Screen(local, m) + offset, uv, c);
    }

    void NineSlice(in Matrix4x4 m, ERect r, Sprite s, Vector2 uv0, Vector2 uv1, bool center, uint tex, RColor c, Vector2 offset)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels = reference pixels
        float l = b.X, bo = b.Y, ri = b.Z, to = b.W;
        // borders shrink together when the element is smaller than they are
        float kx = l + ri > r.width && l + ri > 0 ? r.width / (l + ri) : 1f;
        // With a bottom and top border of 20 each and a height of 30, the factor is 0.75: each
        // border becomes 15 and the middle row has no height, so the loop skips it. Testing the
        // sum against zero avoids dividing by it.
        float ky = bo + to > r.height && bo + to > 0 ? r.height / (bo + to) : 1f;
        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + l * kx, r.xMax - ri * kx, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bo * ky, r.yMax - to * ky, r.yMax };
        float tw = s.texture.width, th = s.texture.height;
        // Texture coordinates use the unshrunk borders, so a shrunken corner shows its whole
        // picture at a smaller size instead of a cropped one.
        Span<float> us = stackalloc float[4] { uv0.X, uv0.X + l / tw, uv1.X - ri / tw, uv1.X };
        Span<float> vs = stackalloc float[4] { uv0.Y, uv0.Y + bo / th, uv1.Y - to / th, uv1.Y };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (!center && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                Quad(m, new ERect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), tex, c, offset);
            }
    }

    /// <summary>
    /// uvRect may reach outside 0 to 1; the wrap mode chosen in Upload then decides whether the
    /// picture repeats or its edge is stretched.
    /// </summary>
    void DrawRaw(in UIDrawItem it, RawImage raw, EColor color, Vector2 offset)
    {
        uint tex = raw.texture != null ? Texture(raw.texture) : white;
        var u = raw.uvRect;
        Quad(it.matrix, it.rect, new Vector2(u.x, u.y), new Vector2(u.xMax, u.yMax), tex, ToColor(color), offset);
    }

    void DrawText(in UIDrawItem it, Text t, EColor color, Vector2 offset)
    {
        if (t.text.Length == 0) return;
        var f = fonts!;
        var L = t.GetLayout(f);
        float s = MatrixScale(it.matrix);
        bool bold = t.bold || t.font == "bold";
        var c = ToColor(color);
        float size = L.fontSize * s;
        // Centres the glyphs in their line: a line height of 20 at scale 2 gives 40, and glyphs 32
        // high leave 4 above. Where glyphs are taller than the line, the clamp below keeps them
        // from moving up.
        float pad = (L.lineHeight * s - f.PixelHeight(size)) * 0.5f;
        for (int i = 0; i < L.lines.Count; i++)
        {
            // The matrix only places the start of each line and sets the text size; the glyphs are
            // then drawn by the font at that point.
            var o = L.LineOrigin(i, it.rect, it.mirrored ? UISystem.MirrorAlignment(t.alignment) : t.alignment);
            var p = Screen(new Vector2(it.rect.x + o.X, it.rect.y + o.Y), it.matrix) + offset;
            f.Draw(L.lines[i], p.X, p.Y + MathF.Max(0f, pad), size, bold, c);
        }
    }

    // --- immediate-mode layer ----------------------------------------------------------------

    static readonly EColor GuiBox = new(0.08f, 0.08f, 0.08f, 0.72f);
    static readonly EColor GuiButton = new(0.3f, 0.3f, 0.3f, 0.92f);
    static readonly EColor GuiHover = new(0.4f, 0.4f, 0.4f, 0.95f);
    static readonly EColor GuiActive = new(0.18f, 0.18f, 0.18f, 0.95f);
    static readonly EColor GuiBorder = new(0.62f, 0.62f, 0.62f, 0.8f);

    void DrawGui(GuiSystem gui)
    {
        var cmds = gui.commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var cmd = cmds[i];
            // Command clips are measured from the top left, but SetClip expects the origin at the
            // bottom left.
            SetClip(cmd.clipped, cmd.clipped ? TopLeftToScreen(cmd.clip) : default);
            var r = cmd.rect;
            switch (cmd.kind)
            {
                case GuiCommandKind.Box:
                    Rect(r, GuiBox * cmd.color);
                    Frame(r, GuiBorder * cmd.color);
                    GuiText(cmd, new ERect(r.x + 4, r.y + 3, r.width - 8, r.height - 6));
                    break;
                case GuiCommandKind.Label:
                    GuiText(cmd, r);
                    break;
                case GuiCommandKind.Button:
                {
                    var bg = cmd.state switch { GuiControlState.Hover => GuiHover, GuiControlState.Active => GuiActive, _ => GuiButton };
                    Rect(r, bg * cmd.color);
                    Frame(r, GuiBorder * cmd.color);
                    GuiText(cmd, new ERect(r.x + 3, r.y, r.width - 6, r.height));
                    break;
                }
                case GuiCommandKind.Toggle:
                {
                    float box = MathF.Min(14f, r.height);
                    var br = new ERect(r.x, r.y + (r.height - box) * 0.5f, box, box);
                    Rect(br, (cmd.state == GuiControlState.Hover ? GuiHover : GuiButton) * cmd.color);
                    Frame(br, GuiBorder * cmd.color);
                    if (cmd.value > 0.5f) Rect(new ERect(br.x + 3, br.y + 3, box - 6, box - 6), cmd.textColor);
                    GuiText(cmd, new ERect(r.x + box + 5, r.y, r.width - box - 5, r.height));
                    break;
                }
                case GuiCommandKind.HorizontalSlider:
                {
                    Rect(new ERect(r.x, r.y + r.height * 0.5f - 2f, r.width, 4f), GuiButton * cmd.color);
                    // The thumb is 12 wide and travels over the remaining width, so it stays
                    // inside for values from 0 to 1: at width 112 and value 0.5 it starts 50 from
                    // the left.
                    float tw = 12f, tx = r.x + cmd.value * (r.width - tw);
                    var bg = cmd.state == GuiControlState.Active ? GuiActive : cmd.state == GuiControlState.Hover ? GuiHover : new EColor(0.75f, 0.75f, 0.75f, 1f);
                    Rect(new ERect(tx, r.y, tw, r.height), bg * cmd.color);
                    Frame(new ERect(tx, r.y, tw, r.height), GuiBorder * cmd.color);
                    break;
                }
                // A texture command without a texture matches no case and draws nothing.
                case GuiCommandKind.Texture when cmd.texture != null:
                {
                    uint tex = Texture(cmd.texture);
                    var c = ToColor(cmd.color);
                    // top-left rectangle; texture rows run bottom-up
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(tex);
                    Rlgl.Begin((int)DrawMode.Quads);
                    V(new Vector2(r.x, r.y), new Vector2(0, 1), c);
                    V(new Vector2(r.x, r.yMax), new Vector2(0, 0), c);
                    V(new Vector2(r.xMax, r.yMax), new Vector2(1, 0), c);
                    V(new Vector2(r.xMax, r.y), new Vector2(1, 1), c);
                    Rlgl.End();
                    break;
                }
            }
        }
        SetClip(false, default);
    }

    void GuiText(in GuiCommand cmd, ERect r)
    {
        var text = cmd.text;
        if (string.IsNullOrEmpty(text) || r.width <= 0f) return;
        var f = fonts!;
        bool bold = cmd.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        int size = cmd.fontSize;
        var c = ToColor(cmd.textColor);
        float lh = f.LineHeight(size);
        // Alignment counts through rows of three, left to right and top to bottom: 5 gives h = 2
        // and v = 1, which is right-aligned and vertically centred.
        int h = (int)cmd.alignment % 3, v = (int)cmd.alignment / 3;
        // Text without a line break that fits, or that may not wrap, is placed directly and never
        // touches the wrap cache. Unwrapped text can therefore run past the rectangle.
        bool single = text.IndexOf('\n') < 0 && (!cmd.wordWrap || f.MeasureWidth(text, size, bold) <= r.width);
        if (single)
        {
            float w = f.MeasureWidth(text, size, bold);
            float x = h == 0 ? r.x : h == 1 ? r.x + (r.width - w) * 0.5f : r.xMax - w;
            float y = v == 0 ? r.y : v == 1 ? r.y + (r.height - lh) * 0.5f : r.yMax - lh;
            f.Draw(text, x, y + (lh - f.PixelHeight(size)) * 0.5f, size, bold, c);
            return;
        }
        var key = (text, size, (int)r.width);
        if (!guiWrapCache.TryGetValue(key, out var L))
        {
            // Text that changes all the time would otherwise grow the cache without end. Layouts
            // still in use are simply wrapped again at their next draw.
            if (guiWrapCache.Count > 256) guiWrapCache.Clear();
            L = new TextLayout();
            TextWrapper.Wrap(L, text, f, size, 1f, bold, r.width, cmd.wordWrap);
            guiWrapCache[key] = L;
        }
        float top = v == 0 ? r.y : v == 1 ? r.y + (r.height - L.height) * 0.5f : r.yMax - L.height;
        for (int i = 0; i < L.lines.Count; i++)
        {
            float w = L.widths[i];
            float x = h == 0 ? r.x : h == 1 ? r.x + (r.width - w) * 0.5f : r.xMax - w;
            f.Draw(L.lines[i], x, top + i * L.lineHeight + (lh - f.PixelHeight(size)) * 0.5f, size, bold, c);
        }
    }

    // --- toasts and dialogs ------------------------------------------------------------------

    void DrawToast(Runtime rt)
    {
        var text = rt.ui.toast;
        float a = rt.ui.toastAlpha;
        if (text == null || a <= 0f) return;
        var (box, size, tw) = rt.ui.GetToastLayout();
        var r = ScreenToTopLeft(box);
        Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), 0.5f, 12, ToColor(new EColor(0.1f, 0.1f, 0.1f, 0.86f * a)));
        var f = fonts!;
        f.Draw(text, r.x + (r.width - tw) * 0.5f, r.y + (r.height - f.PixelHeight(size)) * 0.5f, size, false, ToColor(new EColor(1f, 1f, 1f, a)));
    }

    void DrawDialog(Runtime rt)
    {
        var d = rt.ui.dialog;
        if (d == null) return;
        var L = rt.ui.GetDialogLayout();
        var f = fonts!;
        Raylib.DrawRectangle(0, 0, screenW, screenH, new RColor(0, 0, 0, 140));
        var p = ScreenToTopLeft(L.panel);
        // Raylib takes roundness as a fraction of half the shorter side, hence the doubling below.
        // At scale 1 and a shorter side of 280, round is 0.05, roundness 0.1 and the radius 14
        // pixels. The lower bound of 1 prevents a division by zero.
        float round = 14f * L.scale / MathF.Max(1f, MathF.Min(p.width, p.height));
        Raylib.DrawRectangleRounded(new Rectangle(p.x, p.y, p.width, p.height), round * 2f, 10, new RColor(250, 250, 250, 255));
        if (d.title.Length > 0)
        {
            var t = ScreenToTopLeft(L.title);
            float tx = L.rightToLeft ? t.xMax - f.MeasureWidth(d.title, L.titleSize, true) : t.x;
            f.Draw(d.title, tx, t.y, L.titleSize, true, new RColor(28, 28, 28, 255));
        }
        var m = ScreenToTopLeft(L.message);
        var lines = L.messageLines;
        for (int i = 0; i < lines.lines.Count; i++)
        {
            float y = m.y + i * lines.lineHeight;
            // Lines that would end below the message area are left out, with one pixel of
            // tolerance for rounding.
            if (y + lines.lineHeight > m.yMax + 1f) break;
            float x = L.rightToLeft ? m.xMax - lines.widths[i] : m.x;
            f.Draw(lines.lines[i], x, y, L.messageSize, false, new RColor(70, 70, 70, 255));
        }
        DialogButton(L.yesButton, d.yesText, L, rt.ui.dialogHover == 1, rt.ui.dialogPressedButton == 1, new EColor(0.13f, 0.47f, 0.82f, 1f), RColorWhite);
        if (L.hasNo) DialogButton(L.noButton, d.noText, L, rt.ui.dialogHover == 2, rt.ui.dialogPressedButton == 2, new EColor(0.86f, 0.86f, 0.86f, 1f), new RColor(40, 40, 40, 255));
    }

    static readonly RColor RColorWhite = new(255, 255, 255, 255);

    void DialogButton(ERect screenRect, string text, in DialogLayout L, bool hover, bool pressed, EColor bg, RColor fg)
    {
        var r = ScreenToTopLeft(screenRect);
        var col = pressed ? bg * 0.8f : hover ? bg * 1.08f : bg;
        // The shading factor must not make the button translucent, so alpha is put back to full.
        col.a = 1f;
        Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), 0.3f, 8, ToColor(col));
        var f = fonts!;
        float w = f.MeasureWidth(text, L.buttonSize, true);
        int size = L.buttonSize;
        // Shrinks the label until 6 pixels stay free on each side, but not below size 10, where a
        // long label may still overflow.
        while (w > r.width - 12f && size > 10) { size--; w = f.MeasureWidth(text, size, true); }
        f.Draw(text, r.x + (r.width - w) * 0.5f, r.y + (r.height - f.PixelHeight(size)) * 0.5f, size, true, fg);
    }

    // --- primitives --------------------------------------------------------------------------

    Vector2 Screen(Vector2 local, in Matrix4x4 m)
    {
        // The y flip makes the top edge zero: on a screen 600 high, a canvas y of 100 becomes 500.
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, screenH - p.Y);
    }

    /// <summary>
    /// Length of the transformed local y axis, so rotation does not affect it. Horizontal scale is
    /// not looked at.
    /// </summary>
    static float MatrixScale(in Matrix4x4 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>
    /// The flip is its own inverse, so both helpers share one formula: at screen height 600, y 100
    /// with height 50 becomes 450, and 450 becomes 100 again.
    /// </summary>
    ERect ScreenToTopLeft(ERect r) => new(r.x, screenH - r.yMax, r.width, r.height);
    ERect TopLeftToScreen(ERect r) => new(r.x, screenH - r.yMax, r.width, r.height);

    /// <summary>
    /// Rlgl attaches the current colour and texture coordinate when the vertex is issued, so the
    /// vertex call has to come last, and between Begin and End.
    /// </summary>
    static void V(Vector2 p, Vector2 uv, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A rectangle of an element (local space) with texture coordinates (bottom-left to top-right).</summary>
    void Quad(in Matrix4x4 m, ERect r, Vector2 uv0, Vector2 uv1, uint tex, RColor c, Vector2 offset)
    {
        if (c.A == 0) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        V(Screen(new Vector2(r.xMin, r.yMax), m) + offset, new Vector2(uv0.X, uv1.Y), c);
        V(Screen(new Vector2(r.xMin, r.yMin), m) + offset, uv0, c);
        V(Screen(new Vector2(r.xMax, r.yMin), m) + offset, new Vector2(uv1.X, uv0.Y), c);
        V(Screen(new Vector2(r.xMax, r.yMax), m) + offset, uv1, c);
        Rlgl.End();
    }

    /// <summary>A plain rectangle given from the top left.</summary>
    void Rect(ERect r, EColor color)
    {
        var c = ToColor(color);
        if (c.A == 0) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(white);
        Rlgl.Begin((int)DrawMode.Quads);
        V(new Vector2(r.x, r.y), Vector2.Zero, c);
        V(new Vector2(r.x, r.yMax), new Vector2(0, 1), c);
        V(new Vector2(r.xMax, r.yMax), Vector2.One, c);
        V(new Vector2(r.xMax, r.y), new Vector2(1, 0), c);
        Rlgl.End();
    }

    /// <summary>
    /// The side strips leave out the top and bottom pixel, because a translucent border drawn twice
    /// would show denser corners.
    /// </summary>
    void Frame(ERect r, EColor color)
    {
        Rect(new ERect(r.x, r.y, r.width, 1f), color);
        Rect(new ERect(r.x, r.yMax - 1f, r.width, 1f), color);
        Rect(new ERect(r.x, r.y + 1f, 1f, r.height - 2f), color);
        Rect(new ERect(r.xMax - 1f, r.y + 1f, 1f, r.height - 2f), color);
    }

    /// <summary>Scissor to a screen rectangle (origin bottom-left); switching flushes the batch, so it only happens on change.</summary>
    void SetClip(bool on, ERect r)
    {
        // While clipping is off the rectangle does not matter, so repeated calls to switch it off
        // cost nothing.
        if (on == clipOn && (!on || r == clipRect)) return;
        Rlgl.DrawRenderBatchActive();
        if (clipOn) Raylib.EndScissorMode();
        clipOn = on;
        clipRect = r;
        if (!on) return;
        // Edges are rounded outward so that partly covered pixels survive: 10.4 to 20.2 becomes 10
        // to 21.
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
        int top = (int)MathF.Floor(screenH - r.yMax), bottom = (int)MathF.Ceiling(screenH - r.yMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// Clamping keeps the cast within a byte, and adding 0.5 rounds to the nearest step, so 0.5
    /// becomes 128.
    /// </summary>
    static RColor ToColor(EColor c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    // --- textures ----------------------------------------------------------------------------

    /// <summary>The GPU copy of a picture, uploaded again when its version changes.</summary>
    uint Texture(ETexture t)
    {
        if (!textures.TryGetValue(t, out var c))
        {
            c = new CachedTexture();
            Upload(t, c);
            textures[t] = c;
        }
        else if (c.version != t.version)
        {
            // A GPU texture has a fixed size, so only equal dimensions allow the pixels to be
            // replaced in place, which also keeps the id.
            if (c.width == t.width && c.height == t.height && c.tex.Id != 0) Raylib.UpdateTexture(c.tex, t.pixels);
            else { if (c.tex.Id != 0) Raylib.UnloadTexture(c.tex); Upload(t, c); }
            c.version = t.version;
        }
        c.lastUsed = frame;
        return c.tex.Id != 0 ? c.tex.Id : white;
    }

    static void Upload(ETexture t, CachedTexture c)
    {
        c.version = t.version; c.width = t.width; c.height = t.height;
        // The version is already recorded, so an empty picture is not tried again until its
        // version changes.
        if (t.width <= 0 || t.height <= 0) { c.tex = default; return; }
        // Raylib reads the managed pixels through a raw pointer, so they stay pinned during the
        // upload. They must hold four bytes for each pixel, and the Image is only a wrapper that
        // owns no memory to free.
        fixed (byte* p = t.pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            c.tex = Raylib.LoadTextureFromImage(img);
        }
        if (c.tex.Id == 0) return;
        Raylib.SetTextureFilter(c.tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(c.tex, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    void EvictTextures()
    {
        evict.Clear();
        // Render calls this every 300 frames, so an unused texture goes 601 to 900 frames after
        // its last use: one last used in frame 10 survives the sweep at 600 and leaves at 900.
        // Keys are gathered first and removed once the enumeration is over.
        foreach (var kv in textures) if (frame - kv.Value.lastUsed > 600) evict.Add(kv.Key);
        foreach (var t in evict)
        {
            if (textures[t].tex.Id != 0) Raylib.UnloadTexture(textures[t].tex);
            textures.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var c in textures.Values) if (c.tex.Id != 0) Raylib.UnloadTexture(c.tex);
        textures.Clear();
        // the fonts belong to the window, which shares them with the world's texts
        fonts = null;
    }
}
