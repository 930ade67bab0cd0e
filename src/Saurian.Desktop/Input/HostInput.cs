using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Input;

/// <summary>Where the events of a frame come from: the real devices or a script.</summary>
public interface IInputProvider
{
    void Collect(int frame, float dt, List<InputEvent> into);
}

/// <summary>
/// The host's input source: gathers the frame's events from its provider, writes them into the
/// engine's feed (turning window coordinates to the engine's bottom-left origin) and, when
/// recording, writes each event as a script line.
/// </summary>
public sealed class HostInput : IInputSource
{
    readonly ScreenInfo screen;
    readonly IInputProvider provider;
    readonly List<InputEvent> events = new(64);
    readonly Dictionary<string, float> axes = new();
    TextWriter? recorder;
    Vector2 pointer;
    bool pointerKnown;

    /// <summary>Frames polled so far; the frame being polled is this number.</summary>
    public int frame { get; private set; }

    public HostInput(ScreenInfo screen, IInputProvider provider, TextWriter? recorder = null)
    {
        this.screen = screen;
        this.provider = provider;
        this.recorder = recorder;
    }

    public IInputProvider inputProvider => provider;

    public void Poll(InputFeed feed, float dt)
    {
        frame++;
        events.Clear();
        provider.Collect(frame, dt, events);
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Apply(feed, e);
            recorder?.WriteLine(InputScript.Format(e));
        }
        // re-applied every frame: the window may have changed height under a still pointer
        if (pointerKnown) feed.PointerMove(pointer.X, screen.height - pointer.Y);
        foreach (var kv in axes) if (kv.Value != 0f) feed.SetAxis(kv.Key, kv.Value);
    }

    void Apply(InputFeed feed, in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown: feed.KeyDown(e.key); break;
            case InputEventKind.KeyUp: feed.KeyUp(e.key); break;
            case InputEventKind.MouseMove: pointer = new Vector2(e.x, e.y); pointerKnown = true; break;
            case InputEventKind.MouseDown: feed.MouseButton(e.index, true); break;
            case InputEventKind.MouseUp: feed.MouseButton(e.index, false); break;
            case InputEventKind.Scroll: feed.Scroll(e.value); break;
            case InputEventKind.Touch:
                feed.TouchSet(e.index, new Vector2(e.x, screen.height - e.y), e.touch != TouchAction.Up);
                break;
            case InputEventKind.Text: feed.TypeText(e.text); break;
            case InputEventKind.Axis: axes[e.text] = e.value; break;
        }
    }

    public void StopRecording()
    {
        recorder?.Flush();
        recorder = null;
    }
}

/// <summary>Plays back the events of a script at their frames.</summary>
public sealed class ScriptedInput : IInputProvider
{
    readonly List<InputEvent> events;
    int next;

    public ScriptedInput(List<InputEvent> events) => this.events = events;

    public bool finished => next >= events.Count;
    public int lastFrame => events.Count == 0 ? 0 : events[^1].frame;

    public void Collect(int frame, float dt, List<InputEvent> into)
    {
        while (next < events.Count && events[next].frame <= frame)
            into.Add(events[next++] with { frame = frame });
    }
}
