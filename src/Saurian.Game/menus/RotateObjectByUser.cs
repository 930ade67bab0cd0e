/*
 * Dragging turns an empty helper object at once, and each frame the visible model eases toward the
 * helper's rotation, which is why it keeps settling after release. Start creates the helper and
 * takes the first child as the model; without a child, Update does nothing.
 */
namespace Saurian.Game;

/// <summary>Turns its first child by dragging sideways; the model follows the finger and settles smoothly after release.</summary>
public class RotateObjectByUser : Behaviour
{
    public bool forMobile, touching;
    public GameObject _temp;
    public Transform _parentToRotateByUser;
    public Vector3 positionVector;
    [ThreadStatic] public static RotateObjectByUser? _instance;
    static RotateObjectByUser() => RuntimeStatics.Register(() => { _instance = null; });
    public Quaternion startRot;
    public bool canRotate;

    public override void OnEnable()
    {
        if (_instance == null) _instance = this;
    }

    public override void OnDisable()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        _temp = new GameObject("_temp");
        _temp.transform.rotation = Quaternion.Identity;
        if (transform.childCount == 0) return;
        _parentToRotateByUser = transform.GetChild(0);
        // Starting from the model's own rotation keeps the first drag from swinging it toward
        // identity.
        _temp.transform.rotation = _parentToRotateByUser.rotation;
        startRot = _parentToRotateByUser.rotation;
    }

    public override void OnDestroy()
    {
        if (_temp != null) Destroy(_temp);
    }

    public override void Update()
    {
        if (_parentToRotateByUser == null) return;
        if (Input.GetMouseButton(0))
        {
            _temp.transform.Rotate(Vec3.down, Input.GetAxis("Mouse X") * 3f, Space.World);
            canRotate = true;
        }
        // Stays on after the first drag, so easing outlives the button press. The clamp caps the
        // step at 1 on long frames: 0.5 s would otherwise give 1.5.
        if (canRotate)
            _parentToRotateByUser.rotation = Quaternion.Slerp(_parentToRotateByUser.rotation, _temp.transform.rotation, Mathf.Clamp01(Time.deltaTime * 3f));
    }
}
