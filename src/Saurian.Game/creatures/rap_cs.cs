/*
 * Drives one animated body from frame to frame, with the pose as the dividing line. Update settles
 * the steering value ang, from the keys or from the behaviour, then Locomotion turns the playing
 * state into velY and velZ and moves the transform, and Sounds matches the clip frame against its
 * cues. LateUpdate works on top of the pose: it bends the bone chains found in Awake, then sets
 * height and tilt from the ground hit. Both ang and velZ carry over between frames, so ReadInput
 * sees the speed Locomotion left behind the frame before.
 */
namespace Saurian.Game;

/// <summary>
/// The raptor's body: reads which "Rap|" state the animator plays and turns it into travel, jumps,
/// turning and one-shot sounds at fixed clip frames; after the pose is set it bends spine, neck, head,
/// tail and arms for steering and looking, keeps the feet on the ground and applies skin, detail and
/// size. With <see cref="BodyController.AI"/> clear the keyboard and mouse drive it.
/// </summary>
public class rap_cs : BodyController
{
    public Transform? Spine0, Spine1, Spine2, Spine3, Spine4, Spine5;
    public Transform? Neck0, Neck1, Neck2, Neck3, Head;
    public Transform? Tail0, Tail1, Tail2, Tail3, Tail4, Tail5, Tail6, Tail7, Tail8, Tail9, Tail10, Tail11;
    public Transform? Arm1, Arm2;
    /// <summary>
    /// Look offset in degrees for each bone of the spine chain, not for the neck as a whole;
    /// ReadInput adds mouse movement and LateUpdate limits the sum.
    /// </summary>
    public float spineYaw;
    public float spinePitch;
    public float spineRoll;
    /// <summary>
    /// Eased towards -4 * ang; Bend subtracts it from the spine's yaw and adds it to the tail's, so
    /// the two ends curve opposite ways.
    /// </summary>
    public float balance;
    /// <summary>
    /// Steering in degrees per Update; the keyboard aims it at -2, 0 or 2.
    /// </summary>
    public float ang;
    public float velY;
    /// <summary>
    /// Forward step per Update before scale and playback speed are multiplied in. It is negative
    /// while stepping back, and the strafes use it as their sideways step.
    /// </summary>
    public float velZ;
    public float animcount;
    public AudioClip? Smallstep, Smallsplash;
    public AudioClip? Swallow, Sniff1, Bite;
    public AudioClip? Rap1, Rap2, Rap3, Rap4, Rap5, Rap6;
    /// <summary>How far below the surface the feet hang while it swims, at life size.</summary>
    public float swimDepth = 0.8f;

    public override string prefix => "Rap";

    Transform?[] spineChain = Array.Empty<Transform?>();
    Transform?[] tailChain = Array.Empty<Transform?>();

    const string Spine = "Rap/root/spine0";
    const string Chest = Spine + "/spine1/spine2/spine3/spine4/spine5";

    public override void Awake()
    {
        var t = transform;
        string tail = "Rap/root/pelvis/tail0";
        var tails = new Transform?[12];
        for (int i = 0; i < 12; i++)
        {
            // The path grows by one level per pass, since each tail bone is the child of the one
            // before: i = 2 looks up "Rap/root/pelvis/tail0/tail1/tail2".
            if (i > 0) tail += "/tail" + i;
            tails[i] = t.Find(tail);
        }
        (Tail0, Tail1, Tail2, Tail3, Tail4, Tail5) = (tails[0], tails[1], tails[2], tails[3], tails[4], tails[5]);
        (Tail6, Tail7, Tail8, Tail9, Tail10, Tail11) = (tails[6], tails[7], tails[8], tails[9], tails[10], tails[11]);
        string sp = Spine;
        var spines = new Transform?[6];
        for (int i = 0; i < 6; i++)
        {
            if (i > 0) sp += "/spine" + i;
            spines[i] = t.Find(sp);
        }
        (Spine0, Spine1, Spine2, Spine3, Spine4, Spine5) = (spines[0], spines[1], spines[2], spines[3], spines[4], spines[5]);
        Arm1 = t.Find(Chest + "/left arm0");
        Arm2 = t.Find(Chest + "/right arm0");
        string nk = Chest + "/neck0";
        Neck0 = t.Find(nk);
        // The += lengthens nk inside the call, so each lookup goes one bone deeper and Head is
        // sought below neck3. Reordering these lines would break the paths.
        Neck1 = t.Find(nk += "/neck1");
        Neck2 = t.Find(nk += "/neck2");
        Neck3 = t.Find(nk += "/neck3");
        Head = t.Find(nk + "/head");
        // The chains take the references found here, so assigning a bone field later does not
        // change what Bend turns. Bones that were not found stay as null entries, which Bend
        // skips.
        spineChain = new[] { Spine0, Spine1, Spine2, Spine3, Spine4, Spine5, Neck0, Neck1, Neck2, Neck3, Head };
        tailChain = tails;

        TakeParts();
        ApplyLook();
        transform.localScale = ModelScale;
    }

