/*
 * Turns pointer events into the look and the actions of pressable interface elements. Pointer
 * handlers set two flags, then Refresh works out the state from them and has the target graphic
 * show it if it differs from the one shown last. Button, Toggle and Slider build on that base with
 * clicks, an on/off value and a dragged value, and their enable, disable and press overrides call
 * the base version. A Toggle and its ToggleGroup call each other: the toggle registers while
 * enabled, the group turns the other members off. EventTrigger stands apart and passes pointer
 * events to callbacks listed by type.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Start from defaultColorBlock rather than default(ColorBlock), whose multiplier is 0:
/// DoStateTransition multiplies the state's colour by it. An edited colour shows only at the next
/// state change, because Refresh compares states, not colours.
/// </summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// There is no sprite for the normal state: DoStateTransition clears the image's override for it,
/// and a sprite left null here clears it as well.
/// </summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// Base of elements the player presses: tracks the pointer over it and pressed on it, and shows
/// the state on its target graphic (colour tint or sprite swap).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    /// <summary>
    /// The base enter and exit handlers set this even while the element is not interactable, so one
    /// that becomes interactable under the pointer goes straight to Highlighted.
    /// </summary>
    protected bool isPointerInside { get; private set; }
    /// <summary>
    /// Stays true when a held pointer leaves the element, so coming back shows Pressed again. A
    /// left release or OnDisable clears it.
    /// </summary>
    protected bool isPointerDown { get; private set; }
    /// <summary>
    /// State last applied to the graphic. -1 equals no SelectionState, so the next Refresh applies
    /// whatever state it finds.
    /// </summary>
    internal SelectionState _shown = (SelectionState)(-1);
    internal int _uiSlot = -1;

    public bool interactable
    {
        get => _interactable;
        // An inactive element is not refreshed here, since OnEnable applies the current state when
        // it comes back.
        set { if (_interactable == value) return; _interactable = value; if (isActiveAndEnabled) Refresh(false); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>
    /// Falls back to a graphic on the same object when none was assigned. With neither, tint and
    /// sprite swap do nothing.
    /// </summary>
    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        runtime.ui.RegisterSelectable(this);
        // A handler may have recorded a state while the element was off. Forgetting it makes the
        // next call apply the look, without a fade.
        _shown = (SelectionState)(-1);
        Refresh(true);
    }

    public override void OnDisable()
    {
        runtime.ui.UnregisterSelectable(this);
        // Without clearing both flags, an element switched off while held would come back shown as
        // Pressed.
        isPointerDown = false;
        isPointerInside = false;
        // leave the graphic looking normal while switched off
        if (targetGraphic != null && transition == Transition.ColorTint) targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        if (targetGraphic is Image img && transition == Transition.SpriteSwap) img.overrideSprite = null;
        // The graphic was just reset without going through Refresh, so the recorded state no
        // longer describes it.
        _shown = (SelectionState)(-1);
    }

    /// <summary>Interactable itself and not inside a canvas group that turns interaction off.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object up to the root, so the nearest group is asked first. A nearer
        // group that is interactable and ignores its parents gives true even under a parent group
        // that is turned off.
        for (var t = transform; t != null; t = t._parent)
        {
            var cs = t.gameObject._components;
            for (int i = 0; i < cs.Count; i++)
            {
                // A disabled group counts as absent.
                if (cs[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                // Tested after interactable, so a group that ignores its parents can still turn
                // off what is inside it.
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;
    protected bool IsPressed() => IsActive() && isPointerInside && isPointerDown;

    public SelectionState currentSelectionState
    {
        get
        {
            // The order sets the priority: Disabled wins over a held pointer, and a press counts
            // only inside. Dragging off a held button gives Normal, dragging back gives Pressed.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Shows the current state if it changed (instant skips the fade).</summary>
    internal void Refresh(bool instant)
    {
        // Worked out afresh, canvas groups included, so a change to a group shows at the next
        // Refresh and not by itself.
        var s = currentSelectionState;
        if (s == _shown) return;
        _shown = s;
        DoStateTransition(s, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // None and Animation have no case here, so they leave the graphic alone.
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic == null) return;
                // The switch expression binds tighter than the product, so the multiplier applies
                // to whichever colour was chosen.
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (targetGraphic is not Image img) return;
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Refresh(false); }
}

/// <summary>A pressable element: raises onClick when pressed and released on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked at the click itself, so a button turned off between press and release stays
        // silent.
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a tap would.</summary>
    public void Press()
    {
        // Leaves the pointer flags alone, so the button does not show as Pressed. An inactive or
        // non-interactable button ignores the call.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }

    [SerializeField] bool m_IsOn = true;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;
    [SerializeField] ToggleGroup? m_Group;
    public UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            // Leaves the old group first so that it stops counting this toggle. An inactive toggle
            // joins the new one later, in OnEnable.
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            if (value != null && isActiveAndEnabled) value.RegisterToggle(this);
            // Joining while on turns the other members off and lets them report it, whereas
            // OnEnable does so silently.
            if (value != null && m_IsOn && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => m_IsOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null)
        {
            // Must come before NotifyToggleOn. A member being turned off asks AnyTogglesOn, and if
            // this toggle were not listed yet, that member would find none on and switch itself
            // back on in a group without allowSwitchOff.
            m_Group.RegisterToggle(this);
            if (m_IsOn) m_Group.NotifyToggleOn(this, false);
        }
        PlayEffect(true);
    }

    public override void OnDisable()
    {
        // A disabled toggle keeps its value but no longer counts in its group.
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    /// <summary>
    /// Shared path of both setters. It applies the group's rules before reporting, so the other
    /// members have gone off, and reported it, before this toggle's own event is raised.
    /// </summary>
    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        bool old = m_IsOn;
        // Stored before the group is asked, because AnyTogglesOn reads the value through isOn.
        m_IsOn = value;
        // With the group or the toggle inactive, the value is taken as it is and the group's rules
        // are skipped.
        if (m_Group != null && m_Group.isActiveAndEnabled && IsActive())
        {
            // Turning off the only toggle that is on, without allowSwitchOff: AnyTogglesOn gives
            // false, so the value goes back to true. It then equals the old one and no event is
            // raised.
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // the last toggle of a group that may not switch off stays on: nothing changed, nothing to report
        if (notify && m_IsOn != old) onValueChanged.Invoke(m_IsOn);
    }

    void PlayEffect(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    /// <summary>
    /// The group setter and OnEnable can both register the same toggle, hence the check for
    /// duplicates.
    /// </summary>
    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        // Loops over a copy, since a listener may enable or disable toggles, and changing the list
        // during the loop would throw.
        foreach (var t in toggles.ToArray())
        {
            if (t == on) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>
    /// Counts registered toggles only, so disabled ones are left out.
    /// </summary>
    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    /// <summary>
    /// Runs lazily over the live list: enabling or disabling a member while enumerating makes the
    /// enumeration throw. Copy the result first if the loop does that.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles) if (t.isOn) yield return t;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, otherwise the last toggle would switch itself back on in Set. The
        // old setting returns afterwards.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = old;
    }
}

/// <summary>
/// A value between two limits set by dragging along the slider. The fill rectangle stretches to the
/// value and the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1f;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;
    public UIEvent<float> onValueChanged = new();
    /// <summary>
    /// Where the pointer grabbed the handle, measured from the handle's pivot. Zero when the press
    /// landed elsewhere.
    /// </summary>
    Vector2 offset;

    /// <summary>
    /// Moving a limit clamps the value again and reports it if it changed: with value 8 in 0 to 10,
    /// setting maxValue to 5 gives 5 and raises the event with 5.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); UpdateVisuals(); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); UpdateVisuals(); } }

    public float value { get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal limits leave no span to divide by, so the fraction is 0.
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        // Goes through value, so the result is clamped, rounded if needed and reported.
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void SetDirection(Direction d, bool includeRectLayouts) { direction = d; UpdateVisuals(); }

    float Clamp(float v)
    {
        // Sorted, so limits given in reverse order still clamp correctly.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes midpoints to the even number: 2.5 gives 2, 3.5 gives 4.
        if (m_WholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // The visuals are placed even for an unchanged value, because a limit may have moved: 5 in
        // 0 to 10 sits at 0.5, but in 0 to 20 at 0.25.
        if (m_Value == v) { UpdateVisuals(); return; }
        m_Value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Brings a stored value inside the limits without raising the event.
        Set(m_Value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var fillImage = fillRect.gameObject.GetComponent<Image>();
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // A filled image shows the fraction itself and spans its whole parent. Otherwise the
            // anchors do it: for n = 0.25 they run from 0 to 0.25 along the axis, or from 0.75 to
            // 1 when reversed.
            if (fillImage != null && fillImage.type == Image.Type.Filled) fillImage.fillAmount = n;
            else if (reverse) Set(ref amin, axis, 1f - n);
            else Set(ref amax, axis, n);
            // Compares the raw fields first, because the property setters sync and mark the
            // element dirty even when nothing changes.
            if (fillRect._anchorMin != amin) fillRect.anchorMin = amin;
            if (fillRect._anchorMax != amax) fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            float p = reverse ? 1f - n : n;
            // Both anchors meet at p along the axis, while on the other axis they stay at 0 and 1,
            // so the handle spans its parent there.
            Set(ref amin, axis, p);
            Set(ref amax, axis, p);
            if (handleRect._anchorMin != amin) handleRect.anchorMin = amin;
            if (handleRect._anchorMax != amax) handleRect.anchorMax = amax;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// Prefers the handle's parent, then the fill's: their anchors are fractions of that same
    /// rectangle, so a pointer position measured in it maps straight to the value.
    /// </summary>
    RectTransform? ClickRect => (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? (transform as RectTransform);

    void UpdateDrag(PointerEventData e)
    {
        var clickRect = ClickRect;
        if (clickRect == null) return;
        var r = clickRect.rect;
        float size = axis == 0 ? r.width : r.height;
        // An empty rectangle would divide by zero below, so the value stays as it is.
        if (size <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.position, null, out var local)) return;
        // Local points are measured from the pivot; this moves the origin to the lower-left
        // corner. In a 200 wide rectangle with a centred pivot, x = -50 becomes 50, a fraction of
        // 0.25.
        local -= new Vector2(r.x, r.y);
        local -= offset;
        float val = Mathf.Clamp01((axis == 0 ? local.X : local.Y) / size);
        // a mirrored slider shows its value from the right, so the finger reads it from there
        if (axis == 0 && UISystem.IsMirrored(clickRect)) val = 1f - val;
        // Applied after the mirror flip, so a right-to-left slider in a mirrored layout is flipped
        // twice and reads from the left.
        normalizedValue = reverse ? 1f - val : val;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        offset = Vector2.Zero;
        // A press on the handle only records the offset and leaves the value alone until the drag.
        // A press elsewhere moves the value there at once.
        if (handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, null, out var local))
            offset = local; // grabbing the handle keeps it under the finger instead of jumping
        else
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, so a slider turned off in mid-drag stops following the
        // pointer.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, InitializePotentialDrag, BeginDrag, EndDrag }

/// <summary>Binds call-backs to pointer events of its element (for example press and release of a fire button).</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Listeners receive BaseEventData, so one that needs the pointer's position or button has to
    /// cast it.
    /// </summary>
    [Serializable]
    public sealed class TriggerEvent : UIEvent<BaseEventData> { }

    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds a call-back for one event type.</summary>
    public void Add(EventTriggerType type, Action<BaseEventData> call)
    {
        // Every call makes a separate entry, so several callbacks for one type run in the order
        // they were added.
        var e = new Entry { eventID = type };
        e.callback.AddListener(call);
        triggers.Add(e);
    }

    void Run(EventTriggerType id, BaseEventData data)
    {
        // Indexes the live list, so a callback may add entries while this runs; one added for the
        // same event type is reached in the same pass.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == id) triggers[i].callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public void OnDrop(PointerEventData e) => Run(EventTriggerType.Drop, e);
    public void OnInitializePotentialDrag(PointerEventData e) => Run(EventTriggerType.InitializePotentialDrag, e);
}
