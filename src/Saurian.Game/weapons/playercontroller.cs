/*
 * Moves the player entirely from FixedUpdate: it takes the heading from the camera, deals with
 * death and the disabled state, updates the animator, jump and footsteps, and moves the
 * CharacterController last. It shares two flags with the gun: genericShooter reads running to
 * block fire and writes canrun to stop running while aiming. Vertical speed is carried between
 * steps in moveDirection.Y.
 */
namespace Saurian.Game;

/// <summary>The walking first-person player: moves by the axes relative to the camera's heading, jumps, runs, steps.</summary>
// The game's own lower-case type name, kept as its scenes know it.
#pragma warning disable CS8981
public class playercontroller : Behaviour
#pragma warning restore CS8981
{
    public Transform mycamera;
    public Transform reference;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    public float nextjump = 1.2f;
    public float hitpoints = 100f;
    public float stepinterval;
    public float nextstep = 1f;
    public float gravity = 20f;
    public float rotatespeed = 4f;
    public float speed = 4f;
    public float runspeed = 8f;
    public float dampTime = 2f;
    public AudioClip[] footSounds = Array.Empty<AudioClip>();
    public float moveAmount;
    public float smoothSpeed = 2f;
    public Vector3 forward = Vector3.UnitZ;
    public Vector3 moveDirection;
    public Vector3 right;
    public Transform weaponRoot;
    public float movespeed;
    public bool running;
    public bool canrun = true;
    public bool isenabled = true;
    public AudioSource myAudioSource;

    public override void Awake()
    {
        // A separate scene object that holds the heading; this script owns it and removes it in
        // OnDestroy.
        reference = new GameObject("reference").transform;
    }

    public override void OnDestroy()
    {
        if (reference != null) Destroy(reference.gameObject);
    }

    public override void FixedUpdate()
    {
        var body = GetComponent<CharacterController>();
        // Only the yaw is copied, so looking up or down does not tilt or slow the walk.
        if (mycamera != null) reference.eulerAngles = new Vector3(0f, mycamera.eulerAngles.Y, 0f);
        forward = reference.forward;
        // Forward turned a quarter about the vertical axis: (0, 0, 1) gives (1, 0, 0).
        right = new Vector3(forward.Z, 0f, -forward.X);
        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        var wanted = h * right + v * forward;
        if (hitpoints <= 0f) Destroy(gameObject);
        if (!isenabled)
        {
            if (body != null) body.enabled = false;
            return;
        }
        if (body != null) body.enabled = true;

        var vel = body != null ? body.velocity : Vector3.Zero;
        float s = new Vector2(vel.X, vel.Z).Length();
        bool grounded = body == null || body.isGrounded;
        var anim = weaponRoot != null ? weaponRoot.GetComponent<Animator>() : null;
        anim?.SetBool("grounded", grounded);
        // Three units of ground per footstep: 0.75 seconds at speed 4. Standing still gives
        // infinity instead of a division by zero.
        stepinterval = s > 0f ? 3f / s : float.PositiveInfinity;
        anim?.SetFloat("speed", s, dampTime, 0.2f);

        if (grounded)
        {
            if (Input.GetButton("Jump") && Time.time > nextjump)
            {
                nextjump = Time.time + jumpinterval;
                // Used as an upward speed, not a height, since the move below multiplies it by the
                // frame time.
                moveDirection.Y = jumpHeight;
                anim?.SetBool("jump", true);
            }
            else anim?.SetBool("jump", false);
            if (s >= 0.5f && myAudioSource != null && !myAudioSource.isPlaying && Time.time > nextstep && footSounds.Length > 0)
            {
                nextstep = Time.time + stepinterval;
                myAudioSource.clip = footSounds[runtime.cosmeticRandom.Range(0, footSounds.Length)];
                myAudioSource.pitch = 0.98f + runtime.cosmeticRandom.value * 0.1f;
                myAudioSource.Play();
            }
        }
        else
        {
            moveDirection.Y -= gravity * Time.deltaTime;
            // Pushed forward on every airborne step, so the pause between jumps counts from
            // landing.
            nextjump = Time.time + jumpinterval;
        }

        float sp;
        if (Input.GetButton("Fire2") && canrun) { running = true; sp = runspeed; }
        else { running = false; sp = speed; }
        var horiz = wanted * sp;
        // Only the horizontal part is replaced; Y must survive for jumps and falls to build up.
        moveDirection = new Vector3(horiz.X, moveDirection.Y, horiz.Z);
        if (body != null && body.enabled) body.Move(moveDirection * Time.deltaTime);
    }

    public void Damage(float damage) => hitpoints -= damage;
}