    public override void Start() => behaviour = GetComponent<Dinos_Controller>();

    public override void Update()
    {
        if (anim == null) return;
        if (!AI) ReadInput();
        else if (TravelOwnedByBehaviour) ang = SteeringFromTurn(ang);
        // Must follow the steering step, because its turns use the ang settled just above.
        Locomotion();
        animcount = ClipFrame();
        Sounds((int)animcount);
    }

    // --- step 1: keyboard and mouse -----------------------------------------------------------

    void ReadInput()
    {
        var a = anim!;
        bool w = Input.GetKey(KeyCode.W), s = Input.GetKey(KeyCode.S), left = Input.GetKey(KeyCode.A), right = Input.GetKey(KeyCode.D);
        bool shift = Input.GetKey(KeyCode.LeftShift), ctrl = Input.GetKey(KeyCode.LeftControl), space = Input.GetKey(KeyCode.Space);
        // The first match wins, so the order sets the priority: Shift+W+A gives 4 (A then only
        // steers), Ctrl+W gives 3, and A or D give 10 or -10 only when space, W and S are all up.
        int state = space ? 2 : shift && w ? 4 : ctrl && w ? 3 : w ? 1 : s ? -1 : left ? 10 : right ? -10 : ctrl ? -4 : 0;
        a.SetInteger("State", state);

        // A and D steer only while velZ is not zero; from a standstill they just select states 10
        // and -10 above.
        float steer = left && velZ != 0f ? -2f : right && velZ != 0f ? 2f : 0f;
        ang = Toward(ang, steer, 0.05f);

        a.SetBool("Attack", Input.GetMouseButton(0));

        // The lowest key wins when several are held; E doubles as key 2, and key 8 gives -1 rather
        // than 8.
        int idle = Input.GetKey(KeyCode.Alpha1) ? 1
            : Input.GetKey(KeyCode.Alpha2) || Input.GetKey(KeyCode.E) ? 2
            : Input.GetKey(KeyCode.Alpha3) ? 3 : Input.GetKey(KeyCode.Alpha4) ? 4 : Input.GetKey(KeyCode.Alpha5) ? 5
            : Input.GetKey(KeyCode.Alpha6) ? 6 : Input.GetKey(KeyCode.Alpha7) ? 7 : Input.GetKey(KeyCode.Alpha8) ? -1 : 0;
        // 100 belongs to whoever set it; only a key replaces it
        if (idle != 0 || a.GetInteger("Idle") != 100) a.SetInteger("Idle", idle);

        // While one of these clips plays the mouse cannot steer the look, and the offsets ease
        // back to zero instead.
        reset = Current("SleepLoop", "Die", "StandE", "EatA", "EatB", "StandEat", "GroundAttack");

        if (Input.GetMouseButton(1) && !reset)
        {
            // The sum is not limited here; LateUpdate clamps the field itself, so dragging past
            // the limit stores no excess that must be undone later.
            spineYaw += Input.GetAxis("Mouse X");
            spinePitch += Input.GetAxis("Mouse Y");
        }
        else
        {
            spineYaw = Toward(spineYaw, 0f, 0.05f);
            spinePitch = Toward(spinePitch, 0f, 0.05f);
        }
    }

    // --- step 2: travel -----------------------------------------------------------------------

    void Turn(float degrees)
    {
        // the behaviour faces the body where it goes; turning it as well would only fight that
        if (TravelOwnedByBehaviour) return;
        transform.Rotate(0f, degrees, 0f);
    }

    /// <summary>
    /// Guarded like Turn and Move. The jump and landing branches of Locomotion call
    /// transform.Translate directly, so they move the body even while the behaviour owns travel.
    /// </summary>
    void Forward(float amount)
    {
        if (TravelOwnedByBehaviour) return;
        transform.Translate(0f, 0f, amount);
    }

    void Move(Vector3 local)
    {
        if (TravelOwnedByBehaviour) return;
        transform.Translate(local);
    }

