/*
 * Moves and poses one body in two passes per frame. Update takes the steering ang from the keys or
 * the behaviour, Locomotion changes velZ by animator state and moves the transform, and Cues plays
 * sounds by clip frame; LateUpdate then bends the bone chains Awake collected and corrects height
 * and slope. ang, velZ and balance carry over between frames, so each step continues from the last
 * value. While TravelOwnedByBehaviour holds, Turn, Forward and Sideways do nothing, though velZ
 * still changes.
 */
namespace Saurian.Game;

/// <summary>
/// The ankylosaurus's body: reads which "Anky|" state the animator plays and turns it into travel and
/// turning, with an extra push while the registered target behaviour walks; after the pose is set it
/// bends neck, spine and tail, keeps the body on the ground and upright on slopes and sets its physics
/// body. With <see cref="BodyController.AI"/> clear the keyboard and mouse drive it.
/// </summary>
public class anky_csDino : BodyController
{
    public Transform? Spine0, Spine1, Spine2;
    public Transform? Neck0, Neck1, Neck2, Neck3, Head;
    public Transform? Jaw;
    public Transform? Tail0, Tail1, Tail2, Tail3, Tail4, Tail5;
    public float spineYaw;
    public float spinePitch;
    public float spineRoll;
    public float balance;
    public float ang;
    public float velZ;
    public float animcount;

    public override string prefix => "Anky";

    Transform?[] neckChain = Array.Empty<Transform?>();
    Transform?[] spineChain = Array.Empty<Transform?>();
    Transform?[] tailChain = Array.Empty<Transform?>();

    public override void Awake()
    {
        var t = transform;
        Tail0 = t.Find("Anky/root/pelvis/tail0");
        Tail1 = t.Find("Anky/root/pelvis/tail0/tail1");
        Tail2 = t.Find("Anky/root/pelvis/tail0/tail1/tail2");
        Tail3 = t.Find("Anky/root/pelvis/tail0/tail1/tail2/tail3");
        Tail4 = t.Find("Anky/root/pelvis/tail0/tail1/tail2/tail3/tail4");
        Tail5 = t.Find("Anky/root/pelvis/tail0/tail1/tail2/tail3/tail4/tail5");
        Spine0 = t.Find("Anky/root/spine0");
        Spine1 = t.Find("Anky/root/spine0/spine1");
        Spine2 = t.Find("Anky/root/spine0/spine1/spine2");
        Neck0 = t.Find("Anky/root/spine0/spine1/spine2/spine3/spine4/neck0");
        Neck1 = t.Find("Anky/root/spine0/spine1/spine2/spine3/spine4/neck0/neck1");
        Neck2 = t.Find("Anky/root/spine0/spine1/spine2/spine3/spine4/neck0/neck1/neck2");
        Neck3 = t.Find("Anky/root/spine0/spine1/spine2/spine3/spine4/neck0/neck1/neck2/neck3");
        Head = t.Find("Anky/root/spine0/spine1/spine2/spine3/spine4/neck0/neck1/neck2/neck3/head");
        // The chains copy the references found above, so assigning a bone field later does not
        // change what LateUpdate bends; null entries are skipped there.
        neckChain = new[] { Neck0, Neck1, Neck2, Neck3, Head };
        spineChain = new[] { Spine0, Spine1, Spine2 };
        tailChain = new[] { Tail0, Tail1, Tail2, Tail3, Tail4, Tail5 };
        TakeParts();
        transform.localScale = ModelScale;
    }

    public override void Start() => behaviour = GetComponent<Dinos_Controller>();

