/*
 * Defines the pointer events that interface elements can receive and delivers them to the
 * components of a game object. A component opts in by implementing a handler interface, and the
 * state of the pointer travels in one PointerEventData that is passed by reference to the handlers
 * called. ExecuteEvents pairs each interface with a ready delegate: Execute calls the handlers on
 * one object, while ExecuteHierarchy first climbs the parents to find an object that can handle
 * the event. Choosing the object under the pointer and filling in the event data is left to the
 * caller.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Empty marker that the generic methods of ExecuteEvents use as a constraint, so a type outside
/// this family is rejected at compile time.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }

public class BaseEventData
{
    public bool used { get; private set; }
    /// <summary>
    /// Only sets the flag. Execute does not read it, so the remaining handlers on the same object
    /// are still called after one of them uses the event.
    /// </summary>
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>What an interface element hit by a pointer looks like to the event system.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    /// <summary>
    /// A default RaycastResult has no game object, so it reads as a miss.
    /// </summary>
    public bool isValid => gameObject != null;
}

/// <summary>State of one pointer (the mouse or a finger) as interface handlers see it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>Finger id of a touch; the mouse is 0 while it stands in for touch 0, else -1.</summary>
    public int pointerId;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public InputButton button = InputButton.Left;

    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();

    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    internal bool hasPosition;
    internal bool isDown;

    /// <summary>
    /// Has no threshold: a delta of (0.1, 0) gives about 0.01 and counts as moving. The squared
    /// length answers the question without a square root.
    /// </summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} (press {pointerPress?.name ?? "-"}, enter {pointerEnter?.name ?? "-"})";
}

/// <summary>Sends an event to the handlers of an object, the way interface code expects.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The handler type of the delegate lets the compiler infer T, so passing pointerClickHandler
    /// to Execute selects IPointerClickHandler. Static lambdas kept in fields capture nothing and
    /// are not allocated again per event.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = static (h, e) => h.OnDrop(e);

    /// <summary>
    /// One pool per thread. A thread-static initializer would run on a single thread only, so
    /// Execute creates the stack on first use instead.
    /// </summary>
    [ThreadStatic] static Stack<List<Component>>? pool;

    /// <summary>
    /// A plain component only has to be undestroyed; a Behaviour must also be active and enabled.
    /// </summary>
    static bool Valid(Component c) => !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go._destroyed) return false;
        var cs = go._components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is T && Valid(cs[i])) return true;
        return false;
    }

    /// <summary>Calls every live handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || go._destroyed) return false;
        pool ??= new Stack<List<Component>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<Component>(4);
        var cs = go._components;
        // Handlers are copied out before any is called, because a handler may add or remove
        // components and shift the live list.
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is T && Valid(cs[i])) list.Add(cs[i]);
        var rt = go.runtime;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!Valid(c)) continue; // an earlier handler switched it off
                // Without catching, an exception leaves Execute and the later handlers are
                // skipped; with it, the error is reported and the loop goes on.
                if (rt == null || !rt.options.catchExceptions) { call((T)(object)c, data); continue; }
                try { call((T)(object)c, data); }
                catch (Exception e) { rt.ReportException(e, c as Behaviour); }
            }
            // Counts the handlers found at the start, so the result is true even if one threw or
            // was switched off before its turn.
            return list.Count > 0;
        }
        finally
        {
            // The list goes back only after the loop, so a handler that calls Execute again gets a
            // different one. It must be emptied here, since Execute fills a popped list without
            // clearing it.
            list.Clear();
            pool.Push(list);
        }
    }

    /// <summary>The object itself or its nearest ancestor that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go is null || go._destroyed ? null : go.transform; t != null; t = t._parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Sends the event to the nearest handler up the hierarchy and returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // Delivery stops at the nearest handler; ancestors above it get nothing. With a label
        // inside a button, where only the button handles clicks, a click on the label runs on the
        // button and returns the button.
        var h = GetEventHandler<T>(go);
        if (h != null) Execute(h, data, call);
        return h;
    }
}
