/*
 * Holds a carousel position as two numbers: smoothValue, the continuous position that a drag
 * moves, and currentValue, the whole item it settles on. Start registers the singleton and, after
 * a short wait, runs Setup, which derives partFactor from partWidth, so the widths, start item and
 * mouseRect need to be set by then. Each Update either lets a drag that began inside mouseRect
 * write smoothValue, with Tap or Fling picking currentValue on release, or eases smoothValue
 * toward currentValue. A selection mirror, when set, is moved by the same rules but from its own
 * value.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Saurian.Engine;

/// <summary>A menu controller that keeps its own copy of the carousel position (its Levels_sel).</summary>
public interface ISwipeSelectionMirror
{
    int Levels_sel { get; set; }
}

/// <summary>
/// Swipe carousel: dragging the pointer sideways moves a continuous position over a row of items,
/// a release settles it on a whole item (a fling carries it on), and a tap on the left or right half
/// steps one item. Settling runs in real time, so it also works while the game's time is scaled.
/// </summary>
public class Swipemanager : Behaviour
{
    [ThreadStatic] public static Swipemanager? mee;
    /// <summary>
    /// The field is thread static, so the registered reset clears only the slot of the thread that
    /// runs it.
    /// </summary>
    static Swipemanager() => RuntimeStatics.Register(() => mee = null);

    public bool controlEnabled = true;
    public bool skipAutoSetup;
    public bool allowInput = true;
    public bool clickEdgeToSwitch = true;
    public float partWidth;
    /// <summary>
    /// Items moved per unit of pointer travel. Setup overwrites it with 1 / partWidth: at a width
    /// of 200 it is 0.005, so a drag of 100 moves half an item.
    /// </summary>
    public float partFactor = 1f;
    public int startValue;
    public int currentValue;
    /// <summary>
    /// Highest item index, inclusive. Tap and Fling keep currentValue within 0 to this, but Setup
    /// copies startValue as given.
    /// </summary>
    public int maxValue;
    /// <summary>Touch area in screen coordinates with y downwards.</summary>
    public Rect mouseRect;
    public Rect leftEdgeRectForClickSwitch, rightEdgeRectForClickSwitch;
    /// <summary>Applied (inverted) to touch positions.</summary>
    public Matrix4x4 matrix = Matrix4x4.Identity;
    public bool touched;
    /// <summary>
    /// 1 from a press inside mouseRect until the release, so a drag may leave the area and still
    /// count; 0 otherwise.
    /// </summary>
    public int mouseStartArea;
    public float smoothValue;
    /// <summary>
    /// The position the row would have with the pointer at x = 0. Subtracting the scaled pointer x
    /// from it gives smoothValue without a jump at the press.
    /// </summary>
    public float smoothStartPos;
    public float smoothDragOffset = 0.2f;
    /// <summary>
    /// The latest positions, newest first. Fling compares their average with smoothValue to judge
    /// the speed of the drag.
    /// </summary>
    public float[] prevSmoothValue = new float[5];
    public float realtimeStamp;
    public float xVelocity;
    public float maxSpeed = 20f;
    public Vector2 mStartPos;
    public Vector3 pos;
    public Vector2 tPos;
    public bool debug;
    /// <summary>The menu controller whose Levels_sel follows the carousel; none is fine.</summary>
    public ISwipeSelectionMirror? selectionMirror;

    /// <summary>
    /// An override replaces this assignment, so a SwipeControl fills its own mee and leaves the
    /// base one alone.
    /// </summary>
    protected virtual void Register() => mee = this;

    public override void Start()
    {
        Register();
        realtimeStamp = Time.realtimeSinceStartup;
        if (clickEdgeToSwitch && !allowInput)
            Debug.LogWarning("You have enabled clickEdgeToSwitch, but it will not work because allowInput is disabled!");
        StartCoroutine(AutoSetup());
    }

    IEnumerator AutoSetup()
    {
        yield return new WaitForSeconds(0.2f);
        // Read after the wait, so the flag can still be set between Start and this point.
        if (!skipAutoSetup) Setup();
    }

    public void Setup()
    {
        int old = currentValue;
        currentValue = startValue;
        // no items to page over: a drag then moves nothing instead of dividing by zero
        partFactor = partWidth > 0f ? 1f / partWidth : 0f;
        // Starts from the item selected before, so the row glides from there to startValue instead
        // of jumping.
        smoothValue = old;
        if (selectionMirror != null) selectionMirror.Levels_sel = startValue;
        // An all-zero left rectangle means no edge areas were given; the halves of mouseRect are
        // used then. Areas set earlier are kept.
        if (leftEdgeRectForClickSwitch == new Rect(0, 0, 0, 0)) CalculateEdgeRectsFromMouseRect();
        if (matrix == default) matrix = Matrix4x4.Identity;
    }

    public void SetMouseRect(Rect myRect) => mouseRect = myRect;

    public void CalculateEdgeRectsFromMouseRect() => CalculateEdgeRectsFromMouseRect(mouseRect);

    public void CalculateEdgeRectsFromMouseRect(Rect myRect)
    {
        float half = myRect.width * 0.5f;
        leftEdgeRectForClickSwitch = new Rect(myRect.x, myRect.y, half, myRect.height);
        rightEdgeRectForClickSwitch = new Rect(myRect.x + half, myRect.y, half, myRect.height);
    }

    public void SetEdgeRects(Rect leftRect, Rect rightRect)
    {
        leftEdgeRectForClickSwitch = leftRect;
        rightEdgeRectForClickSwitch = rightRect;
    }

    public float GetAvgValue(float[] arr)
    {
        if (arr == null || arr.Length == 0) return 0f;
        float sum = 0f;
        foreach (var v in arr) sum += v;
        return sum / arr.Length;
    }

    public void FillArrayWithValue(float[] arr, float val)
    {
        if (arr == null) return;
        for (int i = 0; i < arr.Length; i++) arr[i] = val;
    }

    public override void Update()
    {
        if (!controlEnabled) return;
        touched = false;
        var input = Input;
        bool pressed = input.GetMouseButtonDown(0), held = input.GetMouseButton(0), released = input.GetMouseButtonUp(0);
        if (allowInput && (held || released || pressed))
        {
            var mp = input.mousePosition;
            pos = new Vector3(mp.X, Screen.height - mp.Y, 0f);
            // A matrix that cannot be inverted is treated as identity, which leaves the pointer
            // position unscaled.
            var inv = Matrix4x4.Invert(matrix, out var m) ? m : Matrix4x4.Identity;
            var tp = Vector3.Transform(pos, inv);
            tPos = new Vector2(tp.X, tp.Y);

            if (pressed && mouseRect.Contains(tPos)) mouseStartArea = 1;
            if (mouseStartArea == 1)
            {
                touched = true;
                if (pressed)
                {
                    mStartPos = tPos;
                    smoothStartPos = smoothValue + partFactor * tPos.X;
                    // Levels the history at the press, so movement from an earlier drag does not
                    // count toward this one's fling.
                    FillArrayWithValue(prevSmoothValue, smoothValue);
                }
                // a drag to the left advances
                smoothValue = Mathf.Clamp(smoothStartPos - tPos.X * partFactor, -0.12f, maxValue + 0.12f);
                if (released)
                {
                    // Squared distance: a release less than 5 units from the press point is a tap,
                    // anything further is a fling.
                    if ((tPos - mStartPos).LengthSquared() < 25f) Tap();
                    else Fling();
                    mouseStartArea = 0;
                }
            }
            if (prevSmoothValue != null && prevSmoothValue.Length > 0)
            {
                // Runs from the end so that each value is copied before it is overwritten. It
                // comes after Fling, which therefore averages earlier frames only.
                for (int i = prevSmoothValue.Length - 1; i > 0; i--) prevSmoothValue[i] = prevSmoothValue[i - 1];
                prevSmoothValue[0] = smoothValue;
            }
            if (touched)
            {
                // Keeps the stamp current during a drag, so the first settling step covers one
                // frame and not the whole time the pointer was down.
                realtimeStamp = Time.realtimeSinceStartup;
                return;
            }
        }
        float now = Time.realtimeSinceStartup;
        float dt = now - realtimeStamp;
        if (dt > 0f) smoothValue = Mathf.SmoothDamp(smoothValue, currentValue, ref xVelocity, 0.3f, dt, maxSpeed);
        realtimeStamp = now;
    }

    void Tap()
    {
        if (!clickEdgeToSwitch) return;
        var mirror = selectionMirror;
        if (leftEdgeRectForClickSwitch.Contains(tPos))
        {
            currentValue = Math.Max(0, currentValue - 1);
            // The mirror steps from its own selection, which may differ from currentValue.
            if (mirror != null) mirror.Levels_sel = Math.Max(0, mirror.Levels_sel - 1);
        }
        else if (rightEdgeRectForClickSwitch.Contains(tPos))
        {
            currentValue = Math.Min(maxValue, currentValue + 1);
            if (mirror != null) mirror.Levels_sel = Math.Min(maxValue, mirror.Levels_sel + 1);
        }
    }

    void Fling()
    {
        float avg = GetAvgValue(prevSmoothValue);
        // Carries the position on by its lead over the recent average. At 1.4 with an average of
        // 1.2 this gives 1.6; from item 1 that is more than 0.2 away, so it rounds to item 2.
        float projected = smoothValue + (smoothValue - avg);
        if (MathF.Abs(currentValue - projected) > smoothDragOffset)
        {
            // The inner Max keeps the upper bound at 0 or more, because Math.Clamp throws when the
            // maximum is below the minimum. Exact halves round to the even item.
            currentValue = Math.Clamp((int)MathF.Round(projected, MidpointRounding.ToEven), 0, Math.Max(0, maxValue));
            xVelocity = smoothValue - avg;
        }
        var mirror = selectionMirror;
        if (mirror != null && MathF.Abs(mirror.Levels_sel - projected) > smoothDragOffset)
        {
            mirror.Levels_sel = Math.Clamp((int)MathF.Round(projected, MidpointRounding.ToEven), 0, Math.Max(0, maxValue));
            xVelocity = smoothValue - avg;
        }
    }

    public override void OnGUI()
    {
        if (!debug) return;
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            GUI.Label(new Rect(t.position.X + 15f, Screen.height - t.position.Y - 60f, 200f, 100f), "pos : " + Fmt(pos) + "\ntPos: " + Fmt(tPos));
        }
        // the touch area as the matrix places it on screen
        var a = Vector2.Transform(new Vector2(mouseRect.xMin, mouseRect.yMin), matrix);
        var b = Vector2.Transform(new Vector2(mouseRect.xMax, mouseRect.yMax), matrix);
        // Min and Abs give a valid rectangle even when the matrix mirrors an axis and swaps the
        // corners.
        GUI.Box(new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), "");
    }

    static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
    static string Fmt(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1})");
}

/// <summary>The level screen's Play carousel: the same control under its own name and singleton.</summary>
public class SwipeControl : Swipemanager
{
    [ThreadStatic] public static new SwipeControl? mee;
    static SwipeControl() => RuntimeStatics.Register(() => mee = null);
    protected override void Register() => mee = this;
}