    public override void Update()
    {
        if (anim == null) return;
        if (!AI) ReadInput();
        else if (TravelOwnedByBehaviour) ang = SteeringFromTurn(ang);
        // the registered behaviour walking pushes the walk once more
        if (AI && Dinos_Controller._instance != null && Dinos_Controller._instance.m_CurrentDinoState == Dinos_Controller.Dino_State.Walk
            && In(ForwardWalk)) ForwardWalkRow();
        // Runs ForwardWalkRow again after the extra push, so speed and travel are both applied
        // twice. From rest with a 0.02 s frame, velZ becomes 0.01 and then 0.02, moving 0.03 in
        // total instead of 0.01, before scale and playback speed.
        Locomotion();
        animcount = ClipFrame();
        Cues((int)animcount);
    }

    // --- step 1: keyboard and mouse -----------------------------------------------------------

    void ReadInput()
    {
        var a = anim!;
        bool w = Input.GetKey(KeyCode.W), s = Input.GetKey(KeyCode.S), left = Input.GetKey(KeyCode.A), right = Input.GetKey(KeyCode.D);
        bool shift = Input.GetKey(KeyCode.LeftShift), ctrl = Input.GetKey(KeyCode.LeftControl), space = Input.GetKey(KeyCode.Space);
        // The first match wins, so combinations stand before their single keys: Space with W gives
        // 2 even if Shift is held, and W with A gives 1, leaving A to act through the steering
        // below.
        int state = space && w ? 2 : shift && w ? 3 : w ? 1 : space && s ? -2 : s ? -1 : left ? 10 : right ? -10 : space ? 100 : ctrl ? -100 : 0;
        a.SetInteger("State", state);

        // velZ is still the previous frame's value here, so a body at rest gets no steering; A
        // wins if both keys are down.
        float steer = left && velZ != 0f ? -1f : right && velZ != 0f ? 1f : 0f;
        ang = Toward(ang, steer, 0.05f);

        a.SetBool("Attack", Input.GetMouseButton(0));

        int idle = Input.GetKey(KeyCode.Alpha1) || Input.GetKey(KeyCode.E) ? 1
            : Input.GetKey(KeyCode.Alpha2) ? 2 : Input.GetKey(KeyCode.Alpha3) ? 3 : Input.GetKey(KeyCode.Alpha4) ? 4
            : Input.GetKey(KeyCode.Alpha5) ? 5 : Input.GetKey(KeyCode.Alpha6) ? 6 : Input.GetKey(KeyCode.Alpha7) ? -1 : 0;
        a.SetInteger("Idle", idle);

        if (Input.GetMouseButton(1) && !reset)
        {
            spineYaw += 2f * Input.GetAxis("Mouse X");
            spinePitch += 2f * Input.GetAxis("Mouse Y");
        }
        else
        {
            spineYaw = Toward(spineYaw, 0f, 0.05f);
            spinePitch = Toward(spinePitch, 0f, 0.05f);
        }
        // Stored after the mouse test above, so it takes effect next frame: while EatC plays, the
        // right button is ignored and the spine eases back to zero.
        reset = Current("EatC");
    }

    // --- step 3: travel -----------------------------------------------------------------------

    static readonly string[] ForwardWalk = { "Step1", "Step2", "Step2ToWalk", "Walk", "WalkGrowl", "Step2ToEatA", "Step2ToEatC", "Step2ToStand1C" };
    static readonly string[] BackWalk = { "Step1-", "Step2-", "Step1ToWalk-", "Walk-", "Step2-ToSit", "Step2-ToStand2C" };

    void Turn(float degrees)
    {
        // the behaviour faces the body where it goes; turning it as well would only fight that
        if (TravelOwnedByBehaviour) return;
        transform.Rotate(0f, degrees, 0f);
    }

    void Forward()
    {
        if (TravelOwnedByBehaviour) return;
        // velZ is a distance per call, not per second: 0.06 at scale 0.1 and normal playback moves
        // the body 0.006 units.
        transform.Translate(0f, 0f, velZ * scale * PlaybackSpeed);
    }

    void Sideways(float sign)
    {
        if (TravelOwnedByBehaviour) return;
        transform.Translate(sign * velZ * scale * PlaybackSpeed, 0f, 0f);
    }

