namespace Saurian.Game;

/// <summary>The hunting jeep of a vehicle-hunt level: after a delay it drives straight to its target point.</summary>
public class Safari_Movement : Behaviour
{
    [ThreadStatic] public static Safari_Movement _instance;
    static Safari_Movement() => RuntimeStatics.Register(() => { _instance = null!; });
    public GameObject Safari_Target;
    public float mf_Speed = 3f;
    public float mf_Delay = 1f;
    public GameObject[] Wheels = Array.Empty<GameObject>();
    public bool Is_WheelRot;
    bool arrived;

    // the ground under the wheels (null on flat test grounds)
    Terrain? ground;

    public override void Start()
    {
        _instance = this;
        ground = GroundWalk.Find();
        InvokeRepeating(Move_Vehicle, mf_Delay, Dinos_Controller.StepInterval);
    }

    public void Move_Vehicle()
    {
        if (!HuntSound.IsPlaying(m => m.Sound_VehicleMovement)) HuntSound.Play(m => m.Sound_VehicleMovement);
        if (Safari_Target == null) return;
        var gm = GameManager.myScript;
        if (gm == null || gm.m_CurrentGameState != GameState.Level_Fail)
        {
            Is_WheelRot = true;
            // a jeep under way runs at full revs, whatever an intro drive left the engine at
            if (!arrived) HuntSound.SetPitch(m => m.Sound_VehicleMovement, 1f);
            // over the ground, not through it: the rider's view rises and falls with the track
            transform.position = GroundWalk.StepToward(transform.position, Safari_Target.transform.position, mf_Speed * Dinos_Controller.StepInterval, ground);
        }
        if (GroundWalk.FlatDistance(transform.position, Safari_Target.transform.position) == 0f)
        {
            Is_WheelRot = false;
            // the jeep pulls up with a squeal once, at the end of its drive
            if (!arrived) HuntSound.Play(m => m.Sound_Brake);
            arrived = true;
        }
        else if (Is_WheelRot)
            foreach (var w in Wheels)
                if (w != null) w.transform.Rotate(Vector3.UnitX, 3f, Space.Self);
    }
}