    /// <summary>
    /// Position within the current loop: a normalized time of 3.3 gives 0.3, so the step windows
    /// hold on each repeat of the clip.
    /// </summary>
    static float Frac(float t) => t - MathF.Floor(t);

    void Locomotion()
    {
        float dt = Time.deltaTime;
        float speed = PlaybackSpeed;
        float nt = NormalizedTime;
        // State is read only from a driven animator; otherwise 0 makes the key-dependent speed
        // changes below drop out.
        int state = DrivenAnimator(anim!) ? anim!.GetInteger("State") : 0;
        if (In("Walk", "WalkGrowl", "WalkToStand", "RunToStand", "StandToWalk"))
        {
            // Approaches 0.2 from both sides at different rates: from rest it takes about 0.8 s,
            // while slowing from a run at 0.75 takes under 0.3 s.
            if (velZ < 0.2f) velZ += 0.25f * dt;
            else if (velZ > 0.2f) velZ -= 2f * dt;
            // Outweighs the 0.25 gain above, so below 0.2 the speed falls by a net 0.25 per second
            // while the clip comes to a stand.
            if (Current("WalkToStand") && velZ > 0f) velZ -= 0.5f * dt;
            Turn(ang);
            Forward(velZ * scale * speed);
        }
        else if (Current("Steps+", "StepsGrowl+"))
        {
            float f = Frac(nt);
            // The body travels only in two windows of the loop, f up to 0.25 and from 0.45 to 0.7,
            // and neither moves nor turns in between. At f = 0.3 velZ is 0.
            if ((f > 0.25f && f < 0.45f) || f > 0.7f) velZ = 0f;
            else { velZ = 0.1f; Turn(ang); }
            Forward(velZ * scale * speed);
        }
        else if (Current("Steps-", "StepsGrowl-"))
        {
            float f = Frac(nt);
            // Same idea with windows of its own. Backwards the steering sign is flipped, as velZ
            // is negative.
            if (f < 0.2f || (f > 0.5f && f < 0.75f)) velZ = 0f;
            else { velZ = -0.1f; Turn(-ang); }
            Forward(velZ * scale * speed);
        }
        else if (In("Strafe-"))
        {
            // Small but not zero, which also lets ReadInput treat a held A or D as steering on the
            // next frame. Strafe- slides towards +X and Strafe+ towards -X.
            velZ = 0.01f;
            Turn(ang);
            Move(new Vector3(velZ * scale * speed, velY, 0f));
        }
        else if (In("Strafe+"))
        {
            velZ = 0.01f;
            Turn(ang);
            Move(new Vector3(-velZ * scale * speed, velY, 0f));
        }
        else if (In("Run", "RunGrowl"))
        {
            // Only the acceleration stops at the limit: from a walk at 0.2 the run reaches 0.75 in
            // about 0.55 s.
            if (velZ < 0.75f) velZ += dt;
            Turn(ang);
            Forward(velZ * scale * speed);
        }
        else if (In("RunAttackB"))
        {
            // Entering from a full run keeps 0.75, because the lower limit only stops further gain
            // and does not brake.
            if (velZ < 0.5f) velZ += dt;
            Turn(ang);
            Forward(velZ * scale * speed);
        }
        else if (In("JumpAttack", "RunAttackA", "OnDinoStand", "OnDinoAttack"))
        {
            // OnDinoStand and OnDinoAttack match neither test below, so the body stays put and
            // velZ keeps its last value.
            if (Current("RunAttackA"))
            {
                // The charge ends for the last fifth of the clip, so the body does not slide on
                // through the recovery.
                if (nt > 0.8f) velZ = 0f;
                else if (velZ < 0.75f) velZ += dt;
                Turn(ang);
                Forward(velZ * scale * speed);
            }
            else if (Current("JumpAttack"))
            {
                // The lunge starts from 0 at 40 % of the clip and gains 1 per second until 90 %;
                // in a clip lasting 1 s it ends near 0.5.
                if (nt > 0.4f && nt < 0.9f) velZ += dt;
                else velZ = 0f;
                Turn(ang);
                Forward(velZ * scale * speed);
            }
        }
        else if (In("StandJumpUp"))
        {
            velZ = Toward(velZ, 0f, 0.01f);
            if (state == 1 && velZ < 0.5f) velZ += 2.5f * dt;
            if (state == -1 && velZ > 0.5f) velZ -= 2f * dt;
            Rise(nt, dt);
            // a standing leap is not slowed by the clip's speed
            transform.Translate(0f, velY * scale, velZ * scale);
        }
        else if (In("RunJumpUp"))
        {
            AirSpeed(state, dt);
            Rise(nt, dt);
            Turn(ang);
            transform.Translate(0f, velY * scale, velZ * scale * speed);
        }
        else if (In("JumpLoop", "JumpLoopAttack"))
        {
            // Pulls the climb left by Rise over into a fall; velY stays in force until a landing
            // state clears it.
            velY = Toward(velY, -2f, 0.025f);
            AirSpeed(state, dt);
            Turn(ang);
            transform.Translate(0f, velY * scale, velZ * scale * speed);
        }
        else if (In("StandJumpDown", "RunJumpDown"))
        {
            // The landing clips add no height of their own; FollowGround eases the body onto the
            // floor from here on.
            velY = 0f;
            if ((velZ < 0.75f && Current("RunJumpDown")) || Next("RunJumpDown")) velZ += 5f * dt;
            else velZ = 0f;
            Turn(ang);
            transform.Translate(0f, velY, velZ * scale * speed);
        }
        else if (In("Swim"))
        {
            // paddling: the forward keys carry it on at half a walk, otherwise it drifts to a stop
            velZ = Toward(velZ, state == 1 || state == 4 ? SwimSpeed : 0f, 0.02f);
            Turn(ang);
            Forward(velZ * scale * speed);
        }
        else if (Current("StandA", "StepsStand")) velZ = 0f;
    }

