namespace Saurian.Game;

/// <summary>
/// Moves the menu's camera slowly round a point, always looking at it. With a swing set, it sweeps to
/// and fro over that arc, so what stands beside the menu's buttons stays in sight; without, it circles.
/// </summary>
public class MenuCameraOrbit : Behaviour
{
    public Vector3 center;
    public float radius = 26f;
    public float height = 7f;
    public float lookHeight = 3f;
    /// <summary>Degrees of the sweep each side of <see cref="angle"/>; 0 circles all the way round.</summary>
    public float swing;
    /// <summary>Seconds of one sweep there and back, or degrees per second when circling.</summary>
    public float period = 90f;
    public float degreesPerSecond = 4f;
    public float angle;
    /// <summary>Moved between placements to cut the view: its local yaw turns the sweep, its local height
    /// raises the camera and its local z brings it nearer (negative) or farther.</summary>
    public Transform? anchor;

    float elapsed;

    /// <summary>Where the camera stands now, in degrees round the point.</summary>
    public float CurrentAngle => swing > 0f
        ? angle + swing * MathF.Sin(elapsed * MathF.Tau / MathF.Max(1f, period))
        : angle + degreesPerSecond * elapsed;

    public override void LateUpdate()
    {
        elapsed += Time.unscaledDeltaTime;
        float yaw = 0f, up = 0f, near = 0f;
        if (anchor != null)
        {
            yaw = Mathf.DeltaAngle(0f, anchor.localEulerAngles.Y);
            up = anchor.localPosition.Y;
            near = anchor.localPosition.Z;
        }
        float a = (CurrentAngle + yaw) * Mathf.Deg2Rad;
        float bob = MathF.Sin(elapsed * 0.4f) * 0.4f;
        float r = MathF.Max(1f, radius + near);
        transform.position = center + new Vector3(MathF.Sin(a) * r, height + up + bob, MathF.Cos(a) * r);
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}
