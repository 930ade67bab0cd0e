using System.IO.Compression;
using Saurian.Desktop.Input;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>
/// A window that draws nothing: the frame loop runs at full speed without a display. Pictures
/// are a plain grey PNG of the window's size; what the loop asked of it is kept for checking.
/// </summary>
public sealed class NullWindow : IGameWindow
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;
    public bool fullScreen { get; set; }
    public int refreshRate { get; set; } = 60;
    public float lastFrameSeconds { get; set; } = 1f / 60f;
    /// <summary>The window closes (as if its close button were pressed) before this frame; 0 never.</summary>
    public int closeBeforeFrame;
    public readonly List<int> frameLimits = new();
    public readonly List<string> pictures = new();
    public int frames, worldsDrawn, interfacesDrawn;
    public bool disposed;
    /// <summary>Called when the world is drawn, for tests that look at the scene at that moment.</summary>
    public Action<Runtime>? onDrawWorld;

    public string? Open(int width, int height, bool fullScreen)
    {
        this.width = width;
        this.height = height;
        this.fullScreen = fullScreen;
        return null;
    }

    public bool closeRequested => closeBeforeFrame > 0 && frames + 1 >= closeBeforeFrame;
    public void SetFrameLimit(int fps) => frameLimits.Add(fps);
    public void HandleHostKeys() { }
    /// <summary>Tests send the game to the background and back.</summary>
    public bool inBackground { get; set; }
    public bool cursorLocked { get; private set; }
    public void SetCursorLocked(bool locked) => cursorLocked = locked;
    public IInputProvider CreateLiveInput() => new NoInput();
    public IAudioBackend? CreateAudio(Action<string> log) => null;
    public void BeginFrame() { }
    public void DrawWorld(Runtime rt) { worldsDrawn++; onDrawWorld?.Invoke(rt); }
    public void DrawInterface(Runtime rt) => interfacesDrawn++;
    public RenderStats worldStats => default;
    public void Present() => frames++;
    public void Dispose() => disposed = true;

    public bool SavePicture(string fullPath)
    {
        pictures.Add(fullPath);
        File.WriteAllBytes(fullPath, GreyPng(width, height));
        return true;
    }

    sealed class NoInput : IInputProvider
    {
        public void Collect(int frame, float dt, List<InputEvent> into) { }
    }

    static byte[] GreyPng(int w, int h)
    {
        var raw = new byte[(w * 3 + 1) * h];
        for (int y = 0; y < h; y++) Array.Fill(raw, (byte)128, y * (w * 3 + 1) + 1, w * 3);
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
