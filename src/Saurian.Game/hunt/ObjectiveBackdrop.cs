namespace Saurian.Game;

/// <summary>
/// While the objective screen is up, a slow panning camera shows the hunting ground behind it; it goes
/// when the screen goes (the hunt's own cameras take over).
/// </summary>
public class ObjectiveBackdrop : Behaviour
{
    public Camera View;
    public Vector3 Centre = new(0f, 0f, 30f);
    public float Radius = 45f, Height = 14f, Speed = 4f;
    float angle = 200f;

    public override void OnEnable()
    {
        if (View == null)
        {
            var go = new GameObject("ObjectiveCamera");
            View = go.AddComponent<Camera>();
            View.fieldOfView = 55f;
            View.farClipPlane = 1200f;
            View.depth = -5f;
        }
        View.gameObject.SetActive(true);
    }

    public override void OnDisable()
    {
        if (View != null) View.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (View == null) return;
        angle += Speed * Time.deltaTime;
        float a = angle * Mathf.Deg2Rad;
        var eye = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        View.transform.position = eye;
        View.transform.LookAt(Centre + new Vector3(0f, 2f, 0f));
    }
}
