namespace Saurian.Game;

/// <summary>Circles the menu's camera slowly round a point, bobbing a little, always looking at it.</summary>
public class MenuCameraOrbit : Behaviour
{
    public Vector3 center;
    public float radius = 26f;
    public float height = 7f;
    public float degreesPerSecond = 4f;
    public float lookHeight = 3f;
    public float angle;

    public override void LateUpdate()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        float a = angle * Mathf.Deg2Rad;
        float bob = MathF.Sin(a * 3f) * 0.6f;
        transform.position = center + new Vector3(MathF.Sin(a) * radius, height + bob, MathF.Cos(a) * radius);
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}
