namespace Saurian.Game;

/// <summary>Turns the walking player's body by the mouse's horizontal axis.</summary>
// The game's own lower-case type name, kept as its scenes know it.
#pragma warning disable CS8981
public class playerrotate : Behaviour
#pragma warning restore CS8981
{
    public float sensitivityX = 6f;
    public float aimSens = 2f;
    public float normalSens = 6f;
    public float rotationX;

    public override void Update()
    {
        sensitivityX = Input.GetButton("Fire3") ? aimSens : normalSens;
        rotationX += Input.GetAxis("Mouse X") * sensitivityX;
        transform.localEulerAngles = new Vector3(0f, rotationX, 0f);
    }
}
