namespace Saurian.Game;

/// <summary>
/// The sniper view: swipes of touch 0 (the mouse on the desktop) turn the camera, finer the narrower the
/// view; a faint idle drift and smoothing on top; the field of view eases toward its target.
/// </summary>
public class CameraController : Behaviour
{
    [ThreadStatic] public static CameraController myScript;

    public float _minXAngle = -180f, _maxXAngle = 180f;
    public float _minYAngle = -30f, _maxYAngle = 40f;
    public float sensitivityX, sensitivityY;
    public Camera? _targetCamera;
    [ThreadStatic] public static float _targetFieldOfView = 60f;
    [ThreadStatic] public static float speed = 20f;
    static CameraController() => RuntimeStatics.Register(() => { myScript = null!; _targetFieldOfView = 60f; speed = 20f; });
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
    public GameObject obj_gun;
    public Sprite Tex_Zoom1, Tex_Zoom2;

    /// <summary>Key that switches mouse look on and off (holding the right button works too).</summary>
    public KeyCode mouseLookKey = KeyCode.M;
    /// <summary>Mouse look is switched on by the key.</summary>
    public bool mouseLookToggled;
    /// <summary>Mouse look ran this frame: the view follows raw motion, no smoothing, no drift.</summary>
    public bool mouseLookActive { get; private set; }
    /// <summary>The player's sensitivity (1 = the world moves with the pointer) and invert-Y, read from the store.</summary>
    public float lookSensitivity = 1f;
    public bool invertY;
    /// <summary>The last aim came from the mouse or the stick: the touch drift stays off until the next drag.</summary>
    bool rawAim;

    /// <summary>Pointer pixels on a 720-pixel-high view per field-of-view degree: the reference the sensitivity scales.</summary>
    public const float ReferenceHeight = 720f;

    public override void Awake() => myScript = this;

    public override void OnDisable() => ReleaseMouse();

    public override void Start()
    {
        transform.localEulerAngles = new Vector3(extraXVal - rotationY, rotationX + extraYVal, 0f);
        FinalRotWithLerp = new Vector3(rotationX, rotationY, 0f);
        _targetFieldOfView = 60f;
        speed = 20f;
        _targetCamera = GetComponent<Camera>();
        lookSensitivity = StoredValues.LookSensitivity(runtime.prefs);
        invertY = StoredValues.LookInvertY(runtime.prefs);
    }

    public override void Update()
    {
        if (Time.timeScale == 0f) { ReleaseMouse(); return; }
        SetFieldOfView();
        // with the display's zoom slider in the scene the gun owns the field of view: Z works the scope
        if (Input.GetKeyDown(KeyCode.Z))
        {
            if (ZoomSlider.myScript != null && ZoomSlider.myScript.MySlider != null) ZoomSlider.myScript.QuickZoom();
            else ZoomCamera();
        }
        if (Input.GetKeyDown(mouseLookKey)) mouseLookToggled = !mouseLookToggled;
        bool allowed = LookAllowed();
        mouseLookActive = allowed && (mouseLookToggled || Input.GetMouseButton(1));
        if (!allowed) ReleaseMouse();
        Input.simulateTouchWithMouse = !mouseLookActive;
        Input.cursorLocked = mouseLookActive && mouseLookToggled;
        // a held-still pointer is no pointer for the interface: clicks fire instead of pressing what lies under it
        Input.mousePresent = !Input.cursorLocked;
        bool stick = allowed && DirectLook();
        if (mouseLookActive || stick) rawAim = true;
        if (rawAim && !mouseLookActive && Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began) rawAim = false;
        if (rawAim)
        {
            // raw aim: the view lands where the motion puts it this frame and stays there
            extraXVal = extraYVal = 0f;
            FinalRotWithLerp = new Vector3(rotationX, rotationY, 0f);
            if (Input.touchCount > 0) Anchor(Input.GetTouch(0));
        }
        else
        {
            if (Input.touchCount > 0) Look(Input.GetTouch(0));
            Drift();
            Smooth();
        }
        transform.localEulerAngles = new Vector3(extraXVal - FinalRotWithLerp.Y, FinalRotWithLerp.X + extraYVal, 0f);
    }

