namespace Saurian.Game;

/// <summary>An orbit camera round a target: drag to turn, wheel to zoom, eased toward the wanted distance.</summary>
public class CameraOrbit : Behaviour
{
    public Transform? target;
    public float targetHeight = 1.7f;
    public float distance = 10f;
    public float maxDistance = 20f, minDistance = 0.6f;
    public float xSpeed = 200f, ySpeed = 200f;
    public float yMinLimit = -80f, yMaxLimit = 80f;
    public float zoomRate = 40f;
    public float rotationDampening = 3f;
    public float zoomDampening = 5f;
    public float xDeg, yDeg;
    public float currentDistance, desiredDistance, correctedDistance;
    /// <summary>Where across the screen the target sits, -1 (left edge) to 1 (right edge); 0 is the centre.</summary>
    public float screenX;

    Camera? view;

    public override void Start()
    {
        var e = transform.eulerAngles;
        xDeg = e.Y;
        yDeg = e.X;
        currentDistance = desiredDistance = correctedDistance = distance;
        view = GetComponent<Camera>();
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        if (Input.GetMouseButton(0))
        {
            // a drag that belongs to a button leaves the view alone
            if (runtime.ui.IsPointerOverGameObject()) return;
            xDeg += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            yDeg -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        else if (Input.GetAxis("Vertical") != 0f || Input.GetAxis("Horizontal") != 0f)
            xDeg = Mathf.LerpAngle(transform.eulerAngles.Y, target.eulerAngles.Y, rotationDampening * dt);
        yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(yDeg, xDeg, 0f);
        desiredDistance = Mathf.Clamp(desiredDistance - Input.GetAxis("Mouse ScrollWheel") * dt * zoomRate * MathF.Abs(desiredDistance), minDistance, maxDistance);
        correctedDistance = desiredDistance;
        currentDistance = Mathf.Clamp(Mathf.Lerp(currentDistance, correctedDistance, dt * zoomDampening), minDistance, maxDistance);
        transform.rotation = rotation;
        var position = target.position - Quat.Rotate(rotation, Vector3.UnitZ) * currentDistance + new Vector3(0f, targetHeight, 0f);
        // off centre: the camera slides sideways so the target lands at screenX, at any distance
        if (screenX != 0f && view != null)
        {
            float halfWidth = MathF.Tan(view.fieldOfView * 0.5f * Mathf.Deg2Rad) * view.aspect;
            position -= Quat.Rotate(rotation, Vector3.UnitX) * (screenX * halfWidth * currentDistance);
        }
        transform.position = position;
    }
}
