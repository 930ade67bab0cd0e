namespace Saurian.Game;

/// <summary>
/// The body of the species without a controller of their own, for the creature viewer: the keys pick
/// the behaviour states their animators know ("AnimCount", or "PteraCount" for the flyer), the body
/// travels and turns at the species' speeds and keeps to the ground; skin, detail and size as the raptor.
/// </summary>
public class creature_cs : BodyController
{
    /// <summary>Model prefix, set by the scene (the first child's name).</summary>
    public string modelPrefix = "";
    /// <summary>Walking and running speeds in metres per second at life size.</summary>
    public float walkSpeed = 1.5f, runSpeed = 4f;
    /// <summary>Turning rate in degrees per second while moving.</summary>
    public float turnRate = 60f;
    public bool flies;
    /// <summary>Height the flyer keeps over the ground, metres at life size.</summary>
    public float flyHeight = 3f;
    public float velZ;
    public float ang;

    public override string prefix => modelPrefix;

    const int Idle = 0, Walk = 1, Run = 2, Attack = 4, HeadShot_Dead = 5, Normal_Dead = 6, Eat = 7;
    int state;

    public override void Awake()
    {
        TakeParts();
        ApplyLook();
        transform.localScale = ModelScale;
    }

    public override void Update()
    {
        if (anim == null) return;
        float dt = Time.deltaTime;
        float size = scale / LifeScale;
        if (!AI)
        {
            bool w = Input.GetKey(KeyCode.W), s = Input.GetKey(KeyCode.S);
            bool run = Input.GetKey(KeyCode.LeftShift);
            bool dead = state == HeadShot_Dead || state == Normal_Dead;
            if (Input.GetKey(KeyCode.Alpha8)) state = HeadShot_Dead;
            else if (Input.GetKey(KeyCode.Alpha9)) state = Normal_Dead;
            else if (dead && !(w || s || Input.GetKey(KeyCode.Alpha1))) { }
            else if (Input.GetMouseButton(0)) state = Attack;
            else if (w) state = run ? Run : Walk;
            else if (s) state = Walk;
            else if (Input.GetKey(KeyCode.Alpha3) || Input.GetKey(KeyCode.E)) state = Eat;
            else state = Idle;
            float steer = Input.GetKey(KeyCode.A) ? -1f : Input.GetKey(KeyCode.D) ? 1f : 0f;
            ang = Toward(ang, steer, 0.1f);
            float target = state == Run ? runSpeed : state == Walk ? (s ? -0.5f : 1f) * walkSpeed : 0f;
            velZ = Mathf.MoveTowards(velZ, target, 4f * dt);
        }
        if (flies)
        {
            anim.SetInteger("PteraCount", state == HeadShot_Dead || state == Normal_Dead ? 1 : 0);
            if (state is HeadShot_Dead or Normal_Dead) velZ = 0f;
        }
        else anim.SetInteger("AnimCount", state);
        if (velZ != 0f || flies) transform.Rotate(0f, ang * turnRate * dt, 0f);
        transform.Translate(0f, 0f, velZ * size * dt);
    }

    public override void LateUpdate()
    {
        SetBody(state is HeadShot_Dead or Normal_Dead);
        if (GroundHit(out var hit))
        {
            var p = transform.position;
            float size = scale / LifeScale;
            bool airborne = flies && state != HeadShot_Dead && state != Normal_Dead;
            float goal = hit.point.Y + (airborne ? flyHeight * size : 0f);
            p.Y = Toward(p.Y, goal, airborne ? 0.05f : 0.2f);
            transform.position = p;
            var turn = airborne ? UprightRotation() : SlopeRotation(hit.normal);
            transform.rotation = Quaternion.Lerp(transform.rotation, turn, 0.05f);
        }
        ApplyLook();
        transform.localScale = ModelScale;
        if (rg != null) rg.mass = scale * 20f;
    }
}
