using System.Numerics;
using Raylib_cs;
using Saurian.Engine;
using EColor = Saurian.Engine.Color;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// The world's texts (<see cref="TextMesh"/>): each is set once into a texture of its own with the
/// interface's fonts, again only when its glyphs or colours change, and drawn as one textured quad
/// in the scene, depth-tested and fogged like the rest of the world. Nothing is allocated in a frame
/// in which no text changed.
/// </summary>
internal sealed unsafe class WorldTextRenderer : IDisposable
{
    /// <summary>Pixels of clear border round the glyphs, so filtering and outlines never reach the edge.</summary>
    const int Pad = 3;
    const int MaxTextureSize = 2048;
    const int GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_ONE = 1, GL_FUNC_ADD = 0x8006;

    sealed class Entry
    {
        public RenderTexture2D target;
        public int version = -1, lastFrame;
        public EColor color, outline;
        public UiFonts? fonts;
        /// <summary>Share of the quad the padding takes on each side.</summary>
        public float padX, padY;
        public bool empty, listed;
    }

    public struct Visible
    {
        public TextMesh text;
        public Matrix4x4 world;
        public float distance;
        public uint texture;
    }

    readonly SharedFonts fontSource;
    readonly List<Entry> entries = new();
    readonly List<TextMesh> current = new();
    public readonly List<Visible> visible = new();
    static readonly Comparison<Visible> FarFirst = static (a, b) => b.distance.CompareTo(a.distance);
    GpuMesh.Part quad;
    int frame;

    public WorldTextRenderer(SharedFonts fonts) => fontSource = fonts;

    /// <summary>
    /// Brings every registered text's texture up to date. Called before any camera draws: a texture
    /// is drawn into with its own target, which cannot happen inside another one.
    /// </summary>
    public void Prepare(Runtime rt)
    {
        frame++;
        current.Clear();
        var list = rt.renderers.textMeshes;
        if (list.Count == 0) { if (frame % 240 == 0) Release(); return; }
        var fonts = fontSource.Get();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.renderCache is not Entry e) t.renderCache = e = new Entry();
            if (!e.listed) { entries.Add(e); e.listed = true; }
            e.lastFrame = frame;
            if (e.version != t.version || !ReferenceEquals(e.fonts, fonts) || e.color != t.color || e.outline != t.outlineColor)
                Rasterise(t, e, fonts);
            if (!e.empty) current.Add(t);
        }
        if (frame % 240 == 0) Release();
    }

    void Rasterise(TextMesh t, Entry e, UiFonts fonts)
    {
        e.version = t.version;
        e.fonts = fonts;
        e.color = t.color;
        e.outline = t.outlineColor;
        var layout = t.GetLayout(fonts);
        e.empty = t.text.Length == 0 || layout.lines.Count == 0 || layout.width <= 0f;
        if (e.empty) return;

        // very long texts are set smaller rather than into a texture GL may refuse
        float k = MathF.Min(1f, (MaxTextureSize - 2 * Pad) / MathF.Max(layout.width, layout.height));
        int w = (int)MathF.Ceiling(layout.width * k) + 2 * Pad, h = (int)MathF.Ceiling(layout.height * k) + 2 * Pad;
        if (e.target.Id == 0 || e.target.Texture.Width != w || e.target.Texture.Height != h)
        {
            if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
            e.target = Raylib.LoadRenderTexture(w, h);
            if (e.target.Id == 0)
            {
                Debug.LogError($"World text '{t.name}' could not get a texture of {w}×{h}");
                e.empty = true;
                return;
            }
        }
        e.padX = Pad / (layout.width * k);
        e.padY = Pad / (layout.height * k);

        float size = t.fontSize * k;
        float lineH = layout.lineHeight * k;
        float glyphTop = (fonts.LineHeight(size) - fonts.PixelHeight(size)) * 0.5f;
        var fill = ToColor(t.color);
        var edge = ToColor(t.outlineColor);
        bool outlined = edge.A > 0;

        Raylib.BeginTextureMode(e.target);
        // cleared to the glyphs' own colour, fully clear, so filtered edges do not darken
        var bg = outlined ? edge : fill;
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 0);
        Rlgl.ClearScreenBuffers();
        // alpha adds up as coverage instead of being squared by the usual blend
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < layout.lines.Count; i++)
        {
            var line = layout.lines[i];
            if (line.Length == 0) continue;
            float x = Pad + t.LineOffset(i, fonts) * k, y = Pad + i * lineH + glyphTop;
            if (outlined)
            {
                float o = MathF.Max(1f, size / 24f);
                for (int d = 0; d < 8; d++)
                {
                    float a = d * MathF.PI / 4f;
                    fonts.Draw(line, x + MathF.Cos(a) * o, y + MathF.Sin(a) * o, size, t.bold, edge);
                }
            }
            fonts.Draw(line, x, y, size, t.bold, fill);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // sharp up close, calm far away
        var tex = e.target.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        e.target.Texture = tex;
    }

    static Raylib_cs.Color ToColor(EColor c)
        => new((byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    /// <summary>The texts this camera sees, placed for it and sorted far to near.</summary>
    public void Cull(in CameraView v)
    {
        visible.Clear();
        if (current.Count == 0) return;
        var fonts = fontSource.Get();
        for (int i = 0; i < current.Count; i++)
        {
            var t = current[i];
            if ((v.cullingMask & (1 << (t.gameObject.layer & 31))) == 0) continue;
            if (!t.FacesViewer(v.position)) continue;
            var e = (Entry)t.renderCache!;
            var m = t.QuadMatrix(v.position, v.rotation, fonts);
            // the padded texture overlaps the text block by its border
            m = Matrix4x4.CreateScale(1f + 2f * e.padX, 1f + 2f * e.padY, 1f) * Matrix4x4.CreateTranslation(-e.padX, -e.padY, 0f) * m;
            var (c, r) = TextMesh.QuadSphere(m);
            float d = Vector3.Distance(c, v.position);
            if (d - r > v.cullDistance || !v.frustum.SphereVisible(c, r)) continue;
            visible.Add(new Visible { text = t, world = m, distance = d, texture = e.target.Texture.Id });
        }
        if (visible.Count > 1) visible.Sort(FarFirst);
    }

    /// <summary>The unit quad the texts are drawn on: (0,0)–(1,1) in XY, the text's top at v = 1 as a drawn-into texture has it.</summary>
    public GpuMesh.Part Quad()
    {
        if (quad.vao != 0) return quad;
        var n = new Vector3(0f, 0f, -1f);
        uint white = 0xFFFFFFFF;
        var verts = new[]
        {
            new GpuVertex { position = new Vector3(0, 0, 0), normal = n, uv = new Vector2(0, 0), color = white },
            new GpuVertex { position = new Vector3(1, 0, 0), normal = n, uv = new Vector2(1, 0), color = white },
            new GpuVertex { position = new Vector3(1, 1, 0), normal = n, uv = new Vector2(1, 1), color = white },
            new GpuVertex { position = new Vector3(0, 1, 0), normal = n, uv = new Vector2(0, 1), color = white },
        };
        quad = GpuMesh.UploadPart(verts, new ushort[] { 0, 1, 2, 0, 2, 3 });
        return quad;
    }

    // textures of texts that left the scene are given back
    void Release()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (frame - e.lastFrame <= 240) continue;
            if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
            e.target = default;
            e.version = -1;
            e.listed = false;
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries)
            if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
        entries.Clear();
        if (quad.vao != 0) GpuMesh.ReleasePart(quad);
        quad = default;
    }
}