    /// <summary>Travel while swimming, in the units of <see cref="velZ"/>.</summary>
    public const float SwimSpeed = 0.1f;

    /// <summary>
    /// Air control: state 1 speeds up from 0 to 0.75 in 0.3 s and state -1 slows at the same rate.
    /// Any other state keeps the speed the jump began with.
    /// </summary>
    void AirSpeed(int state, float dt)
    {
        if (state == 1 && velZ < 0.75f) velZ += 2.5f * dt;
        if (state == -1 && velZ > 0f) velZ -= 2.5f * dt;
    }

    void Rise(float nt, float dt)
    {
        // Lift waits for the second half of the clip, leaving the first half on the spot. The
        // limit is tested before adding, so velY ends just above 0.5: with frames of 0.02 s it
        // goes 0.2, 0.4, 0.6 and stops.
        if (nt > 0.5f && velY <= 0.5f) velY += 10f * dt;
    }

    // --- step 4: sounds at clip frames ---------------------------------------------------------

    static readonly int[] K15 = { 15 }, K2 = { 2 }, K1_8_16 = { 1, 8, 16 }, K6_12_18 = { 6, 12, 18 }, K16 = { 16 }, K3 = { 3 },
        K2_12 = { 2, 12 }, K2_15 = { 2, 15 }, K3_15 = { 3, 15 }, K3_5 = { 3, 5 }, K2_10_25 = { 2, 10, 25 }, K15_25 = { 15, 25 },
        K12_26 = { 12, 26 }, K2_5_20 = { 2, 5, 20 }, K4 = { 4 }, K4_20 = { 4, 20 }, K1 = { 1 }, K8_23 = { 8, 23 };

    AudioClip? Step => onwater ? Smallsplash : Smallstep;

    /// <summary>
    /// Plays a clip when the frame is the wanted one and no cue has claimed it yet. The flag is set
    /// even without a source or clip, so a frame that lasts several updates counts once.
    /// </summary>
    void Cue(int frame, int at, AudioClip? clip, float pitchMin, float pitchMax, float volume, bool drawPitch = true)
    {
        if (frame != at || soundplayed) return;
        if (source != null)
        {
            if (drawPitch) source.pitch = runtime.cosmeticRandom.Range(pitchMin, pitchMax);
            if (clip != null) source.PlayOneShot(clip, volume);
        }
        soundplayed = true;
    }

