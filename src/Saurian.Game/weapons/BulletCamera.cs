/*
 * Moves and turns a camera in LateUpdate according to the style in _cameraEffect. Start saves the
 * position, style, smoothing and distance, which SetBackValues later restores before switching the
 * object off. SetTheValues begins a pass: it can place the camera at once, slows time for two of
 * the styles and can schedule After, which ends the slow motion and changes to the first style.
 * Most styles follow target and do nothing without one; the free look instead builds its angles
 * from the axes and touches, keeping drag state in fields between frames.
 */
namespace Saurian.Game;

/// <summary>
/// A chase camera with eight follow styles. Two of them (Effect6, Effect8) put the game into slow
/// motion when a pass starts; <see cref="After"/> gives normal speed back and <see cref="SetBackValues"/>
/// returns the camera to how it started.
/// </summary>
public class BulletCamera : Behaviour
{
    public const float SlowMotion = 0.05f;

    public Transform? target;
    public float smooth = 0.01f;
    public float distance = 25f;
    /// <summary>
    /// SmoothDamp reads and updates this velocity on each call, so it has to survive from frame to
    /// frame.
    /// </summary>
    public float yVelocity;
    public float xVelocity;
    public float yOffset;
    public float speed;
    public float YlengthOffset, xlengthOffset, zlengthOffset;
    public Vector3 _pos;
    /// <summary>
    /// The style found at Start, kept for SetBackValues; _cameraEffect is the one in use.
    /// </summary>
    public CameraFollowEffects _effect;
    public CameraFollowEffects _cameraEffect = CameraFollowEffects.Effect1;
    public bool setFirstFrame;
    public bool normalEffect;
    public bool _slowAtEnd;
    public float _minXAngle, _maxXAngle, _minYAngle, _maxYAngle;
    public float smoothStart, distanceStart;
    public float sensitivityX, sensitivityY;
    public float tempRotationX, tempRotationY;
    public float extraXVal, extraYVal;
    public float fingerId;
    public float xTemp, yTemp;
    /// <summary>
    /// Index of a touch that began over the interface and must not turn the view, or -1 for none.
    /// </summary>
    public int touchNumber = -1;
    public Vector3 firstPoint, secondPoint;
    public float rotationX, rotationY;
    public Vector3 FinalRotWithLerp;

    /// <summary>
    /// Must have run before SetBackValues, which would otherwise restore zeros in place of the
    /// starting values.
    /// </summary>
    public override void Start()
    {
        _pos = transform.position;
        _effect = _cameraEffect;
        smoothStart = smooth;
        distanceStart = distance;
    }

    public static bool SlowsTime(CameraFollowEffects e) => e == CameraFollowEffects.Effect6 || e == CameraFollowEffects.Effect8;

    public void SetForFirstTIme()
    {
        if (target == null) return;
        // DeltaAngle gives the short way round, so going from 350 to 10 degrees aims at 370 and
        // turns by 20 instead of back by 340.
        float yaw = Mathf.SmoothDamp(transform.eulerAngles.Y, transform.eulerAngles.Y + Mathf.DeltaAngle(transform.eulerAngles.Y, target.eulerAngles.Y), ref yVelocity, smooth, Time.deltaTime);
        transform.position = target.position + Quat.Rotate(Quat.Euler(0f, yaw, 0f), new Vector3(0f, yOffset, -distance));
        transform.LookAt(target.position + new Vector3(0f, YlengthOffset, 0f));
    }

    /// <summary>
    /// Call when a pass starts, with _cameraEffect already chosen, because the slow motion depends
    /// on it. With normalEffect set, After is scheduled to end the pass.
    /// </summary>
    public void SetTheValues()
    {
        if (setFirstFrame) SetForFirstTIme();
        if (SlowsTime(_cameraEffect)) Time.timeScale = SlowMotion;
        if (normalEffect) Invoke(After, 2.5f);
    }

    /// <summary>
    /// Writes its own smoothing, distance and style over the current ones; the values from Start
    /// come back only through SetBackValues.
    /// </summary>
    public void After()
    {
        Time.timeScale = 1f;
        smooth = 10f;
        distance = 30f;
        _cameraEffect = CameraFollowEffects.Effect1;
    }

    /// <summary>
    /// Leaves Time.timeScale as it is, since After is what resets it.
    /// </summary>
    public void SetBackValues()
    {
        transform.position = _pos;
        _cameraEffect = _effect;
        smooth = smoothStart;
        distance = distanceStart;
        gameObject.SetActive(false);
    }

