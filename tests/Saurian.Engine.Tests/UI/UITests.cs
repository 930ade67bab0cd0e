/*
 * Tests the interface layer from pointer input to drawing: hit testing, clicks, sliders, toggles,
 * masks, dialogs, toasts, immediate-mode controls, filled images and interface tweens. Tests build
 * elements through UIFactory after creating a Runtime, feed input through Pointer or
 * rt.input.feed, and read the outcome after the frame has been stepped, since input takes effect
 * in a step. LoggedButton writes its events to a shared list, so tests can compare their order as
 * well as their presence. Screen coordinates run bottom-up, while the immediate-mode controls
 * count from the top.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.UI;

/// <summary>Drives the pointer like a player: move, press, release, one frame each.</summary>
sealed class Pointer
{
    /// <summary>
    /// The same runtime as the test's own, so frames stepped here also advance its tweens, toasts
    /// and other timed state.
    /// </summary>
    readonly Runtime rt;
    public Pointer(Runtime rt) => this.rt = rt;
    /// <summary>
    /// Input is queued first and the frame stepped after it, so by the time a call returns the
    /// interface has handled the event.
    /// </summary>
    public void Move(float x, float y) { rt.input.feed.PointerMove(x, y); rt.Step(1 / 60f); }
    /// <summary>
    /// The position goes in before the button, so the press lands at the new point and not where
    /// the pointer was last.
    /// </summary>
    public void Down(float x, float y) { rt.input.feed.PointerMove(x, y); rt.input.feed.MouseButton(0, true); rt.Step(1 / 60f); }
    public void Up(float x, float y) { rt.input.feed.PointerMove(x, y); rt.input.feed.MouseButton(0, false); rt.Step(1 / 60f); }
    /// <summary>
    /// Takes two frames, so the press and the release are seen as separate events.
    /// </summary>
    public void Tap(float x, float y) { Down(x, y); Up(x, y); }
}

public class UITests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    /// <summary>A button that logs its press, release and click events.</summary>
    static Button LoggedButton(Transform parent, string name, Vector2 pos, Vector2 size, List<string> log)
    {
        // The click comes from the button and the down and up events from a separate EventTrigger
        // on the same object; both write to one log, which shows the order between them.
        var b = UIFactory.CreateButton(name, parent, pos, size, null, Color.white);
        b.onClick.AddListener(() => log.Add(name + ":click"));
        var et = b.gameObject.AddComponent<EventTrigger>();
        et.Add(EventTriggerType.PointerDown, _ => log.Add(name + ":down"));
        et.Add(EventTriggerType.PointerUp, _ => log.Add(name + ":up"));
        return b;
    }

    // canvas space is 1280x720 around the centre; at the default window size one unit is one pixel,
    // so an element at anchored (0, 0) sits at screen (640, 360)

    [Theory]
    [InlineData(640f, 360f, "A:down,A:up,A:click")]   // released where it was pressed
    [InlineData(900f, 360f, "A:down,A:up")]           // released on nothing: no click
    [InlineData(640f, 160f, "A:down,A:up")]           // released on another button: neither clicks
    public void A_click_needs_the_release_on_the_pressed_element(float upX, float upY, string expected)
    {
        // A covers x 590 to 690 and y 330 to 390, and B is centred on y 160. The press is the same
        // in the three cases; the point of release decides. A gets its "up" even when the pointer
        // is elsewhere by then.
        var rt = NewRuntime();
        var log = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        LoggedButton(canvas.transform, "A", Vector2.Zero, new Vector2(100, 60), log);
        LoggedButton(canvas.transform, "B", new Vector2(0, -200), new Vector2(100, 60), log);
        var p = new Pointer(rt);
        p.Down(640, 360);
        p.Up(upX, upY);
        Assert.Equal(expected, string.Join(",", log));
    }

    /// <summary>
    /// The button is centred on (1040, 160) and reaches 60 px each way, so a finger that drifts by
    /// 5 and 2 px is still on it and clicks. Once lifted, finger 3 no longer counts as over the
    /// interface.
    /// </summary>
    [Fact]
    public void A_touch_finger_presses_and_clicks_like_the_mouse_and_press_release_arrive_in_separate_frames()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        LoggedButton(canvas.transform, "Fire", new Vector2(400, -200), new Vector2(120, 120), log);
        rt.input.feed.TouchSet(3, new Vector2(1040, 160), true);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "Fire:down" }, log);
        Assert.True(rt.ui.IsPointerOverGameObject(3));
        rt.input.feed.TouchSet(3, new Vector2(1045, 162), true);
        rt.Step(1 / 60f);
        rt.input.feed.TouchSet(3, new Vector2(1045, 162), false);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "Fire:down", "Fire:up", "Fire:click" }, log);
        Assert.False(rt.ui.IsPointerOverGameObject(3));
    }

    [Fact]
    public void The_topmost_canvas_and_the_later_sibling_take_the_pointer()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var high = UIFactory.CreateCanvas("High", sortingOrder: 5);
        var low = UIFactory.CreateCanvas("Low", sortingOrder: 0); // enabled later, but sorts below
        LoggedButton(low.transform, "Low", Vector2.Zero, new Vector2(200, 200), log);
        LoggedButton(high.transform, "High", Vector2.Zero, new Vector2(200, 200), log);
        var p = new Pointer(rt);
        p.Tap(640, 360);
        Assert.Contains("High:click", log);
        Assert.DoesNotContain("Low:click", log);

        // within one canvas the later sibling is drawn on top and wins; reordering changes that
        log.Clear();
        // These two are centred on y 610, clear of the large buttons that end at y 460, so the tap
        // tests sibling order alone.
        var first = LoggedButton(low.transform, "First", new Vector2(0, 250), new Vector2(100, 100), log);
        LoggedButton(low.transform, "Second", new Vector2(0, 250), new Vector2(100, 100), log);
        p.Tap(640, 610);
        Assert.Equal("Second:click", log.Last());
        // Both buttons share a rectangle, so moving First to the end of its siblings is the whole
        // difference between this tap and the one before.
        first.transform.SetAsLastSibling();
        p.Tap(640, 610);
        Assert.Equal("First:click", log.Last());

        // a canvas switched off lets the pointer through to the one below
        log.Clear();
        // Switching the canvas component off is enough; its game object stays active.
        high.enabled = false;
        p.Tap(640, 360);
        Assert.Equal("Low:click", log.Last());
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_or_make_buttons_inert()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var back = UIFactory.CreateCanvas("Back", 0);
        var front = UIFactory.CreateCanvas("Front", 1);
        LoggedButton(back.transform, "Back", Vector2.Zero, new Vector2(200, 200), log);
        var panel = UIFactory.CreateRect("Panel", front.transform, Vector2.Zero, new Vector2(400, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var frontButton = LoggedButton(panel, "Front", Vector2.Zero, new Vector2(200, 200), log);
        var p = new Pointer(rt);

        // Without raycast blocking, the front button disappears for the pointer, so the back one
        // gets the full press, release and click.
        group.blocksRaycasts = false;
        p.Tap(640, 360);
        Assert.Equal(new[] { "Back:down", "Back:up", "Back:click" }, log);

        log.Clear();
        group.blocksRaycasts = true;
        // A group that blocks but is not interactable still takes the hit. The tap is lost,
        // reaching neither button, which is what keeps a disabled panel from leaking clicks to the
        // canvas behind it.
        group.interactable = false;
        p.Tap(640, 360);
        // still hit (and the pointer counts as over the interface), but the button does not click
        Assert.DoesNotContain("Front:click", log);
        Assert.DoesNotContain("Back:click", log);
        Assert.True(rt.ui.IsPointerOverGameObject());
        Assert.Equal(Selectable.SelectionState.Disabled, frontButton.currentSelectionState);
    }

    [Fact]
    public void Pointer_over_interface_follows_raycast_targets_and_active_objects()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("HUD");
        var img = UIFactory.CreateImage("Panel", canvas.transform, new Vector2(-540, 260), new Vector2(200, 200), Color.white);
        var p = new Pointer(rt);
        // The panel's centre is at (640 - 540, 360 + 260) = (100, 620).
        p.Move(100, 620);
        Assert.True(rt.ui.IsPointerOverGameObject());
        Assert.True(rt.ui.IsPointerOverGameObject(0)); // the mouse stands in for touch 0
        p.Move(640, 360);
        Assert.False(rt.ui.IsPointerOverGameObject());
        p.Move(100, 620);
        img.raycastTarget = false;
        // Steps a frame after the change, so the answer reflects the new setting and not the last
        // hit test.
        p.Move(100, 621);
        Assert.False(rt.ui.IsPointerOverGameObject());
        img.raycastTarget = true;
        img.gameObject.SetActive(false);
        p.Move(100, 620);
        Assert.False(rt.ui.IsPointerOverGameObject());
    }

    [Fact]
    public void Anchored_elements_follow_the_window_and_the_canvas_scales_from_the_reference_size()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // 80x40 box 10 px in from the top-right corner
        var r = UIFactory.CreateRect("Corner", canvas.transform, new Vector2(-10, -10), new Vector2(80, 40), new Vector2(1, 1), new Vector2(1, 1));
        // The pivot and the anchors are the top-right corner, so x = 1280 - 10 - 80 = 1190 and y =
        // 720 - 10 - 40 = 670.
        Assert.Equal(new Rect(1190, 670, 80, 40), r.GetScreenRect());

        rt.screen.width = 2560; rt.screen.height = 1440;   // twice the reference: everything doubles
        Assert.Equal(2f, canvas.scaleFactor, 3);
        var big = r.GetScreenRect();
        Assert.Equal(2560 - 20 - 160, big.x, 2);
        Assert.Equal(1440 - 20 - 80, big.y, 2);
        Assert.Equal(new Vector2(-10, -10), r.anchoredPosition);

        rt.screen.width = 1280; rt.screen.height = 960;    // taller window: match 0.5 blends both sides
        // The width ratio is 1 and the height ratio 960 / 720; an even blend is their geometric
        // mean, sqrt(1 * 1.333) = 1.155. The offset and the size both scale by it.
        float k = MathF.Sqrt(960f / 720f);
        Assert.Equal(k, canvas.scaleFactor, 3);
        var tall = r.GetScreenRect();
        Assert.Equal(1280 - (10 + 80) * k, tall.x, 1);
        Assert.Equal(960 - (10 + 40) * k, tall.y, 1);

        // moving the local position (as a tween would) moves the anchored position with it
        r.localPosition += new Vector3(-100, 0, 0);
        // Local and anchored positions are two views of one placement in canvas units, so moving
        // one by -100 takes the other from -10 to -110, whatever the canvas scale.
        Assert.Equal(new Vector2(-110, -10), r.anchoredPosition);
    }

    [Fact]
    public void A_bottom_to_top_slider_follows_the_drag_and_reports_each_change()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("HUD");
        // 40 x 400 slider centred on screen: spans y 160..560
        var s = UIFactory.CreateSlider("Zoom", canvas.transform, Vector2.Zero, new Vector2(40, 400), Slider.Direction.BottomToTop, 0f, 10f);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        var p = new Pointer(rt);

        // The value is (y - 160) / 400 * 10, so y 260 gives 2.5 and y 460 gives 7.5.
        p.Down(640, 260);                        // a quarter up: jumps there on press
        Assert.Equal(2.5f, s.value, 2);
        p.Move(640, 460);                        // three quarters up
        Assert.Equal(7.5f, s.value, 2);
        p.Move(640, 900);                        // beyond the top: clamps
        Assert.Equal(10f, s.value, 3);
        p.Up(640, 900);
        // Three changes give three reports; the release at the same spot adds none.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen.Select(v => MathF.Round(v, 2)));

        // the fill reaches the value and the handle sits at it
        var fill = s.fillRect!.GetScreenRect();
        Assert.Equal(560f, fill.yMax, 1);
        // Setting the value from code moves the fill and the handle too: 160 + 400 * 0.5 = 360.
        // They are read at once, with no frame stepped in between.
        s.value = 5f;
        Assert.Equal(360f, s.fillRect.GetScreenRect().yMax, 1);
        Assert.Equal(360f, s.handleRect!.GetScreenRect().center.Y, 1);

        // grabbing the handle off-centre keeps it under the finger instead of jumping
        s.wholeNumbers = true;
        p.Down(640, 370);
        Assert.Equal(5f, s.value);
        p.Move(640, 410);
        Assert.Equal(6f, s.value); // 40 px of 400 is one step
        p.Up(640, 410);
    }

    /// <summary>
    /// A small immediate-mode panel. Its controls keep no value of their own: the slider's position
    /// lives in the field, which is passed in and overwritten with the result each time OnGUI runs.
    /// </summary>
    sealed class GuiProbe : Behaviour
    {
        public int clicks;
        public float slider = 0.5f;
        public override void OnGUI()
        {
            GUI.Box(new Rect(0, 0, 240, 300), "Panel");
            // Button returns true in the pass where it is clicked, so the counter goes up once per
            // click and not once per frame.
            if (GUI.Button(new Rect(60, 270, 120, 20), "Wireframe")) clicks++;
            slider = GUI.HorizontalSlider(new Rect(100, 490, 100, 14), slider, 0.05f, 0.5f);
        }
    }

    [Fact]
    public void Immediate_mode_button_clicks_on_release_inside_and_records_what_it_drew()
    {
        var rt = NewRuntime();
        var probe = new GameObject("Viewer").AddComponent<GuiProbe>();
        var p = new Pointer(rt);
        // screen y is bottom-up; the immediate-mode layer counts from the top: (120, 280) top-left is y 440
        p.Tap(120, 440);
        Assert.Equal(1, probe.clicks);
        // Neither gesture may count: a click needs both the press and the release on the button,
        // so the total stays at 1.
        p.Down(120, 440); p.Up(400, 440);       // dragged off before release
        p.Down(400, 440); p.Up(120, 440);       // pressed elsewhere
        Assert.Equal(1, probe.clicks);

        // Many frames have been drawn by now, yet there are just three commands in call order, so
        // the list holds one drawing pass and does not pile up.
        var cmds = rt.gui.commands;
        Assert.Equal(new[] { GuiCommandKind.Box, GuiCommandKind.Button, GuiCommandKind.HorizontalSlider }, cmds.Select(c => c.kind));
        Assert.Equal("Wireframe", cmds[1].text);
        Assert.Equal(new Rect(60, 270, 120, 20), cmds[1].rect);

        // the slider follows a drag across its track: left end 0.05, right end 0.5
        p.Down(106, 720 - 497); p.Move(194, 720 - 497); p.Up(194, 720 - 497);
        // The drag runs along the slider's middle line, 490 + 14 / 2 = 497 from the top. x 194
        // must already give the full 0.5, though the rectangle runs on to 200; straight scaling
        // over its 100 px would give about 0.473.
        Assert.Equal(0.5f, probe.slider, 3);
    }

    [Fact]
    public void A_dialog_swallows_interface_input_until_answered_and_reports_the_answer_once()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var canvas = UIFactory.CreateCanvas("Menu");
        // Nearly as large as the screen, so the taps below land on it too, and a tap that leaks
        // past the dialog shows in the log.
        LoggedButton(canvas.transform, "Play", Vector2.Zero, new Vector2(1200, 700), log);
        var probe = new GameObject("Gui").AddComponent<GuiProbe>();
        var answers = new List<bool>();
        rt.ui.ShowDialog("Rate", "Please Rate this game", "Rate US", "Cancel", answers.Add);
        var p = new Pointer(rt);
        // True before the pointer has moved or a frame has run: an open dialog claims the whole
        // screen.
        Assert.True(rt.ui.IsPointerOverGameObject());

        var L = rt.ui.GetDialogLayout();
        p.Tap(120, 440);                           // immediate-mode button under the dialog
        p.Tap(L.panel.x + 4, L.panel.y + 4);       // the panel itself, not a button
        p.Down(L.noButton.center.X, L.noButton.center.Y);
        // As with ordinary buttons, an answer needs the press and the release on the same dialog
        // button.
        p.Up(L.yesButton.center.X, L.yesButton.center.Y); // press and release on different buttons: no answer
        Assert.Empty(log);
        Assert.Equal(0, probe.clicks);
        Assert.Empty(answers);
        Assert.True(rt.ui.isDialogOpen);

        p.Tap(L.yesButton.center.X, L.yesButton.center.Y);
        Assert.Equal(new[] { true }, answers);
        Assert.False(rt.ui.isDialogOpen);
        Assert.Empty(log);                         // the answering tap does not reach the button below

        // The same tap reaches the button once the dialog has closed, so input is handed back, and
        // the answer list still holds its one entry.
        p.Tap(640, 360);
        Assert.Equal("Play:click", log.Last());
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void A_dialog_opened_mid_press_ends_the_press_without_a_click_and_queued_dialogs_follow()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var canvas = UIFactory.CreateCanvas("HUD");
        var fire = LoggedButton(canvas.transform, "Fire", Vector2.Zero, new Vector2(300, 300), log);
        var p = new Pointer(rt);
        // The button is held down when the dialogs open, with no frame between the two ShowDialog
        // calls. First is shown and Second waits behind it.
        p.Down(640, 360);
        var answers = new List<string>();
        rt.ui.ShowDialog("", "First", "Yes", "No", a => answers.Add("first:" + a));
        rt.ui.ShowDialog("", "Second", "OK", "", a => answers.Add("second:" + a));
        // The release still has to reach the button as an "up", or it would look pressed for as
        // long as the dialog is open; the click is dropped.
        p.Up(640, 360);
        Assert.Equal(new[] { "Fire:down", "Fire:up" }, log); // the button is not left held down
        Assert.NotEqual(Selectable.SelectionState.Pressed, fire.currentSelectionState);

        var L = rt.ui.GetDialogLayout();
        p.Tap(L.noButton.center.X, L.noButton.center.Y);
        // Answering First brings up Second within the same tap. The layout has to be fetched
        // again, because the buttons may sit elsewhere in the new dialog.
        Assert.Equal("Second", rt.ui.dialog!.message);
        var L2 = rt.ui.GetDialogLayout();
        // An empty text for the second button leaves it out, so Second can be answered with OK
        // alone.
        Assert.False(L2.hasNo);
        p.Tap(L2.yesButton.center.X, L2.yesButton.center.Y);
        Assert.Equal(new[] { "first:False", "second:True" }, answers);
    }

    [Fact]
    public void Toasts_fade_in_and_out_in_real_time_and_a_new_one_replaces_the_old()
    {
        var rt = NewRuntime();
        rt.time.timeScale = 0f; // shown over a paused game too
        rt.ui.ShowToast("Network Not Available");
        // One step of 0.1 s brings the alpha to about half, and ten more have it fully opaque.
        // With the time scale at 0, the fade has to count real time.
        rt.Step(0.1f);
        Assert.InRange(rt.ui.toastAlpha, 0.4f, 0.6f);
        rt.RunFrames(10, 0.1f);
        Assert.Equal(1f, rt.ui.toastAlpha);
        // The new text is in place at once, without waiting for the old toast to fade; 2.6 s later
        // it is gone and toast is null again.
        rt.ui.ShowToast("No Ads please try later...");
        Assert.Equal("No Ads please try later...", rt.ui.toast);
        rt.RunFrames(26, 0.1f);
        Assert.Null(rt.ui.toast);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_changes()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Settings");
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var low = UIFactory.CreateToggle("Low", canvas.transform, new Vector2(0, 100), new Vector2(200, 40), "Low", true);
        var high = UIFactory.CreateToggle("High", canvas.transform, new Vector2(0, -100), new Vector2(200, 40), "High", false);
        // The group is assigned before the listeners are added, so whatever joining it may change
        // does not appear in the list.
        low.group = group; high.group = group;
        var changes = new List<string>();
        low.onValueChanged.AddListener(v => changes.Add("low:" + v));
        high.onValueChanged.AddListener(v => changes.Add("high:" + v));
        var p = new Pointer(rt);
        // The toggle is centred on (640, 260) and 200 wide, so x 560 is near its left end.
        p.Tap(640 - 80, 360 - 100);   // the high toggle's box
        Assert.True(high.isOn);
        Assert.False(low.isOn);
        p.Tap(640 - 80, 360 - 100);   // the only one on cannot switch off
        Assert.True(high.isOn);
        // The toggle going off reports before the one going on, and the refused second tap reports
        // nothing.
        Assert.Equal(new[] { "low:False", "high:True" }, changes);
    }

    [Fact]
    public void Masks_clip_drawing_and_hits_and_groups_fade_their_children()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Map");
        var panel = UIFactory.CreateImage("Panel", canvas.transform, Vector2.Zero, new Vector2(200, 200), Color.white);
        panel.gameObject.AddComponent<RectMask2D>();
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The panel covers x 540 to 740 and the marker 710 to 750, so its last 10 px stick out
        // beyond the mask.
        var inner = UIFactory.CreateImage("Marker", panel.transform, new Vector2(90, 0), new Vector2(40, 40), Color.red);
        var items = new List<UIDrawItem>();
        rt.ui.CollectDrawItems(items);
        // A parent is drawn before its children, so the marker comes out on top of the panel.
        Assert.Equal(new[] { "Panel", "Marker" }, items.Select(i => i.graphic.name));
        var marker = items[1];
        Assert.True(marker.clipped);
        Assert.Equal(new Rect(540, 260, 200, 200), marker.clip);
        // The marker's own alpha of 1 is multiplied by the group's 0.5; the group sits on the
        // parent.
        Assert.Equal(0.5f, marker.color.a, 3);
        // the part of the marker outside the panel is clipped for the pointer too
        Assert.Same(inner.gameObject, rt.ui.RaycastGameObject(new Vector2(735, 360)));
        // x 745 is on the marker but past the mask's edge at 740, and nothing else lies there, so
        // the result is null.
        Assert.Null(rt.ui.RaycastGameObject(new Vector2(745, 360)));
    }

    [Fact]
    public void A_copied_element_keeps_its_placement_and_gets_its_own_listeners()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var row = UIFactory.CreateRect("Row", canvas.transform, new Vector2(0, -200), new Vector2(600, 100));
        var template = UIFactory.CreateButton("Level", canvas.transform, new Vector2(-200, 0), new Vector2(100, 80), "1", Color.white);
        int templateClicks = 0, copyClicks = 0;
        template.onClick.AddListener(() => templateClicks++);
        // Passing false keeps the anchored position and reads it against the new parent. The row
        // is centred on (640, 160), so the copy's centre is at (440, 160) and its rectangle starts
        // at (390, 120).
        var copy = EngineObject.Instantiate(template, row, false);
        // Added to the copy alone. Invoking the template later raises just its own count, so the
        // two buttons have separate listener lists.
        copy.onClick.AddListener(() => copyClicks++);
        var r = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(-200, 0), r.anchoredPosition);
        Assert.Equal(new Rect(390, 120, 100, 80), r.GetScreenRect());
        new Pointer(rt).Tap(440, 160);
        Assert.Equal((1, 1), (templateClicks, copyClicks)); // the copy took the template's listener too, not the other way round
        template.onClick.Invoke();
        Assert.Equal((2, 1), (templateClicks, copyClicks));
    }

    [Theory]
    // method, origin, clockwise, amount, visible area, a probe point and whether it shows
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.3f, 0.3f, 0.2f, 0.5f, true)]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.3f, 0.3f, 0.2f, 0.5f, false)]   // from the right
    [InlineData(Image.FillMethod.Vertical, 0, true, 0.5f, 0.5f, 0.5f, 0.7f, false)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.5f, 0.5f, 0.2f, 0.5f, true)]     // clockwise from the bottom: left half
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.5f, 0.5f, 0.2f, 0.5f, false)]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.25f, 0.25f, 0.8f, 0.8f, true)]   // from the top, a quarter: top-right
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.75f, 0.75f, 0.8f, 0.2f, false)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.5f, 0.2f, 0.4f, true)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.5f, 0.2f, 0.8f, true)]
    public void Filled_images_show_the_right_part(Image.FillMethod method, int origin, bool clockwise, float amount, float area, float px, float py, bool inside)
    {
        // The result is not used, but a runtime is created before the GameObject, as in the other
        // tests.
        NewRuntime();
        var img = new GameObject("Bar").AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        Span<Vector2> pts = stackalloc Vector2[8];
        // Returns how many of the eight slots were filled. Points are fractions of the image, with
        // (0, 0) at the bottom left.
        int n = ImageGeometry.FillPolygon(img, pts);
        float a = 0f;
        bool hit = false;
        var probe = new Vector2(px, py);
        // Cuts the polygon into triangles that share the first point, so four points make two.
        // Fewer than three points make none, which leaves the area at 0 and nothing hit. The sum
        // is right as long as the first point can see the whole shape, because overlapping
        // triangles would be counted twice.
        for (int i = 1; i + 1 < n; i++)
        {
            var (p0, p1, p2) = (pts[0], pts[i], pts[i + 1]);
            // The cross product is twice the signed area of the triangle; taking half its absolute
            // value makes the winding order irrelevant.
            float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
            a += MathF.Abs(cross) * 0.5f;
            float d1 = Side(probe, p0, p1), d2 = Side(probe, p1, p2), d3 = Side(probe, p2, p0);
            // The probe is outside when it lies to the left of one edge and to the right of
            // another. A zero, meaning right on an edge, sets neither flag and so counts as
            // inside.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            hit |= !(neg && pos);
        }
        Assert.Equal(area, a, 3);
        Assert.Equal(inside, hit);
    }

    /// <summary>
    /// The sign tells on which side of the line from a to b the point lies, and 0 means on it. With
    /// a = (0, 0), b = (1, 0) and p = (0, 1) the result is 1, so left of the direction is positive.
    /// </summary>
    static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    [Fact]
    public void Interface_tweens_fade_slide_fill_and_die_with_their_element()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var caption = UIFactory.CreateText("Shot_Name", canvas.transform, Vector2.Zero, new Vector2(300, 60), "HeadShot", 40, Color.white);
        var panel = UIFactory.CreateImage("Obj_ShowTargets", canvas.transform, new Vector2(711, 0), new Vector2(200, 300), Color.white);
        var bar = UIFactory.CreateImage("Scratch", canvas.transform, Vector2.Zero, new Vector2(100, 10), Color.red);
        bar.type = Image.Type.Filled; bar.fillAmount = 0f;
        var zoom = UIFactory.CreateSlider("Zoom", canvas.transform, Vector2.Zero, new Vector2(40, 300), Slider.Direction.BottomToTop, 0, 10);
        var seen = new List<float>();
        zoom.onValueChanged.AddListener(seen.Add);

        caption.DOFade(0f, 1f).SetEase(Ease.Linear);
        ((RectTransform)panel.transform).DOAnchorPosX(512f, 0.5f).SetEase(Ease.Linear);
        bar.DOFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        zoom.DOValue(10f, 0.5f, snapping: true).SetEase(Ease.Linear);
        // At the default frame length, 15 frames are a quarter second: the fade is at 0.75, while
        // the half second tweens are midway, with the panel at (711 + 512) / 2 = 611.5 and the bar
        // at 0.5.
        rt.RunFrames(15);  // a quarter second
        Assert.InRange(caption.color.a, 0.7f, 0.8f);
        Assert.InRange(((RectTransform)panel.transform).anchoredPosition.X, 600f, 630f);
        Assert.InRange(bar.fillAmount, 0.45f, 0.55f);
        // 0.75 s in total: the half second tweens have landed on their end values, while the
        // caption's fade is still running and can be killed below.
        rt.RunFrames(30);
        Assert.Equal(512f, ((RectTransform)panel.transform).anchoredPosition.X, 2);
        Assert.Equal(1f, bar.fillAmount);
        Assert.Equal(10f, zoom.value);
        // Snapping rounds to whole numbers, so several frames in a row give the same value; those
        // repeats are not reported, and neither is the starting 0.
        Assert.Equal(Enumerable.Range(1, 10).Select(v => (float)v), seen); // whole steps, each heard once

        // killing the object's tweens stops the fade where it is; a destroyed element's tween ends quietly
        rt.tweens.Kill(caption.gameObject);
        // Read after the kill and compared exactly ten frames later, so even a tiny further fade
        // would fail.
        float a = caption.color.a;
        rt.RunFrames(10);
        Assert.Equal(a, caption.color.a);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.DOFade(0f, 1f);
        // The group's fade is still at its start when its object goes. The 70 frames outlast its
        // full second, and a write to the destroyed element would count as an error.
        EngineObject.Destroy(canvas.gameObject);
        rt.RunFrames(70);
        Assert.Equal(0, rt.errorCount);
    }
}