    /// <summary>
    /// The first matching branch wins, so the order matters where a blend could match two. A new
    /// cue frame must also be in the list its branch hands to KeepCue, as the present ones are.
    /// </summary>
    void Sounds(int f)
    {
        if (In("StandB")) { Cue(f, 15, Sniff1, 1.1f, 1.25f, 0.1f); KeepCue(f, K15); }
        else if (In("StandC")) { Cue(f, 2, Rap5, 0.9f, 1.1f, 0.75f); KeepCue(f, K2); }
        else if (In("StandD"))
        {
            Cue(f, 1, Rap4, 0.9f, 1.1f, 0.75f); Cue(f, 8, Rap4, 0.9f, 1.1f, 0.75f); Cue(f, 16, Rap4, 0.9f, 1.1f, 0.75f);
            KeepCue(f, K1_8_16);
        }
        else if (In("StandE"))
        {
            Cue(f, 6, Bite, 0.9f, 1.1f, 0.25f); Cue(f, 12, Bite, 0.9f, 1.1f, 0.25f); Cue(f, 18, Bite, 0.9f, 1.1f, 0.25f);
            KeepCue(f, K6_12_18);
        }
        else if (In("EatA")) { Cue(f, 16, Bite, 1f, 1.5f, 0.75f); KeepCue(f, K16); }
        else if (In("StandEat")) { Cue(f, 3, Swallow, 2f, 2.5f, 0.5f); KeepCue(f, K3); }
        else if (In("AttackA", "AttackB")) { Cue(f, 2, Rap1, 1f, 1.25f, 0.75f); Cue(f, 12, Bite, 1f, 1.25f, 0.75f); KeepCue(f, K2_12); }
        else if (In("RunAttackA")) { Cue(f, 2, Rap2, 1f, 1.25f, 0.75f); Cue(f, 15, Bite, 1f, 1.25f, 0.75f); KeepCue(f, K2_15); }
        else if (In("RunAttackB")) { Cue(f, 3, Rap1, 1f, 1.25f, 0.75f); Cue(f, 15, Bite, 1f, 1.25f, 0.75f); KeepCue(f, K3_15); }
        else if (In("JumpLoopAttack")) { Cue(f, 15, Bite, 1f, 1.25f, 0.5f); KeepCue(f, K15); }
        else if (In("JumpAttack")) { Cue(f, 3, Rap3, 1f, 1.25f, 0.75f); KeepCue(f, K3); }
        else if (In("OnDinoAttack", "GroundAttack")) { Cue(f, 3, Rap1, 1f, 1.25f, 0.75f); Cue(f, 5, Bite, 1f, 1.25f, 0.75f); KeepCue(f, K3_5); }
        else if (In("Walk", "WalkGrowl"))
        {
            // The growl comes on top of the footsteps, which both clips share.
            if (In("WalkGrowl")) Cue(f, 2, Rap6, 1f, 1.25f, 0.75f);
            Cue(f, 10, Step, 1.1f, 1.25f, 0.25f); Cue(f, 25, Step, 1.1f, 1.25f, 0.25f);
            KeepCue(f, K2_10_25);
        }
        else if (In("WalkToStand", "StandToWalk", "RunToStand"))
        {
            Cue(f, 15, Step, 1.1f, 1.25f, 0.25f); Cue(f, 25, Step, 1.1f, 1.25f, 0.25f);
            KeepCue(f, K15_25);
        }
        else if (In("Steps-")) { Cue(f, 12, Step, 1.1f, 1.25f, 0.1f); Cue(f, 26, Step, 1.1f, 1.25f, 0.1f); KeepCue(f, K12_26); }
        else if (In("Steps+")) { Cue(f, 5, Step, 1.1f, 1.25f, 0.1f); Cue(f, 20, Step, 1.1f, 1.25f, 0.1f); KeepCue(f, K2_5_20); }
        else if (In("Strafe-", "Strafe+")) { Cue(f, 12, Step, 1.1f, 1.25f, 0.25f); Cue(f, 26, Step, 1.1f, 1.25f, 0.25f); KeepCue(f, K12_26); }
        else if (In("StepsGrowl+", "StepsGrowl-")) { Cue(f, 4, Rap5, 1f, 1.25f, 0.75f); KeepCue(f, K4); }
        else if (In("Run", "RunGrowl"))
        {
            if (In("RunGrowl")) Cue(f, 2, Rap6, 1f, 1.25f, 0.75f);
            Cue(f, 10, Step, 1.1f, 1.25f, 0.5f); Cue(f, 25, Step, 1.1f, 1.25f, 0.5f);
            KeepCue(f, K2_10_25);
        }
        else if (In("StandJumpUp", "RunJumpUp")) { Cue(f, 4, Sniff1, 1.5f, 2f, 0.5f); KeepCue(f, K4); }
        else if (In("StandJumpDown", "RunJumpDown")) { Cue(f, 4, Step, 0.75f, 1f, 0.75f); KeepCue(f, K4); }
        else if (In("Die") && !isdead)
        {
            Cue(f, 4, Rap6, 0.75f, 1f, 0.75f);
            // Draws no pitch, so the body's fall keeps whatever pitch the source has and takes no
            // number from cosmeticRandom.
            Cue(f, 20, Step, 0f, 0f, 0.75f, drawPitch: false);
            KeepCue(f, K4_20);
            // Closes this branch once frame 20 has passed, so a body left in the Die state makes
            // no more death sounds; Rise opens it again.
            if (f > 20) isdead = true;
        }
        else if (In("Swim")) { Cue(f, 8, Smallsplash, 0.9f, 1.1f, 0.3f); Cue(f, 23, Smallsplash, 0.9f, 1.1f, 0.3f); KeepCue(f, K8_23); }
        else if (In("Rise"))
        {
            Cue(f, 1, Rap2, 1f, 1.25f, 0.75f);
            KeepCue(f, K1);
            isdead = false;
        }
    }

