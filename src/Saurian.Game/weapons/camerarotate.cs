namespace Saurian.Game;

/// <summary>Tilts the walking player's view by the mouse's vertical axis (the turn is <see cref="playerrotate"/>).</summary>
// The game's own lower-case type name, kept as its scenes know it.
#pragma warning disable CS8981
public class camerarotate : Behaviour
#pragma warning restore CS8981
{
    public float sensitivityY = 6f;
    public float minimumY = -70f, maximumY = 70f;
    public float rotationY;
    public float aimSens = 2f, normalSens = 6f;

    public override void Update()
    {
        // the cursor stays free: on the desktop the mouse is also the finger on the screen
        sensitivityY = Input.GetButton("Fire3") ? aimSens : normalSens;
        rotationY = Mathf.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
        transform.localEulerAngles = new Vector3(-rotationY, transform.localEulerAngles.Y, 0f);
    }
}