    void ForwardWalkRow()
    {
        float dt = Time.deltaTime;
        if (!(Current("Step1", "Step2") && NormalizedTime >= 0.8f)) Turn(ang);
        // Brings velZ to about 0.06 from either side: from rest in 0.12 s, or down from a run's
        // 0.25 in 0.19 s, when called once a frame.
        if (velZ < 0.06f) velZ += 0.5f * dt;
        else if (velZ > 0.06f) velZ -= dt;
        if (Next("Stand1A", "Stand2A", "EatC")) velZ = 0f;
        Forward();
    }

    void Locomotion()
    {
        float dt = Time.deltaTime;
        if (In(ForwardWalk)) ForwardWalkRow();
        else if (In(BackWalk))
        {
            if (!(Current("Step1-", "Step2-") && NormalizedTime >= 0.8f)) Turn(-ang);
            if (velZ > -0.06f) velZ -= 0.5f * dt;
            // Outweighs the 0.5 subtracted above, so while blending into a stand the backward
            // speed shrinks by a net 0.1 per second, or by 0.6 once at -0.06 or below.
            if (Next("Stand1A", "Stand2A")) velZ += 0.6f * dt;
            Forward();
        }
        else if (In("Strafe1+") || Next("Strafe2-") || Current("Strafe2-"))
        {
            Turn(ang);
            // Being nonzero, this fixed speed also lets ReadInput steer on the next frame.
            velZ = 0.01f;
            Sideways(-1f);
        }
        else if (In("Strafe1-", "Strafe2+"))
        {
            Turn(ang);
            velZ = 0.01f;
            Sideways(1f);
        }
        else if (In("Run", "Step2ToRun", "RunGrowl"))
        {
            Turn(ang);
            if (velZ < 0.25f) velZ += dt;
            Forward();
        }
        else if (In("Stand1ToAttackA", "Stand1ToAttackB"))
        {
            // the tail swing spins the body round on the spot
            if (NormalizedTime < 0.8f)
            {
                // Turns by a fixed angle per call while velZ creeps up, until the last fifth of
                // the clip stops the travel.
                Turn(-2.75f);
                velZ += 0.3f * dt;
            }
            else velZ = 0f;
            Forward();
        }
        else if (Current("Stand1A") || Next("Stand2A", "AttackLoop")) velZ = 0f;
    }

    // --- step 5: cue pitches ------------------------------------------------------------------

    static readonly string[] Quiet = { "Walk", "Walk-", "Step2ToWalk", "Step1ToWalk-", "Strafe1+", "Strafe1-", "Strafe2+", "Strafe2-" };
    static readonly int[] K15_20 = { 15, 20 }, K0_10_20 = { 0, 10, 20 }, K5 = { 5 }, K1 = { 1 }, K4_5 = { 4, 5 }, K4 = { 4 },
        K3_5 = { 3, 5 }, K3_10 = { 3, 10 }, K5_20 = { 5, 20 };

    /// <summary>
    /// At a cue frame the source's pitch is drawn once; its own clip (a footfall or grunt given by the
    /// scene) then sounds at that pitch, so every cue is heard.
    /// </summary>
    // a span, not an array: this runs every frame
    void Pitch(int frame, float min, float max, params ReadOnlySpan<int> at)
    {
        // A whole frame number can last several updates, so soundplayed blocks repeats until Cues
        // sees a frame off the cue. In Run, 3 sounds once, 4 clears the flag and 8 can sound
        // again.
        if (soundplayed || at.IndexOf(frame) < 0) return;
        if (source != null)
        {
            source.pitch = runtime.cosmeticRandom.Range(min, max);
            if (source.clip != null) source.PlayOneShot(source.clip, source.volume);
        }
        soundplayed = true;
    }

