/*
 * Measures the drive by adding up frame time in Update and comparing it with Duration. Wheels turn
 * until that time is reached, and the last two seconds are the brake phase. At the end, StartLev
 * lets a single delayed StartLevel call through, which switches off the camera and dust.
 */
namespace Saurian.Game;

/// <summary>The intro drive's vehicle: turns its wheels, brakes with its back lights on near the end of the path, then ends its camera and dust.</summary>
public class VehicleMovent : Behaviour
{
    [ThreadStatic] public static VehicleMovent myScript;
    static VehicleMovent() => RuntimeStatics.Register(() => { myScript = null!; });
    public float TimerTime;
    public float mf_Speed = 12f;
    public GameObject[] Wheels = Array.Empty<GameObject>();
    public GameObject Camera;
    public GameObject Part_Dust;
    public GameObject[] Back_Lights = Array.Empty<GameObject>();
    public bool Is_Rotate;
    public bool StartLev;
    bool braking;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        Is_Rotate = true;
        HuntSound.Play(m => m.Sound_VehicleMovement);
    }

    /// <summary>
    /// Prefers a follower on this object, then the shared one. With neither it is 0, so the first
    /// Update brakes and ends the drive at once.
    /// </summary>
    float Duration
    {
        get
        {
            var f = GetComponent<PathFollower>() ?? PathFollower.instance;
            return f != null ? f.Duration : 0f;
        }
    }

    public override void Update()
    {
        TimerTime += Time.deltaTime;
        float d = Duration;
        if (TimerTime >= d - 2f)
        {
            foreach (var l in Back_Lights)
            {
                if (l != null) l.SetActive(true);
                // Runs once per array entry, null ones included: with two lights the wheel step
                // drops by 2.2 per second.
                mf_Speed -= 1.1f * Time.deltaTime;
            }
            HuntSound.SetPitch(m => m.Sound_VehicleMovement, 0.5f);
            // This block repeats each frame until the end and after it, so the flag keeps the
            // brake sound from restarting.
            if (!braking) HuntSound.Play(m => m.Sound_Brake);
            braking = true;
        }
        if (TimerTime >= d)
        {
            Is_Rotate = false;
            if (!StartLev)
            {
                StartLev = true;
                Invoke(StartLevel, 0.5f);
            }
            return;
        }
        if (Is_Rotate)
            foreach (var w in Wheels)
                if (w != null) w.transform.Rotate(Vector3.UnitX, mf_Speed, Space.Self);
    }

    public void StartLevel()
    {
        if (Camera != null) Camera.SetActive(false);
        if (Part_Dust != null) Part_Dust.SetActive(false);
    }

    public void StartMovement() { }
}
