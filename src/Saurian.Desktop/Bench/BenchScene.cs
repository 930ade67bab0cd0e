using Saurian.Engine;

namespace Saurian.Desktop.Bench;

/// <summary>A hunt-sized scene for measuring the renderer (placeholder: a camera only).</summary>
public static class BenchScene
{
    public static void Register(Runtime rt)
    {
        rt.scenes.Register("Bench", s =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
        });
    }
}