    void Cues(int f)
    {
        if (In(Quiet)) return;
        if (In("WalkGrowl")) { Pitch(f, 1f, 1.25f, 4); if (f != 4) soundplayed = false; }
        else if (In("Step1", "Step1-", "Step2", "Step2-", "Step2ToEatA", "Step2ToEatC", "Step2ToAttackB", "Step2-ToSit"))
        { Pitch(f, 0.75f, 1f, 10); if (f != 10) soundplayed = false; }
        else if (Current("Run")) { Pitch(f, 0.8f, 1f, 3, 8, 22); if (f != 3 && f != 8 && f != 22) soundplayed = false; }
        else if (Current("RunGrowl")) { Pitch(f, 0.8f, 1.25f, 4); if (f != 4) soundplayed = false; }
        else if (Current("Stand1A", "Stand2A", "SitLoop", "SleepLoop", "EatA", "AttackLoop")) KeepCue(f, K15_20);
        else if (Current("EatB")) KeepCue(f, K0_10_20);
        else if (Current("Stand1B", "Stand2B", "Stand1C", "Stand2C")) KeepCue(f, K5);
        else if (Current("SitGrowl")) KeepCue(f, K1);
        else if (Current("AttackC")) KeepCue(f, K4_5);
        else if (Current("Stand1ToAttackA", "Stand2ToAttack")) KeepCue(f, K4);
        else if (Current("Stand1ToAttackB")) KeepCue(f, K3_5);
        else if (Current("AttackLoopGrowl")) KeepCue(f, K3_10);
        else if (Current("Die1", "Die2") && !isdead)
        {
            KeepCue(f, K5_20);
            // Set only past the last cue at 20, because isdead closes this branch; the rise states
            // clear it so that a later death can sound again.
            if (f > 20) isdead = true;
        }
        else if (Current("Rise1", "Rise2"))
        {
            KeepCue(f, K5);
            isdead = false;
        }
    }

    // --- after the pose -----------------------------------------------------------------------

    public override void LateUpdate()
    {
        spineYaw = Mathf.Clamp(spineYaw, -25f, 25f);
        spinePitch = Mathf.Clamp(spinePitch, -10f, 15f);
        // Full steering of 1 draws balance toward -8. Each neck and spine bone then yaws 8 degrees
        // one way and each tail bone 8 the other; as the bones are nested, the five neck entries
        // add up to about 40.
        balance = Toward(balance, -8f * ang, 0.05f);
        // Uses the clamped angles, so roll stays between about -11.7 and 11.7 degrees (25 × 15 /
        // 32).
        spineRoll = spineYaw * spinePitch / 32f;

        // this model's bones run along +Z: a sideways bend turns about the bone's up axis
        var look = Quat.Euler(-spinePitch, spineYaw - balance, spineRoll);
        // Multiplies onto the current local rotation, so the bends would pile up if the animator
        // did not write a new pose every frame.
        foreach (var b in neckChain) if (b != null) b.localRotation *= look;
        var lean = Quat.Euler(0f, -balance, 0f);
        foreach (var b in spineChain) if (b != null) b.localRotation *= lean;
        var swing = Quat.Euler(0f, balance, 0f);
        foreach (var b in tailChain) if (b != null) b.localRotation *= swing;

        SetBody(Current("Die1", "Die2", "Rise1", "Rise2", "Sitting+", "Sitting-", "SitLoop", "SitGrowl", "SleepLoop"));

        if (GroundHit(out var hit))
        {
            var p = transform.position;
            // Height snaps to the ground at once, while the tilt below closes only 2.5 percent of
            // the gap per frame, which smooths uneven slopes.
            p.Y = hit.point.Y;
            transform.position = p;
            transform.rotation = Quaternion.Lerp(transform.rotation, SlopeRotation(hit.normal), 0.025f);
            ang = SlideOffSteepGround(10f, ang, 0.025f);
        }

        // Reapplied every frame so that a scale changed while running, as the viewer's slider
        // does, reaches both size and mass; scale 0.1 gives a mass of 2.
        transform.localScale = ModelScale;
        if (rg != null) rg.mass = scale * 20f;
    }
}
