/*
 * Checks the text format of input scripts and their replay into a running game. The format tests
 * use InputScript alone. The replay tests call Replay, which puts a ScriptedInput behind a
 * HostInput and makes that the runtime's input source, so events arrive as the runtime is stepped.
 * Frames count from 1; scripts measure y from the top, the game from the bottom.
 */
using System.Numerics;
using Saurian.Desktop.Input;
using Saurian.Engine;

namespace Saurian.Desktop.Tests;

/// <summary>
/// Lets a test read input from inside Update. A null read does nothing, so it can be assigned after
/// the component is added.
/// </summary>
public class Probe : Behaviour
{
    public Action<InputState>? read;
    public override void Update() => read?.Invoke(Input);
}

public class InputScriptTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so lines start at the frame
    /// number. Thirteen lines give twelve events, as the comment line yields none.
    /// </summary>
    const string Sample = """
        # every kind of event
        30 key_down Space
        31 key_up Space
        40 mouse_move 640 360
        41 mouse_down 0
        60 mouse_up 0
        70 scroll 1
        80 touch 1 down 100 200
        82 touch 1 move 110 200
        84 touch 1 up 110 200
        90 text hello world
        95 axis Mouse X 0.5
        96 axis Mouse X 0
        """;

    [Fact]
    public void Every_event_kind_round_trips_through_the_text_format()
    {
        var events = InputScript.Parse(Sample);
        Assert.Equal(12, events.Count);
        Assert.Equal(InputEvent.KeyDown(30, KeyCode.Space), events[0]);
        Assert.Equal(InputEvent.Touch(80, 1, TouchAction.Down, 100, 200), events[6]);
        Assert.Equal(InputEvent.Text(90, "hello world"), events[9]);
        // An axis name may hold spaces: the last word is the value and what stands before it is
        // the name. That is why "95 axis 0.5" is refused further down.
        Assert.Equal(InputEvent.Axis(95, "Mouse X", 0.5f), events[10]);
        var lines = events.Select(e => InputScript.Format(e)).ToList();
        Assert.Equal(Sample.Split('\n').Skip(1).Select(l => l.Trim()), lines);
        Assert.Equal(events, InputScript.Parse(string.Join('\n', lines)));
    }

    [Fact]
    public void Events_are_played_in_frame_order_keeping_the_written_order_within_a_frame()
    {
        // Sorting by frame must be stable: the two events of frame 5 stay up before down, as
        // written.
        var events = InputScript.Parse("5 key_up A\n2 key_down B\n5 key_down A\n");
        Assert.Equal(new[] { "2 key_down B", "5 key_up A", "5 key_down A" }, events.Select(e => InputScript.Format(e)));
    }

    [Theory]
    [InlineData("30", 1)]
    [InlineData("0 key_down Space", 1)]
    [InlineData("-4 key_down Space", 1)]
    [InlineData("x key_down Space", 1)]
    [InlineData("30 key_down Spacebar", 1)]
    [InlineData("30 key_down 32", 1)]
    [InlineData("30 key_down", 1)]
    [InlineData("30 jump", 1)]
    [InlineData("# fine\n40 mouse_move 10", 2)]
    [InlineData("40 mouse_down 3", 1)]
    [InlineData("40 scroll up", 1)]
    [InlineData("80 touch 0 down 1 2", 1)]
    [InlineData("80 touch 1 press 1 2", 1)]
    [InlineData("\n\n90 text", 3)]
    [InlineData("95 axis 0.5", 1)]
    public void A_bad_line_is_reported_with_its_number(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "replay.txt"));
        Assert.StartsWith($"replay.txt line {line}:", e.Message);
    }

    static (Runtime rt, HostInput input, StringWriter record) Replay(string script)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        // The size has to be set before stepping, because y is turned over using the height.
        rt.screen.width = 1280;
        rt.screen.height = 720;
        var record = new StringWriter();
        var input = new HostInput(rt.screen, new ScriptedInput(InputScript.Parse(script)), record);
        rt.input.source = input;
        return (rt, input, record);
    }

    [Fact]
    public void A_replay_reaches_the_game_at_the_scripted_frames_in_engine_coordinates()
    {
        var (rt, _, record) = Replay("""
            2 key_down Space
            3 key_up Space
            4 mouse_move 100 20
            5 mouse_down 0
            6 mouse_up 0
            7 touch 2 down 50 700
            8 text ok
            9 axis Horizontal 1
            11 axis Horizontal 0
            """);
        var seen = new List<string>();
        // read where game code reads: in Update, while the frame's input is live
        new GameObject("probe").AddComponent<Probe>().read = i =>
        {
            int f = rt.time.frameCount;
            if (i.GetKeyDown(KeyCode.Space)) seen.Add($"{f} space down");
            if (i.GetKeyUp(KeyCode.Space)) seen.Add($"{f} space up");
            if (i.GetMouseButtonDown(0)) seen.Add($"{f} click at {i.mousePosition2}");
            foreach (var t in i.touches) if (t.phase == TouchPhase.Began) seen.Add($"{f} touch {t.fingerId} at {t.position}");
            if (i.inputString.Length > 0) seen.Add($"{f} typed {i.inputString}");
            if (i.GetAxisRaw("Horizontal") != 0f) seen.Add($"{f} horizontal");
        };
        // One frame past the last event. The axis set at 9 holds through 10 and is back at zero in
        // 11.
        rt.RunFrames(12);
        // A mouse press also reads as touch 0, so frame 5 gives two entries. With a height of 720,
        // y 20 becomes 700 and y 700 becomes 20.
        Assert.Equal(new[]
        {
            "2 space down", "3 space up",
            $"5 click at {new Vector2(100, 700)}", $"5 touch 0 at {new Vector2(100, 700)}", // y counted from the bottom
            $"7 touch 2 at {new Vector2(50, 20)}",
            "8 typed ok", "9 horizontal", "10 horizontal",
        }, seen);
        // One line for each of the nine events; no header is written here.
        Assert.Equal(9, record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_still_pointer_keeps_its_place_from_the_top_when_the_window_is_resized()
    {
        var (rt, _, _) = Replay("1 mouse_move 10 100");
        rt.Step(1 / 60f);
        // 720 - 100 = 620. After the resize no new event arrives, yet the position becomes 600 -
        // 100 = 500, so the distance from the top is what is kept.
        Assert.Equal(new Vector2(10, 620), rt.input.mousePosition2);
        rt.screen.height = 600;
        rt.Step(1 / 60f);
        Assert.Equal(new Vector2(10, 500), rt.input.mousePosition2);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_reads_as_a_press()
    {
        var (rt, _, _) = Replay("3 key_down Return\n3 key_up Return");
        rt.RunFrames(2);
        // Frame 3 holds both events. Its state can be read until the next step, which clears the
        // press.
        rt.Step(1 / 60f);
        Assert.True(rt.input.GetKeyDown(KeyCode.Return));
        Assert.False(rt.input.GetKey(KeyCode.Return));
        rt.Step(1 / 60f);
        Assert.False(rt.input.GetKeyDown(KeyCode.Return));
    }
}
