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

    public override void Awake() => myScript = this;

    public override void Start()
    {
        transform.localEulerAngles = new Vector3(extraXVal - rotationY, rotationX + extraYVal, 0f);
        FinalRotWithLerp = new Vector3(rotationX, rotationY, 0f);
        _targetFieldOfView = 60f;
        speed = 20f;
        _targetCamera = GetComponent<Camera>();
    }

    public override void Update()
    {
        if (Time.timeScale == 0f) return;
        SetFieldOfView();
        if (Input.GetKeyDown(KeyCode.Z)) ZoomCamera();
        if (Input.touchCount > 0) Look(Input.GetTouch(0));
        Drift();
        Smooth();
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
