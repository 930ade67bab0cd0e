namespace Saurian.Game;

/// <summary>Small props on layers 10 and 11 are drawn only within 20 m of the camera.</summary>
public class CameraRenderingScript : Behaviour
{
    public override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        var d = new float[32];
        d[10] = 20f;
        d[11] = 20f;
        cam.layerCullDistances = d;
    }
}