    /// <summary>Main camera: layers 20 to 24 are drawn only up to 15, 25, 50, 75 and 100 units.</summary>
    public void SetRenderingLayerPropertiesForCameraInStart()
    {
        var cam = Camera.main;
        if (cam == null) return;
        // The camera takes one distance per layer, 32 in all. Layers not listed below get the far
        // clip plane, so their drawing range stays unchanged.
        var d = new float[32];
        for (int i = 0; i < d.Length; i++) d[i] = cam.farClipPlane;
        d[20] = 15f; d[21] = 25f; d[22] = 50f; d[23] = 75f; d[24] = 100f;
        cam.layerCullDistances = d;
    }

    /// <summary>
    /// Runs after the Update calls of the frame, so a target moved there is followed at its new
    /// place. The number keys reach only the first four styles.
    /// </summary>
    public override void LateUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1)) _cameraEffect = CameraFollowEffects.Effect1;
        if (Input.GetKeyDown(KeyCode.Alpha2)) _cameraEffect = CameraFollowEffects.Effect2;
        if (Input.GetKeyDown(KeyCode.Alpha3)) _cameraEffect = CameraFollowEffects.Effect3;
        if (Input.GetKeyDown(KeyCode.Alpha4)) _cameraEffect = CameraFollowEffects.Effect4;
        float dt = Time.deltaTime;
        switch (_cameraEffect)
        {
            case CameraFollowEffects.Effect1:
                if (target == null) return;
                {
                    // smooth is a share per frame, not per second: at 0.01 a yaw gap of 90 degrees
                    // closes by 0.9 in one frame, so the turn is quicker at higher frame rates.
                    float yaw = Mathf.LerpAngle(transform.eulerAngles.Y, target.eulerAngles.Y, smooth);
                    transform.position = target.position + new Vector3(xlengthOffset, 0f, 0f) + Quat.Rotate(Quat.Euler(0f, yaw, 0f), new Vector3(0f, yOffset, -distance));
                    Look(target.position + new Vector3(0f, YlengthOffset, zlengthOffset));
                }
                break;
            case CameraFollowEffects.Effect2:
            {
                if (target != null) Look(target.position);
                var cam = GetComponent<Camera>();
                // Narrows by 50 degrees a second to a floor of 5. A step may dip below it for one
                // frame: 5.1 with a dt of 0.02 gives 4.1, and the next frame sets 5.
                if (cam != null) cam.fieldOfView = cam.fieldOfView > 5f ? cam.fieldOfView - 50f * dt : 5f;
                break;
            }
            case CameraFollowEffects.Effect3:
                if (target == null) return;
                {
                    var d = target.position - transform.position;
                    // A direction of almost no length defines no rotation, so the camera keeps the
                    // one it has.
                    if (d.LengthSquared() > 1e-8f) transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(d), speed * dt);
                }
                break;
            case CameraFollowEffects.Effect4:
                if (target == null) return;
                {
                    var p = transform.position;
                    var t = target.position;
                    // smooth counts in thousandths of a second here, so 10 means a smoothing time
                    // of 0.01 s.
                    float s = smooth / 1000f;
                    p.X = Mathf.SmoothDamp(p.X, t.X, ref yVelocity, s, dt);
                    p.Y = Mathf.SmoothDamp(p.Y, t.Y, ref yVelocity, s, dt);
                    p.Z = Mathf.SmoothDamp(p.Z, t.Z, ref yVelocity, s, dt);
                    // One setting shifts all three axes: a yOffset of 3 moves the camera by -6, 3
                    // and -3. The shifted position is what the next frame's damping starts from.
                    transform.position = new Vector3(p.X - 2f * yOffset, p.Y + yOffset, p.Z - yOffset);
                    Look(t);
                }
                break;
            case CameraFollowEffects.Effect5:
                if (target == null) return;
                {
                    float roll = Roll();
                    // Turning the offset about Z swings the camera around the target as it rolls,
                    // while the camera stays at distance on the negative world Z side.
                    transform.position = target.position + Quat.Rotate(Quat.Euler(0f, 0f, roll), new Vector3(0f, yOffset, -distance));
                    Look(target.position);
                }
                break;
            case CameraFollowEffects.Effect6:
                FreeLook(dt);
                break;
            case CameraFollowEffects.Effect7:
                if (target == null) return;
                {
                    float roll = Roll();
                    // As in Effect5 the offset turns with the target's roll, but the camera stands
                    // on the positive Z side, looking back.
                    transform.position = target.position + Quat.Rotate(Quat.Euler(0f, 0f, roll), new Vector3(0f, 2f, distance));
                    Look(target.position + new Vector3(0f, yOffset, 0f));
                }
                break;
            case CameraFollowEffects.Effect8:
                if (target == null) return;
                {
                    // The offset follows world axes and ignores the target's rotation: a distance
                    // of 25 puts the camera 12.5 to the negative X side and 25 to the negative Z
                    // side.
                    var want = target.position + new Vector3(-0.5f * distance, yOffset, -distance);
                    // Covers a share of the remaining gap: a dt of 0.02 with smooth 10 gives 0.2.
                    // The clamp keeps a long frame from overshooting.
                    transform.position = Vector3.Lerp(transform.position, want, Mathf.Clamp01(dt * smooth));
                    Look(target.position);
                }
                break;
        }
    }

    /// <summary>
    /// Damped Z angle toward the target's, by the short way round. Callers must have checked that
    /// target is not null.
    /// </summary>
    float Roll() => Mathf.SmoothDamp(transform.eulerAngles.Z, transform.eulerAngles.Z + Mathf.DeltaAngle(transform.eulerAngles.Z, target!.eulerAngles.Z), ref yVelocity, smooth, Time.deltaTime);

    /// <summary>
    /// Skips the turn when the camera practically sits on the point, where no viewing direction
    /// exists.
    /// </summary>
    void Look(Vector3 at)
    {
        if ((at - transform.position).LengthSquared() > 1e-8f) transform.LookAt(at);
    }

    /// <summary>
    /// Works out wanted angles from the axes, lets a drag replace them, then eases the camera
    /// toward the result. It needs no target.
    /// </summary>
    void FreeLook(float dt)
    {
        tempRotationX += Input.GetAxis("Horizontal") * sensitivityX;
        // Rebuilt from the axis total in each call, so an angle set by a drag below holds for that
        // call only.
        rotationX = tempRotationX;
        tempRotationY += Input.GetAxis("Vertical") * sensitivityY;
        rotationY = Mathf.Clamp(tempRotationY, _minYAngle, _maxYAngle);
        sensitivityX = sensitivityY = 2.5f;
        float W = Screen.width, H = Screen.height;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            // Decided when a touch begins: one over the interface is remembered by its loop index
            // and skipped, and one that begins elsewhere clears the mark.
            if (t.phase == TouchPhase.Began) touchNumber = runtime.ui.IsPointerOverGameObject(t.fingerId) ? i : -1;
            if (i == touchNumber) continue;
            if (t.phase == TouchPhase.Began)
            {
                fingerId = t.fingerId;
                firstPoint = new Vector3(t.position, 0f);
                // A drag is measured from its start, so the angles at that moment are kept as its
                // base.
                xTemp = rotationX;
                yTemp = rotationY;
            }
            else if ((t.phase == TouchPhase.Moved || t.phase == TouchPhase.Stationary) && t.fingerId == (int)fingerId)
            {
                secondPoint = new Vector3(t.position, 0f);
                // A drag across the full width turns 360 * 0.5 = 180 degrees; the full height
                // gives 90 * 0.5 * 0.85 = 38.25. Dividing by the screen size makes this
                // independent of resolution.
                rotationX = xTemp + (secondPoint.X - firstPoint.X) * 360f / W * 0.5f;
                rotationY = Mathf.Clamp(yTemp + (secondPoint.Y - firstPoint.Y) * 90f / H * 0.5f * 0.85f, _minYAngle + 1f, _maxYAngle + 1f);
            }
        }
        // Closes 2 * dt of the gap per frame, 4 percent at a dt of 0.02; the clamp stops at the
        // goal when a frame lasts half a second or longer.
        float k = Mathf.Clamp01(2f * dt);
        FinalRotWithLerp = new Vector3(Mathf.Lerp(FinalRotWithLerp.X, rotationX, k), Mathf.Lerp(FinalRotWithLerp.Y, rotationY, k), 0f);
        // FinalRotWithLerp keeps yaw in X and pitch in Y, so the two change places as Euler
        // angles, and pitch is subtracted.
        transform.localEulerAngles = new Vector3(extraXVal - FinalRotWithLerp.Y, FinalRotWithLerp.X + extraYVal, 0f);
    }
}
