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

    float elapsed;

    /// <summary>Where the camera stands now, in degrees round the point.</summary>
    public float CurrentAngle => swing > 0f
        ? angle + swing * MathF.Sin(elapsed * MathF.Tau / MathF.Max(1f, period))
        : angle + degreesPerSecond * elapsed;

    public override void LateUpdate()
    {
        elapsed += Time.unscaledDeltaTime;
        float a = CurrentAngle * Mathf.Deg2Rad;
        float bob = MathF.Sin(elapsed * 0.4f) * 0.4f;
        transform.position = center + new Vector3(MathF.Sin(a) * radius, height + bob, MathF.Cos(a) * radius);
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}