    internal void Look(Touch t)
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
            rotationX = Mathf.Clamp(xTemp + (secondPoint.X - firstPoint.X) * 180f / W * (F / 40f), _minXAngle + F / 20f, _maxXAngle + F / 20f);
            rotationY = Mathf.Clamp(yTemp + (secondPoint.Y - firstPoint.Y) * 90f / H * (F / 40f), _minYAngle + F / 20f, _maxYAngle + F / 20f);
        }
    }

    /// <summary>Degrees the view turns per pointer pixel at field of view <paramref name="fov"/>: finer the narrower the view.</summary>
    public static float DegreesPerPixel(float fov, float sensitivity) => sensitivity * fov / ReferenceHeight;

    /// <summary>Mouse look and the gamepad stick; true when the stick moved the view this frame.</summary>
    bool DirectLook()
    {
        var px = mouseLookActive ? Input.mouseDeltaPixels : Vector2.Zero;
        // the stick comes in on the look axes in pointer units; the pointer's own share is taken out
        float scale = Input.mouseAxisScale > 0f ? Input.mouseAxisScale : 1f;
        var pixels = Input.mouseDeltaPixels;
        var stick = new Vector2(Input.GetAxis("Mouse X") - pixels.X * Input.mouseAxisScale, Input.GetAxis("Mouse Y") - pixels.Y * Input.mouseAxisScale) / scale;
        var d = px + stick;
        if (d != Vector2.Zero)
        {
            float F = _targetFieldOfView, k = DegreesPerPixel(F, lookSensitivity);
            rotationX = Mathf.Clamp(rotationX + d.X * k, _minXAngle + F / 20f, _maxXAngle + F / 20f);
            rotationY = Mathf.Clamp(rotationY + (invertY ? -d.Y : d.Y) * k, _minYAngle + F / 20f, _maxYAngle + F / 20f);
        }
        return stick != Vector2.Zero;
    }

    /// <summary>Keeps a drag's start at the current aim while mouse look runs, so letting go of it does not jump.</summary>
    void Anchor(Touch t)
    {
        fingerId = t.fingerId;
        firstPoint = new Vector3(t.position, 0f);
        xTemp = rotationX;
        yTemp = rotationY;
    }

    /// <summary>Mouse look only while the hunt is on; every other screen needs the pointer.</summary>
    static bool LookAllowed()
    {
        var gm = GameManager.myScript;
        if (gm == null) return true;
        if (gm.m_CurrentGameState != GameState.InGame) return false;
        return gm.Canvas_PlayArea == null || gm.Canvas_PlayArea.activeInHierarchy;
    }

    void ReleaseMouse()
    {
        mouseLookActive = false;
        Input.simulateTouchWithMouse = true;
        Input.cursorLocked = false;
        Input.mousePresent = true;
    }

    internal void Drift()
    {
        extraXVal = MathF.Sin(Time.time) / 100f;
        extraYVal = MathF.Cos(Time.time) / 100f;
    }

    internal void Smooth()
    {
        float k = Mathf.Clamp01(2f * Time.deltaTime);
        FinalRotWithLerp = new Vector3(Mathf.Lerp(FinalRotWithLerp.X, rotationX, k), Mathf.Lerp(FinalRotWithLerp.Y, rotationY, k), 0f);
    }

    public void SetFieldOfView()
    {
        if (_targetCamera == null) return;
        float f = _targetCamera.fieldOfView, target = _targetFieldOfView;
        if (f == target) return;
        if (f > target + 1f) _targetCamera.fieldOfView = f - speed * Time.deltaTime;
        else if (f < target - 1f) _targetCamera.fieldOfView = f + speed * Time.deltaTime;
        else _targetCamera.fieldOfView = target;
    }

    public void ZoomCamera()
    {
        if (zoomMode)
        {
            zoomMode = false;
            _targetFieldOfView = 40f;
        }
        else
        {
            zoomMode = true;
            _targetFieldOfView = _targetZoomVal - (ZoomScript.myScript != null ? ZoomScript.myScript.ZoomValue : 0);
        }
    }

    public void ExtraZoom() => _targetFieldOfView = _targetZoomVal - (ZoomScript.myScript != null ? ZoomScript.myScript.ZoomValue : 0);

    public void ButtonEventDown(Vector3 Pos)
    {
        if (Btn_Zoom == null || !HudGeometry.ScreenRect(Btn_Zoom, Screen).Contains(new Vector2(Pos.X, Pos.Y))) return;
        Btn_Zoom.sprite = Btn_Zoom.sprite == Tex_Zoom1 ? Tex_Zoom2 : Tex_Zoom1;
        ZoomCamera();
    }

    public void SetTouchPosition()
    {
        if (Input.touchCount != 1) return;
        firstPoint = new Vector3(Input.GetTouch(0).position, 0f);
        xTemp = rotationX;
        yTemp = rotationY;
        downTime = Time.time;
    }
}
