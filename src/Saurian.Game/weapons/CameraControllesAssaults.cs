/*
 * Turns a camera from mouse, tilt or touch input and eases its field of view towards a target.
 * Update moves the view angle, reads the Z key, then lets the scheme in GameVar.GameControlles
 * change rotationX and rotationY, which FinalRotWithLerp trails. Schemes 1 and 3 write the
 * smoothed result to the transform. The zoom methods set just the static _targetFieldOfView, which
 * also scales look speed; SetFieldOfView carries the camera there over later frames.
 */
namespace Saurian.Game;

/// <summary>The assault-rifle view: like the sniper view, with mouse-axis and tilt look schemes as well.</summary>
public class CameraControllesAssaults : Behaviour
{
    [ThreadStatic] public static CameraControllesAssaults myScript;

    public float _minXAngle = -180f, _maxXAngle = 180f;
    public float _minYAngle = -30f, _maxYAngle = 40f;
    public float sensitivityX, sensitivityY;
    public Camera? _targetCamera;
    [ThreadStatic] public static float _targetFieldOfView = 60f;
    [ThreadStatic] public static float speed = 20f;
    /// <summary>
    /// A thread-static initializer runs on one thread only; elsewhere these fields hold null or 0
    /// until Awake, Start or this callback assigns them.
    /// </summary>
    static CameraControllesAssaults() => RuntimeStatics.Register(() => { myScript = null!; _targetFieldOfView = 60f; speed = 20f; });
    public float rotationY;
    public float rotationX;
    public Vector3 firstPoint;
    public Vector3 secondPoint;
    public Vector3 FinalRotWithLerp;
    public float extraXVal, extraYVal;
    public float xTemp, yTemp;
    public float downTime;
    public float fingerId;
    public float scopeVal, tempRotationY, tempRotationX;
    public bool zoomMode;
    public int _targetZoomVal = 30;
    public Image Btn_Zoom, Btn_ZoomSlider;
    public Sprite Tex_Zoom1, Tex_Zoom2;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        transform.localEulerAngles = new Vector3(extraXVal - rotationY, rotationX + extraYVal, 0f);
        FinalRotWithLerp = new Vector3(rotationX, rotationY, 0f);
        // Seeds the mouse totals so that the first mouse movement continues from the preset
        // angles.
        tempRotationX = rotationX;
        tempRotationY = rotationY;
        _targetFieldOfView = 60f;
        speed = 20f;
        _targetCamera = GetComponent<Camera>();
    }

    public override void Update()
    {
        if (Time.timeScale == 0f) return;
        SetFieldOfView();
        if (Input.GetKeyDown(KeyCode.Z)) ZoomCamera();
        int scheme = GameVar.GameControlles;
        // Read after the Z key is handled, so a zoom change affects turning in the same frame.
        float F = _targetFieldOfView;
        bool apply = true;
        switch (scheme)
        {
            case 1:
                if (ZoomSlider.myScript == null || !ZoomSlider.myScript.Is_AtSlider)
                {
                    // The totals run on unclamped and just the rotation is limited: a
                    // tempRotationY of 50 gives a rotationY of 40.
                    tempRotationX += Input.GetAxis("Mouse X") * sensitivityX;
                    tempRotationY += Input.GetAxis("Mouse Y") * sensitivityY;
                    rotationX = Mathf.Clamp(tempRotationX, _minXAngle, _maxXAngle);
                    rotationY = Mathf.Clamp(tempRotationY, _minYAngle, _maxYAngle);
                    // Takes effect next frame, as this frame's movement is already added; a target
                    // of 60 gives 7.5, 40 gives 5.
                    sensitivityX = sensitivityY = _targetFieldOfView * 5f / 40f;
                }
                break;
            case 2:
                sensitivityX = sensitivityY = F * 5f / 40f;
                var acc = Input.acceleration;
                // The limits shift with the target: at 60 both rise by 3, so pitch runs from -27
                // to 43.
                rotationX = Mathf.Clamp(rotationX + acc.X * sensitivityX / 5f, _minXAngle + F / 20f, _maxXAngle + F / 20f);
                rotationY = Mathf.Clamp(rotationY + sensitivityY * (acc.Y + 0.35f) / 5f, _minYAngle + F / 20f, _maxYAngle + F / 20f);
                apply = false;
                break;
            default:
                if (Input.touchCount > 0) Swipe(Input.GetTouch(0));
                apply = scheme == 3;
                break;
        }
        extraXVal = MathF.Sin(Time.time) / 100f;
        extraYVal = MathF.Cos(Time.time) / 100f;
        // Closes a share of the gap per frame, about 1/30 at 60 frames a second; the clamp
        // prevents overshoot on long frames.
        float k = Mathf.Clamp01(2f * Time.deltaTime);
        FinalRotWithLerp = new Vector3(Mathf.Lerp(FinalRotWithLerp.X, rotationX, k), Mathf.Lerp(FinalRotWithLerp.Y, rotationY, k), 0f);
        if (apply) transform.localEulerAngles = new Vector3(extraXVal - FinalRotWithLerp.Y, FinalRotWithLerp.X + extraYVal, 0f);
    }

    void Swipe(Touch t)
    {
        if (t.phase == TouchPhase.Began)
        {
            fingerId = t.fingerId;
            firstPoint = new Vector3(t.position, 0f);
            xTemp = rotationX;
            yTemp = rotationY;
        }
        else if (t.phase == TouchPhase.Moved && t.fingerId == (int)fingerId)
        {
            secondPoint = new Vector3(t.position, 0f);
            float F = _targetFieldOfView, W = Screen.width, H = Screen.height;
            // Measured from the touch's start, not the last frame: at a target of 20, a drag
            // across a quarter of the width turns 22.5 degrees.
            rotationX = Mathf.Clamp(xTemp + (secondPoint.X - firstPoint.X) * 180f / W * (F / 40f), _minXAngle + F / 20f, _maxXAngle + F / 20f);
            rotationY = Mathf.Clamp(yTemp + (secondPoint.Y - firstPoint.Y) * 90f / H * (F / 40f), _minYAngle + F / 20f, _maxYAngle + F / 20f);
        }
    }

    public void SetFieldOfView()
    {
        if (_targetCamera == null) return;
        float f = _targetCamera.fieldOfView, target = _targetFieldOfView;
        if (f == target) return;
        // Moves at speed degrees a second, then snaps once within 1 degree, so it cannot hover
        // around the target.
        if (f > target + 1f) _targetCamera.fieldOfView = f - speed * Time.deltaTime;
        else if (f < target - 1f) _targetCamera.fieldOfView = f + speed * Time.deltaTime;
        else _targetCamera.fieldOfView = target;
    }

    public void ZoomCamera()
    {
        // Leaving zoom targets 40, not the 60 set in Start.
        if (zoomMode) { zoomMode = false; _targetFieldOfView = 40f; }
        else { zoomMode = true; _targetFieldOfView = _targetZoomVal - (ZoomScript.myScript != null ? ZoomScript.myScript.ZoomValue : 0); }
    }

    /// <summary>
    /// Recomputes the zoomed target without touching zoomMode, so a changed ZoomValue can be
    /// applied while zoomed.
    /// </summary>
    public void ExtraZoom() => _targetFieldOfView = _targetZoomVal - (ZoomScript.myScript != null ? ZoomScript.myScript.ZoomValue : 0);

    public void ButtonEventDown(Vector3 Pos)
    {
        // Pos must be in screen pixels from the bottom-left, as ScreenRect is.
        if (Btn_Zoom == null || !HudGeometry.ScreenRect(Btn_Zoom, Screen).Contains(new Vector2(Pos.X, Pos.Y))) return;
        Btn_Zoom.sprite = Btn_Zoom.sprite == Tex_Zoom1 ? Tex_Zoom2 : Tex_Zoom1;
        ZoomCamera();
    }

    public void SetTouchPosition()
    {
        if (Input.touchCount != 1) return;
        // Re-anchors the swipe at the current angles, so the next move is measured from here
        // without a jump.
        firstPoint = new Vector3(Input.GetTouch(0).position, 0f);
        xTemp = rotationX;
        yTemp = rotationY;
        downTime = Time.time;
    }
}