    // --- after the pose -----------------------------------------------------------------------

    public override void LateUpdate()
    {
        // Has to come before the roll and Bend, which both rely on these limits.
        spineYaw = Mathf.Clamp(spineYaw, -16f, 16f);
        spinePitch = Mathf.Clamp(spinePitch, -9f, 9f);
        balance = Toward(balance, -4f * ang, 0.05f);
        // At the limits this gives 16 * 9 / 24 = 6 degrees of twist, and none when the look is
        // purely sideways or purely up and down.
        spineRoll = spineYaw * spinePitch / 24f;
        Bend();

        SetBody(Current("SleepLoop", "Sleep+", "Sleep-", "Die"));

        // An Idle of 100 on a driven animator suspends ground following, leaving height and tilt
        // to whoever set it.
        if (anim != null && (!DrivenAnimator(anim) || anim.GetInteger("Idle") != 100) && GroundHit(out var hit)) FollowGround(hit);

        ApplyLook();
        transform.localScale = ModelScale;
        if (rg != null) rg.mass = scale * 8f;
    }

    /// <summary>
    /// The look and steering offsets on top of this frame's pose. The bones of this model run along
    /// +Z, so a sideways bend is a turn about the bone's up axis and the twist is about its length.
    /// </summary>
    void Bend()
    {
        // Each of the eleven bones gets the full offset and inherits its parents', so the bend
        // adds up: 16 degrees of yaw alone comes to 176 at the head of a straight chain. The
        // product needs a fresh pose each frame, or the offsets would pile up.
        var spine = Quat.Euler(-spinePitch, spineYaw - balance, spineRoll);
        foreach (var b in spineChain) if (b != null) b.localRotation *= spine;
        var tail = Quat.Euler(0f, balance, 0f);
        foreach (var b in tailChain) if (b != null) b.localRotation *= tail;
        // both arms hang the same way here, so both lift forward as the head comes up
        var arm = Quat.Euler(-8f * spinePitch, 0f, 0f);
        if (Arm1 != null) Arm1.localRotation *= arm;
        if (Arm2 != null) Arm2.localRotation *= arm;
    }

    void FollowGround(RaycastHit hit)
    {
        var p = transform.position;
        // swimming, it floats: the feet hang below the surface unless the bed comes up to meet them
        float floor = onwater && Current("Swim") ? MathF.Max(hit.point.Y, waterSurface - swimDepth * scale / LifeScale) : hit.point.Y;
        if (!Current("StandJumpUp", "RunJumpUp", "JumpLoop", "JumpLoopAttack"))
        {
            // Skipped in the rising and airborne states, where velY owns the height and easing to
            // the floor would pull the jump down.
            p.Y = Toward(p.Y, floor, 0.1f);
            transform.position = p;
        }
        // Height in whole tenths of a unit: 0.04 above the floor rounds to 0 and counts as
        // grounded, 0.06 rounds to 1 and does not. Below the floor also counts as grounded.
        int above = Mathf.RoundToInt(10f * p.Y - 10f * floor);
        bool onGround = above <= 0;
        if (DrivenAnimator(anim!)) anim!.SetBool("Onground", onGround);
        var goal = onGround ? SlopeRotation(hit.normal) : UprightRotation();
        // Covers a tenth of the remaining turn per call, so the body leans into a slope, or rights
        // itself in the air, without a snap.
        transform.rotation = Quaternion.Lerp(transform.rotation, goal, 0.1f);

        // Balance has already been worked out for this frame, so a change of ang here shows from
        // the next Update on.
        ang = SlideOffSteepGround(25f, ang, 0.5f);
    }
}
