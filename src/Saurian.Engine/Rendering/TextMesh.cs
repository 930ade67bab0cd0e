using System.Numerics;

namespace Saurian.Engine;

/// <summary>How the lines of a world text line up with each other.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>Whether a world text turns to the camera that draws it.</summary>
public enum TextBillboard
{
    /// <summary>Fixed in the world by its transform (a sign); not drawn from behind.</summary>
    None,
    /// <summary>Parallel to the screen, always upright on it.</summary>
    Full,
    /// <summary>Turns about the vertical only, so it stays upright in the world (a label over a creature).</summary>
    Upright,
}

/// <summary>
/// Text placed in the world: one or more lines in the interface's fonts, laid out on a quad in the
/// object's XY plane (x right, y up) and read looking along its +Z. The host draws it in the scene,
/// depth-tested; this class only knows its layout and where the quad goes.
/// </summary>
public sealed class TextMesh : Component
{
    /// <summary>World units one font-size unit takes at a character size of 1.</summary>
    public const float UnitsPerPoint = 0.1f;

    string _text = "";
    int _fontSize = 48;
    float _lineSpacing = 1f;
    bool _bold;
    TextAlignment _alignment = TextAlignment.Center;

    /// <summary>Colour the glyphs are tinted with; changing it does not lay the text out again.</summary>
    public Color color = Color.white;
    /// <summary>A rim round every glyph, for text over a busy background; clear (alpha 0) draws none.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0f);
    /// <summary>Scales the text in the world; a line is about <c>fontSize × characterSize × 0.1</c> units high.</summary>
    public float characterSize = 1f;
    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextBillboard billboard = TextBillboard.None;
    /// <summary>Widest the block may be in the object's units; a longer text is set smaller to fit. 0: no limit.</summary>
    public float maxWidth;

    /// <summary>What the host's renderer keeps about this text between frames; the engine never reads it.</summary>
    public object? renderCache { get; set; }

    /// <summary>Bumped whenever something that changes the drawn glyphs changes (not colour or placement).</summary>
    public int version { get; private set; }

    public string text
    {
        get => _text;
        set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; version++; } }
    }

    /// <summary>Font size the glyphs are set at (also their sharpness: the host rasterises at this size).</summary>
    public int fontSize
    {
        get => _fontSize;
        set { value = Math.Clamp(value, 1, 512); if (_fontSize != value) { _fontSize = value; version++; } }
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; version++; } }
    }

    public bool bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; version++; } }
    }

    public TextAlignment alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; version++; } }
    }

    // --- layout ---------------------------------------------------------------------------------

    readonly TextLayout layout = new();
    int laidOutVersion = -1;
    ITextMeasurer? laidOutWith;

    /// <summary>The lines and their widths in font pixels, measured with the runtime's measurer unless one is given.</summary>
    public TextLayout GetLayout(ITextMeasurer? measurer = null)
    {
        measurer ??= _gameObject?.runtime?.ui.textMeasurer ?? EstimatedTextMeasurer.Instance;
        if (laidOutVersion == version && ReferenceEquals(laidOutWith, measurer)) return layout;
        TextWrapper.Wrap(layout, _text, measurer, _fontSize, _lineSpacing, _bold, float.MaxValue, wrap: false);
        laidOutVersion = version;
        laidOutWith = measurer;
        return layout;
    }

    /// <summary>Object units per font pixel as given by the character size, before any fitting.</summary>
    public float unitsPerPixel => characterSize * UnitsPerPoint;

    /// <summary>Object units per font pixel this text is drawn at: smaller when the block has to fit <see cref="maxWidth"/>.</summary>
    public float FittedUnitsPerPixel(ITextMeasurer? measurer = null)
    {
        float u = unitsPerPixel;
        if (maxWidth <= 0f) return u;
        float w = GetLayout(measurer).width * u;
        return w > maxWidth ? maxWidth / GetLayout(measurer).width : u;
    }

    /// <summary>
    /// The block in the object's own units (x right, y up), placed so the anchor point is at the origin.
    /// Empty text gives an empty rectangle.
    /// </summary>
    public Rect LocalRect(ITextMeasurer? measurer = null)
    {
        var l = GetLayout(measurer);
        if (_text.Length == 0 || l.lines.Count == 0) return new Rect(0, 0, 0, 0);
        float u = FittedUnitsPerPixel(measurer);
        float w = l.width * u, h = l.height * u;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float left = -col * 0.5f * w;
        float top = row * 0.5f * h;
        return new Rect(left, top - h, w, h);
    }

    /// <summary>Left edge of a line inside the block, in font pixels, by the alignment.</summary>
    public float LineOffset(int line, ITextMeasurer? measurer = null)
    {
        var l = GetLayout(measurer);
        float spare = l.width - l.widths[line];
        return _alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => spare, _ => spare * 0.5f };
    }

    /// <summary>The text's rotation as seen by a camera at <paramref name="cameraPosition"/> turned by <paramref name="cameraRotation"/>.</summary>
    public Quaternion FacingRotation(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        switch (billboard)
        {
            case TextBillboard.Full:
                return cameraRotation;
            case TextBillboard.Upright:
                var away = transform.position - cameraPosition;
                away.Y = 0f;
                if (away.LengthSquared() < 1e-8f)
                {
                    // straight above or below: keep the camera's heading
                    away = Vector3.Transform(Vector3.UnitZ, cameraRotation);
                    away.Y = 0f;
                    if (away.LengthSquared() < 1e-8f) return Quaternion.Identity;
                }
                return Quat.LookRotation(Vector3.Normalize(away));
            default:
                return transform.rotation;
        }
    }

    /// <summary>Whether a camera there sees the readable side (a fixed text is not drawn from behind).</summary>
    public bool FacesViewer(Vector3 cameraPosition)
        => billboard != TextBillboard.None || Vector3.Dot(transform.position - cameraPosition, transform.forward) > 0f;

    /// <summary>
    /// The world matrix of the quad (0,0)–(1,1) in its XY plane (row-vector convention): the unit
    /// square stretched over <see cref="LocalRect"/> and placed for the camera.
    /// </summary>
    public Matrix4x4 QuadMatrix(Vector3 cameraPosition, Quaternion cameraRotation, ITextMeasurer? measurer = null)
    {
        var r = LocalRect(measurer);
        var quad = Matrix4x4.CreateScale(r.width, r.height, 1f) * Matrix4x4.CreateTranslation(r.x, r.y, 0f);
        if (billboard == TextBillboard.None) return quad * transform.localToWorldMatrix;
        var s = transform.lossyScale;
        return quad * Matrix4x4.CreateScale(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))
               * Matrix4x4.CreateFromQuaternion(FacingRotation(cameraPosition, cameraRotation))
               * Matrix4x4.CreateTranslation(transform.position);
    }

    /// <summary>Centre and radius of the sphere around a quad placed by <see cref="QuadMatrix"/>, for culling.</summary>
    public static (Vector3 center, float radius) QuadSphere(in Matrix4x4 quad)
    {
        var x = new Vector3(quad.M11, quad.M12, quad.M13);
        var y = new Vector3(quad.M21, quad.M22, quad.M23);
        var center = quad.Translation + 0.5f * (x + y);
        float radius = 0.5f * MathF.Max((x + y).Length(), (x - y).Length());
        return (center, radius);
    }

    internal int _renderSlot = -1;
    internal override void OnHierarchyActiveChanged(bool active) => RendererRegistry.Refresh(this);
    internal override void OnEnabledChanged() => RendererRegistry.Refresh(this);
    internal override void OnRemoved() { _destroyed = true; RendererRegistry.Refresh(this); }
}
