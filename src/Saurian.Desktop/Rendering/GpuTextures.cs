using System.Runtime.CompilerServices;
using Raylib_cs;
using ETexture = Saurian.Engine.Texture2D;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// GL copies of the engine's code-made textures, re-uploaded when a texture's version changes.
/// Kept beside the texture (not in its native handle) so other drawing code can share the field.
/// </summary>
public static unsafe class GpuTextures
{
    sealed class Entry
    {
        public uint id;
        public int version = int.MinValue, width, height;
        public FilterModeState filter;
        public bool paramsSet;
        ~Entry() { if (id != 0) pendingRelease.Enqueue(id); }
    }

    record struct FilterModeState(Engine.FilterMode mode, bool repeat);

    static readonly ConditionalWeakTable<ETexture, Entry> table = new();
    static readonly System.Collections.Concurrent.ConcurrentQueue<uint> pendingRelease = new();

    const int GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    const int GL_NEAREST = 0x2600, GL_LINEAR = 0x2601, GL_REPEAT = 0x2901, GL_CLAMP_TO_EDGE = 0x812F;

    /// <summary>GL texture id of an engine texture (the default white texture when it has no pixels).</summary>
    public static uint Get(ETexture t)
    {
        if (t.width <= 0 || t.height <= 0 || t.pixels == null || t.pixels.Length < t.width * t.height * 4)
            return Rlgl.GetTextureIdDefault();
        var e = table.GetValue(t, static _ => new Entry());
        if (e.id == 0 || e.width != t.width || e.height != t.height)
        {
            if (e.id != 0) Rlgl.UnloadTexture(e.id);
            fixed (byte* p = t.pixels) e.id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            e.width = t.width; e.height = t.height; e.version = t.version; e.paramsSet = false;
        }
        else if (e.version != t.version)
        {
            fixed (byte* p = t.pixels) Rlgl.UpdateTexture(e.id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
            e.version = t.version;
        }
        var f = new FilterModeState(t.filterMode, t.repeat);
        if (!e.paramsSet || e.filter != f)
        {
            int filter = t.filterMode == Engine.FilterMode.Point ? GL_NEAREST : GL_LINEAR;
            int wrap = t.repeat ? GL_REPEAT : GL_CLAMP_TO_EDGE;
            Rlgl.TextureParameters(e.id, GL_TEXTURE_MIN_FILTER, filter);
            Rlgl.TextureParameters(e.id, GL_TEXTURE_MAG_FILTER, filter);
            Rlgl.TextureParameters(e.id, GL_TEXTURE_WRAP_S, wrap);
            Rlgl.TextureParameters(e.id, GL_TEXTURE_WRAP_T, wrap);
            e.filter = f;
            e.paramsSet = true;
        }
        return e.id == 0 ? Rlgl.GetTextureIdDefault() : e.id;
    }

    /// <summary>Frees GL copies of textures that were collected; call on the GL thread.</summary>
    public static void ReleaseCollected()
    {
        while (pendingRelease.TryDequeue(out var id)) Rlgl.UnloadTexture(id);
    }
}
