/*
 * Turns a drag on the screen into a zoom number and a handle height. ZoomSlider_Script raises
 * Touch_Enable when the handle is grabbed, and Update then follows the pointer until the button is
 * released.
 */
namespace Saurian.Game;

/// <summary>The older screen-sprite zoom slider: the handle's height becomes extra zoom of the look controller.</summary>
public class ZoomScript : Behaviour
{
    [ThreadStatic] public static ZoomScript myScript;
    static ZoomScript() => RuntimeStatics.Register(() => { myScript = null!; });
    public Transform SliderObj;
    public float Height_Min = 0.2f, Height_Max = 0.8f;
    public float Height_Total;
    public bool Touch_Enable;
    public Vector2 Pos_Touch;
    public int ZoomValue;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        Input.multiTouchEnabled = true;
        Height_Total = Height_Max - Height_Min;
    }

    public override void Update()
    {
        if (!Touch_Enable || SliderObj == null) return;
        var p = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition2;
        Pos_Touch = new Vector2(p.X / Math.Max(1, Screen.width), p.Y / Math.Max(1, Screen.height));
        if (Pos_Touch.Y >= Height_Min && Pos_Touch.Y <= Height_Max)
        {
            // With the default heights this runs from 0 at the bottom to about 16 at the top, cut
            // to a whole number. It reads the handle before the move below, so it reflects the
            // height the handle already had.
            ZoomValue = (int)((SliderObj.position.Y - Height_Min) / Height_Total * Height_Max * 10f * 2f);
            CameraController.myScript?.ExtraZoom();
            SliderObj.position = new Vector3(SliderObj.position.X, Pos_Touch.Y, 10f);
        }
        if (Input.GetMouseButtonUp(0)) Touch_Enable = false;
    }
}
