namespace Saurian.Game;

/// <summary>Spins its object about one local axis (0 = x, 1 = y, 2 = z) at a steady rate.</summary>
public class Rotateobject : Behaviour
{
    public float speed = 20f;
    public int Rot = 1;

    public override void Update()
    {
        var e = transform.localEulerAngles;
        float step = speed * Time.deltaTime;
        switch (Rot)
        {
            case 0: transform.Rotate(new Vector3(step, e.Y, e.Z)); break;
            case 1: transform.Rotate(new Vector3(e.X, step, e.Z)); break;
            case 2: transform.Rotate(new Vector3(e.X, e.Y, step)); break;
        }
    }
}
