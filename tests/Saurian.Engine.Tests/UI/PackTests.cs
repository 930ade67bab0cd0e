using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.UI;

public class PackTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    sealed class Menu : Behaviour, ISwipeSelectionMirror
    {
        public int Levels_sel { get; set; }
    }

    /// <summary>Five items, 128 px each, resting on item 2, mirrored into a menu controller.</summary>
    static (Runtime rt, Swipemanager swipe, Menu menu) Carousel()
    {
        var rt = NewRuntime();
        var go = new GameObject("LevelCarousel");
        var menu = go.AddComponent<Menu>();
        var s = go.AddComponent<Swipemanager>();
        s.skipAutoSetup = true;
        s.clickEdgeToSwitch = true;
        s.selectionMirror = menu;
        s.SetMouseRect(new Rect(0, 0, 1280, 720));
        s.maxValue = 4;
        s.startValue = 2;
        s.currentValue = 2;
        s.partWidth = 128f;
        s.Setup();
        rt.RunFrames(60); // settles on the start item
        return (rt, s, menu);
    }

    /// <summary>Presses, drags in small steps, holds still five frames, releases.</summary>
    static float Drag(Runtime rt, Swipemanager s, float fromX, float toX)
    {
        var f = rt.input.feed;
        float extreme = float.NaN;
        f.PointerMove(fromX, 360); f.MouseButton(0, true); rt.Step(1 / 60f);
        int steps = 20;
        for (int i = 1; i <= steps; i++) { f.PointerMove(fromX + (toX - fromX) * i / steps, 360); rt.Step(1 / 60f); }
        extreme = s.smoothValue;
        for (int i = 0; i < 5; i++) rt.Step(1 / 60f);
        f.MouseButton(0, false); rt.Step(1 / 60f);
        return extreme;
    }

    [Theory]
    [InlineData(-0.15f, 2)]   // not far enough to leave the item
    [InlineData(-0.45f, 2)]
    [InlineData(-0.5f, 2)]    // 2.5 rounds to the even neighbour
    [InlineData(-1.5f, 4)]    // 3.5 rounds to 4
    [InlineData(-1f, 3)]      // a drag to the left advances one item
    [InlineData(0.8f, 1)]     // to the right goes back
    [InlineData(-8f, 4)]      // far past the end stops at the last item
    public void A_swipe_settles_on_the_item_it_was_released_nearest(float items, int expected)
    {
        var (rt, s, menu) = Carousel();
        float held = Drag(rt, s, 704f, 704f + items * 128f);
        Assert.Equal(expected, s.currentValue);
        Assert.Equal(expected, menu.Levels_sel);
        Assert.InRange(held, -0.12f - 1e-4f, 4.12f + 1e-4f); // a drag stops 0.12 items past either end
        rt.RunFrames(120);
        Assert.Equal(expected, s.smoothValue, 2); // and glides onto the item
    }

    [Fact]
    public void A_quick_flick_carries_on_and_taps_step_one_item_until_the_end()
    {
        var (rt, s, menu) = Carousel();
        var f = rt.input.feed;
        // 60 px in three frames, released while still moving: the speed carries it on to the next item,
        // where the same distance dragged slowly and held stays on item 2
        f.PointerMove(704, 360); f.MouseButton(0, true); rt.Step(1 / 60f);
        f.PointerMove(684, 360); rt.Step(1 / 60f);
        f.PointerMove(664, 360); rt.Step(1 / 60f);
        f.PointerMove(644, 360); f.MouseButton(0, false); rt.Step(1 / 60f);
        Assert.Equal(3, s.currentValue);

        // taps: right half steps on, left half back; no step past the last item
        void Tap(float x) { f.PointerMove(x, 360); f.MouseButton(0, true); rt.Step(1 / 60f); f.MouseButton(0, false); rt.Step(1 / 60f); }
        Tap(1000); Assert.Equal(4, s.currentValue);
        Tap(1000); Assert.Equal(4, s.currentValue);
        Assert.Equal(4, menu.Levels_sel);
        Tap(200); Assert.Equal(3, s.currentValue);
    }

    [Fact]
    public void The_carousel_sets_itself_up_after_a_moment_and_settles_in_real_time()
    {
        var rt = NewRuntime();
        var s = new GameObject("Swipe").AddComponent<SwipeControl>();
        s.partWidth = 320f; s.maxValue = 3; s.startValue = 2; s.currentValue = 0;
        rt.RunFrames(6);
        Assert.Equal(0, s.currentValue);          // not yet
        rt.RunFrames(10);
        Assert.Equal(2, s.currentValue);          // set up 0.2 s after start
        Assert.Same(s, SwipeControl.mee);
        rt.time.timeScale = 0f;                   // a paused menu still glides
        rt.RunFrames(90);
        Assert.Equal(2f, s.smoothValue, 2);

        var empty = new GameObject("Empty").AddComponent<Swipemanager>();
        empty.skipAutoSetup = true;
        empty.Setup();                            // no items: partWidth 0
        Assert.Equal(0f, empty.partFactor);
    }

    [Fact]
    public void The_minimap_shows_markers_around_the_player_turned_with_the_heading()
    {
        var rt = NewRuntime();
        var canvas = UIFactory.CreateCanvas("Canvas_Map");
        var panel = UIFactory.CreateImage("Map", canvas.transform, Vector2.Zero, new Vector2(200, 200), Color.white);
        var map = panel.gameObject.AddComponent<MapCanvasController>();
        map.radarDistance = 100f;   // 100 world units to the rim = 100 px
        var player = new GameObject("Player");
        map.playerTransform = player.transform;
        Assert.Same(map, MapCanvasController.Instance);

        var ahead = new GameObject("Raptor").AddComponent<MapMarker>();
        ahead.transform.position = new Vector3(0, 0, 50);
        var far = new GameObject("Rex").AddComponent<MapMarker>();
        far.transform.position = new Vector3(400, 0, 0);
        rt.Step(1 / 60f);
        Assert.Equal(2, map.visibleMarkerCount);
        Assert.Equal(new Vector2(0, 50), Round(map.IconPosition(0)));   // ahead is up
        Assert.Equal(new Vector2(92, 0), Round(map.IconPosition(1)));   // pinned inside the rim (radius less half an icon)

        player.transform.eulerAngles = new Vector3(0, 90, 0);            // turn right: ahead swings to the left
        rt.Step(1 / 60f);
        Assert.Equal(new Vector2(-50, 0), Round(map.IconPosition(0)));

        // a killed creature: its marker goes dark (flag cleared, sprite cleared, component off)
        ahead.isActive = false;
        ahead.markerSprite = null;
        ahead.enabled = false;
        rt.Step(1 / 60f);
        Assert.Equal(1, map.visibleMarkerCount);
        far.gameObject.SetActive(false);
        rt.Step(1 / 60f);
        Assert.Equal(0, map.visibleMarkerCount);
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
