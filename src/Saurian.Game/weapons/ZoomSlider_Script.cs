/*
 * Watches the mouse button over the handle and switches ZoomScript's Touch_Enable, which is the
 * only link between the two scripts. The handle's scale also changes on press and release.
 */
namespace Saurian.Game;

/// <summary>The handle of the screen-sprite zoom slider: grabbing it lets the zoom script follow the pointer.</summary>
public class ZoomSlider_Script : Behaviour
{
    [ThreadStatic] public static ZoomSlider_Script myScript;
    static ZoomSlider_Script() => RuntimeStatics.Register(() => { myScript = null!; });
    public int MyTouch_Id;
    public Vector2 MyTouch_Pos;
    /// <summary>The handle's picture; its position is in viewport units.</summary>
    public Image Handle;
    public Vector2 HandleSize = new(0.05f, 0.05f);

    public override void Start() => myScript = this;

    Rect HandleRect()
    {
        var p = transform.position;
        // The position is the centre in viewport units, so half the size is taken off before
        // scaling to pixels, the unit of the mouse position.
        return new Rect((p.X - HandleSize.X / 2f) * Screen.width, (p.Y - HandleSize.Y / 2f) * Screen.height, HandleSize.X * Screen.width, HandleSize.Y * Screen.height);
    }

    /// <summary>
    /// Without a picture the handle can be grabbed; with one it must be showing and at most half
    /// opaque.
    /// </summary>
    bool Grabbable => Handle == null || (Handle.enabled && Handle.gameObject.activeInHierarchy && Handle.color.a <= 0.5f);

    public override void Update()
    {
        var zs = ZoomScript.myScript;
        var mouse = Input.mousePosition2;
        MyTouch_Pos = mouse;
        bool inside = HandleRect().Contains(mouse);
        if (Input.GetMouseButtonDown(0) && inside && Grabbable)
        {
            MyTouch_Id = 0;
            if (zs != null) zs.Touch_Enable = true;
            transform.localScale = new Vector3(0.01f, 0.01f, 0f);
        }
        if (Input.GetMouseButtonUp(0))
        {
            // A release outside the handle is left to ZoomScript, whose own Update drops the flag.
            if (inside && zs != null) zs.Touch_Enable = false;
            transform.localScale = Vector3.Zero;
        }
    }
}
