/*
 * Builds a jointed human figure out of simple shapes and animates it with keyframes written in
 * code. Build makes the bone tree, hangs meshes, hit colliders and the rifle on it, and attaches
 * the controller that Controller builds once per thread and then shares. The clips address bones
 * by path from the root, such as Hips/Spine/ArmL, so bone names and nesting in Build must match
 * the paths in the clip methods. Two integers choose the state: AnimParameter picks the movement
 * while ActParameter is 0, and ActParameter overrides it for a hit or death.
 */
namespace Saurian.Game.Content;

/// <summary>
/// The poacher: a rigged man in a khaki jacket and a brimmed hat with a rifle, built from shaded parts on a
/// bone tree, with head and body hit zones and clips for walk, run, a pause, crouch, crouch-fire, hurt and death.
/// </summary>
public static class PoacherModel
{
    /// <summary>The animator integer the controller writes (see <see cref="EnemyController_New"/>).</summary>
    public const string AnimParameter = "EnemyAnim";
    /// <summary>Content's own integer: 10 falls dead, 5 flinches from a hit.</summary>
    public const string ActParameter = "AnimationTo";
    /// <summary>
    /// These are values of ActParameter. The 5 here is separate from the 5 of AnimParameter, which
    /// selects crouch-fire.
    /// </summary>
    public const int ActDead = 10, ActHurt = 5;
    /// <summary>
    /// Set on the objects that carry the colliders, so a hit can be told apart by the tag of what
    /// it struck; the legs count as body.
    /// </summary>
    public const string HeadTag = "Poacher_Head", BodyTag = "Poacher_Body";

    static readonly Color Skin = new(0.78f, 0.58f, 0.42f), Jacket = new(0.52f, 0.47f, 0.3f), Trousers = new(0.3f, 0.28f, 0.22f),
        Boots = new(0.18f, 0.13f, 0.09f), Hat = new(0.4f, 0.3f, 0.18f), Band = new(0.2f, 0.14f, 0.08f), Steel = new(0.2f, 0.2f, 0.22f), Wood = new(0.42f, 0.26f, 0.14f),
        Vest = new(0.36f, 0.33f, 0.22f);

    /// <summary>
    /// The position is relative to the parent joint. Meshes are then offset from the bone, so
    /// turning a bone swings its part about the joint and not about the part's middle.
    /// </summary>
    static GameObject Bone(string name, Transform parent, Vector3 at)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = at;
        return g;
    }

    /// <summary>
    /// The colours are given to the shapes in the builder, so the material is plain white. Each
    /// call makes its own mesh and material.
    /// </summary>
    static void Draw(GameObject g, MeshBuilder mb, string name)
    {
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mb.ToMesh(name);
        r.sharedMaterial = new Material(Color.white, name);
    }

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// The handles a caller needs after Build, without searching the tree by name.
    /// </summary>
    public sealed class Parts
    {
        public GameObject Root, Gun, Muzzle;
        public Animator Animator;
    }

    /// <summary>Builds a poacher standing at the origin of <paramref name="parent"/>, facing +Z.</summary>
    public static Parts Build(string name, Transform? parent)
    {
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        // The hip height is repeated in the standing clips and fits the leg lengths: 0.95 - 0.06 -
        // 0.44 - 0.46 puts the boot soles at -0.01, about ground level. Change the legs and this
        // number together, in the clips too.
        var hips = Bone("Hips", root.transform, new Vector3(0f, 0.95f, 0f));
        Draw(hips, new MeshBuilder(Shading.Flat).AddBox(new Vector3(0.34f, 0.2f, 0.22f), Trousers).AddBox(new Vector3(0.36f, 0.05f, 0.24f), Band, At(0f, 0.08f, 0f)), "PoacherHips");
        var spine = Bone("Spine", hips.transform, new Vector3(0f, 0.1f, 0f));
        Draw(spine, new MeshBuilder(Shading.Flat)
            .AddBox(new Vector3(0.38f, 0.5f, 0.24f), Jacket, At(0f, 0.25f, 0f))
            .AddBox(new Vector3(0.4f, 0.3f, 0.26f), Vest, At(0f, 0.3f, 0.005f))
            .AddBox(new Vector3(0.06f, 0.52f, 0.27f), Band, At(0.1f, 0.26f, 0f) * Matrix4x4.CreateRotationZ(0.6f)), "PoacherTorso");
        var neck = Bone("Neck", spine.transform, new Vector3(0f, 0.52f, 0f));
        var head = Bone("Head", neck.transform, new Vector3(0f, 0.08f, 0f));
        Draw(head, new MeshBuilder(Shading.Smooth)
            .AddEllipsoid(new Vector3(0.1f, 0.12f, 0.11f), Skin, 10, 6, At(0f, 0.1f, 0f))
            .AddCylinder(0.06f, 0.06f, 6, Skin, true, At(0f, -0.02f, 0f))
            .AddCylinder(0.2f, 0.025f, 14, Hat, true, At(0f, 0.19f, 0f))
            .AddCylinder(0.11f, 0.12f, 12, Hat, true, At(0f, 0.25f, 0f))
            .AddCylinder(0.115f, 0.03f, 12, Band, false, At(0f, 0.215f, 0f)), "PoacherHead");
        // With the man upright the sphere is centred 1.76 above the root and spans 1.61 to 1.91,
        // taking in the face and the hat. It sits on the head bone and so follows it in every
        // clip.
        var headHit = head.AddComponent<SphereCollider>();
        headHit.center = new Vector3(0f, 0.11f, 0f);
        headHit.radius = 0.15f;
        head.tag = HeadTag;
        // Spans 0.875 to 1.625 above the root when upright, so it slightly overlaps the head
        // sphere. It is wider than the torso mesh but leaves the outer part of the arms outside.
        var bodyHit = spine.AddComponent<BoxCollider>();
        bodyHit.center = new Vector3(0f, 0.2f, 0f);
        bodyHit.size = new Vector3(0.5f, 0.75f, 0.36f);
        spine.tag = BodyTag;

        // Returns the forearm, not the upper arm, because the rifle is hung from it.
        GameObject Arm(string side, float x)
        {
            var arm = Bone("Arm" + side, spine.transform, new Vector3(x, 0.46f, 0f));
            Draw(arm, new MeshBuilder(Shading.Flat).AddBox(new Vector3(0.11f, 0.3f, 0.11f), Jacket, At(0f, -0.14f, 0f)), "PoacherArm");
            var fore = Bone("Fore" + side, arm.transform, new Vector3(0f, -0.29f, 0f));
            Draw(fore, new MeshBuilder(Shading.Flat).AddBox(new Vector3(0.1f, 0.26f, 0.1f), Jacket, At(0f, -0.12f, 0f)).AddBox(new Vector3(0.08f, 0.09f, 0.08f), Skin, At(0f, -0.29f, 0f)), "PoacherFore");
            return fore;
        }
        Arm("L", -0.25f);
        var foreR = Arm("R", 0.25f);
        GameObject Leg(string side, float x)
        {
            var leg = Bone("Leg" + side, hips.transform, new Vector3(x, -0.06f, 0f));
            Draw(leg, new MeshBuilder(Shading.Flat).AddBox(new Vector3(0.14f, 0.44f, 0.15f), Trousers, At(0f, -0.22f, 0f)), "PoacherLeg");
            var shin = Bone("Shin" + side, leg.transform, new Vector3(0f, -0.44f, 0f));
            Draw(shin, new MeshBuilder(Shading.Flat).AddBox(new Vector3(0.12f, 0.38f, 0.13f), Trousers, At(0f, -0.19f, 0f))
                .AddBox(new Vector3(0.13f, 0.1f, 0.26f), Boots, At(0f, -0.41f, 0.05f)), "PoacherShin");
            return leg;
        }
        var legL = Leg("L", -0.1f);
        Leg("R", 0.1f);
        // One box serves both legs: the bone is at x -0.1 and the centre at +0.1, which puts the
        // box on the middle line. It turns with the left thigh only.
        var legHit = legL.AddComponent<BoxCollider>();
        legHit.center = new Vector3(0.1f, -0.4f, 0f);
        legHit.size = new Vector3(0.42f, 0.85f, 0.3f);
        legL.tag = BodyTag;

        // the rifle rides in the right hand, barrel forward
        var gun = Bone("Rifle", foreR.transform, new Vector3(0f, -0.29f, 0.02f));
        // The forearm mesh hangs along -Y, so this quarter turn lays the barrel along the forearm;
        // raising the arm to the front then points the rifle forward.
        gun.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        Draw(gun, new MeshBuilder(Shading.Flat)
            .AddBox(new Vector3(0.05f, 0.08f, 0.36f), Wood, At(0f, -0.01f, -0.12f))
            .AddBox(new Vector3(0.035f, 0.035f, 0.62f), Steel, At(0f, 0.02f, 0.3f))
            .AddBox(new Vector3(0.04f, 0.05f, 0.12f), Steel, At(0f, 0.0f, 0.05f)), "PoacherRifle");
        // The barrel box ends at 0.3 + 0.31 = 0.61, so this point lies just beyond its tip, at the
        // barrel's height.
        var muzzle = Bone("Muzzle", gun.transform, new Vector3(0f, 0.02f, 0.62f));

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        return new Parts { Root = root, Gun = gun, Muzzle = muzzle, Animator = animator };
    }

    /// <summary>
    /// Per thread, so each thread that calls Controller gets its own instance, and no lock is
    /// needed.
    /// </summary>
    [ThreadStatic] static AnimatorController? controller;
    /// <summary>
    /// Runs once for the type and registers a reset. The reset clears the field only for the thread
    /// that runs it; the next Controller call there builds afresh.
    /// </summary>
    static PoacherModel() => RuntimeStatics.Register(() => { controller = null!; });

    /// <summary>One controller for every poacher: the clips only read bone names.</summary>
    public static AnimatorController Controller()
    {
        if (controller != null) return controller;
        var c = new AnimatorController("Poacher");
        // Both integers start at 0, which matches the Walk transition, so a new poacher leaves
        // Idle for Walk unless 25 is written to AnimParameter.
        c.AddParameter(AnimParameter, 0);
        c.AddParameter(ActParameter, 0);
        var walk = c.AddState("Poacher|Walk", Walk(1.05f, 26f, "Walk"));
        var run = c.AddState("Poacher|Run", Walk(0.62f, 42f, "Run", lean: 14f));
        var idle = c.AddState("Poacher|Idle", Idle());
        var crouch = c.AddState("Poacher|Crouch", Crouch(false));
        var fire = c.AddState("Poacher|CrouchFire", Crouch(true));
        var hurt = c.AddState("Poacher|Hurt", Hurt());
        var dead = c.AddState("Poacher|Death", Death());
        c.defaultState = idle;
        void Any(AnimatorState s, int v)
        {
            // Requiring ActParameter to be 0 keeps movement from cutting into a flinch or the
            // death fall. The same rule means Hurt is left only when ActParameter changes: back to
            // 0 with AnimParameter at 1, it blends to Run.
            var t = c.AddAnyStateTransition(s, 0.18f).Equal(AnimParameter, v).Equal(ActParameter, 0);
            // The integers keep their value between frames, so without this the condition would
            // stay true and restart the clip over and over.
            t.canTransitionToSelf = false;
        }
        // A value not listed here, such as 2, matches no transition and leaves the current state
        // playing.
        Any(walk, 0);
        Any(run, 1);
        Any(crouch, 3);
        Any(fire, 5);
        Any(idle, 25);
        var toHurt = c.AddAnyStateTransition(hurt, 0.08f).Equal(ActParameter, ActHurt);
        toHurt.canTransitionToSelf = false;
        var toDead = c.AddAnyStateTransition(dead, 0.12f).Equal(ActParameter, ActDead);
        toDead.canTransitionToSelf = false;
        // Stored only once complete, so an exception above leaves the field null and the next call
        // starts over.
        controller = c;
        return c;
    }

    /// <summary>
    /// Makes both gaits: T is the length of one full cycle of two steps, swing the thigh's reach in
    /// degrees either way, and lean the forward tilt of the spine.
    /// </summary>
    static AnimationClip Walk(float T, float swing, string name, float lean = 4f)
    {
        var clip = new AnimationClip("Poacher|" + name, T);
        var h = clip.Curve("Hips");
        var s = clip.Curve("Hips/Spine");
        var lL = clip.Curve("Hips/LegL"); var lR = clip.Curve("Hips/LegR");
        var kL = clip.Curve("Hips/LegL/ShinL"); var kR = clip.Curve("Hips/LegR/ShinR");
        var aL = clip.Curve("Hips/Spine/ArmL"); var aR = clip.Curve("Hips/Spine/ArmR");
        var fL = clip.Curve("Hips/Spine/ArmL/ForeL"); var fR = clip.Curve("Hips/Spine/ArmR/ForeR");
        // Nine keys, the last repeating the pose of the first, so the loop closes without a jump.
        for (int i = 0; i <= 8; i++)
        {
            float t = T * i / 8f, ph = MathF.Tau * i / 8f, sn = MathF.Sin(ph);
            // The absolute cosine peaks twice a cycle, giving one bob per step, between 0.93 and
            // 0.96.
            h.Position(t, new Vector3(0f, 0.95f + 0.03f * MathF.Abs(MathF.Cos(ph)) - 0.02f, 0f));
            s.Euler(t, lean, 3f * sn, 0f);
            lL.Euler(t, -swing * sn, 0f, 0f);
            lR.Euler(t, swing * sn, 0f, 0f);
            // A negative thigh angle is forward, so the left leg swings forward while the cosine
            // is positive, and the knee bends just then to lift the foot. Walk bends it up to 26 *
            // 0.9 + 6 = 29.4 degrees; the 6 keeps the knee from locking straight. The right knee
            // uses the opposite half of the cycle.
            kL.Euler(t, swing * 0.9f * MathF.Max(0f, MathF.Cos(ph)) + 6f, 0f, 0f);
            kR.Euler(t, swing * 0.9f * MathF.Max(0f, -MathF.Cos(ph)) + 6f, 0f, 0f);
            // the rifle is carried across the chest
            aL.Euler(t, -40f + 4f * sn, 0f, -12f);
            aR.Euler(t, -30f - 4f * sn, 0f, 8f);
            fL.Euler(t, -60f, 30f, 0f);
            fR.Euler(t, -55f, -10f, 0f);
        }
        return clip;
    }

    static AnimationClip Idle()
    {
        var clip = new AnimationClip("Poacher|Idle", 2.4f);
        var s = clip.Curve("Hips/Spine");
        var hd = clip.Curve("Hips/Spine/Neck/Head");
        for (int i = 0; i <= 4; i++)
        {
            // Quarter steps give sines of 0, 1, 0, -1, 0: the head looks 25 degrees to one side,
            // back, then to the other.
            float t = 2.4f * i / 4f, sn = MathF.Sin(MathF.Tau * i / 4f);
            s.Euler(t, 2f + sn, 0f, 0f);
            hd.Euler(t, 0f, 25f * sn, 0f);
        }
        // A single key holds its pose for the whole clip. The arm angles are the middle values of
        // Walk, so blending between the two keeps the rifle steady.
        clip.Curve("Hips").Position(0f, new Vector3(0f, 0.95f, 0f));
        clip.Curve("Hips/Spine/ArmL").Euler(0f, -40f, 0f, -12f);
        clip.Curve("Hips/Spine/ArmR").Euler(0f, -30f, 0f, 8f);
        clip.Curve("Hips/Spine/ArmL/ForeL").Euler(0f, -60f, 30f, 0f);
        clip.Curve("Hips/Spine/ArmR/ForeR").Euler(0f, -55f, -10f, 0f);
        return clip;
    }

    static AnimationClip Crouch(bool firing)
    {
        float T = firing ? 0.5f : 1.6f;
        var clip = new AnimationClip(firing ? "Poacher|CrouchFire" : "Poacher|Crouch", T);
        // Lowered by 0.43 so that the right knee meets the ground: the thigh joint is at 0.46, and
        // a 0.44 thigh tilted 10 degrees reaches down to about 0.03. The left thigh is nearly
        // level, and its shin, at -85 + 90 = 5 degrees, stands almost upright.
        clip.Curve("Hips").Position(0f, new Vector3(0f, 0.52f, 0f));
        // one knee down, the other foot planted forward
        clip.Curve("Hips/LegL").Euler(0f, -85f, 0f, 0f);
        clip.Curve("Hips/LegL/ShinL").Euler(0f, 90f, 0f, 0f);
        clip.Curve("Hips/LegR").Euler(0f, 10f, 0f, 0f);
        clip.Curve("Hips/LegR/ShinR").Euler(0f, 95f, 0f, 0f);
        var s = clip.Curve("Hips/Spine");
        var aR = clip.Curve("Hips/Spine/ArmR");
        if (firing)
        {
            // shouldered and aimed, with a kick on each shot
            s.Euler(0f, 8f, -10f, 0f).Euler(0.06f, 2f, -10f, 0f).Euler(0.25f, 8f, -10f, 0f).Euler(T, 8f, -10f, 0f);
            aR.Euler(0f, -80f, 0f, 0f).Euler(0.06f, -92f, 0f, 0f).Euler(0.25f, -80f, 0f, 0f).Euler(T, -80f, 0f, 0f);
            clip.Curve("Hips/Spine/ArmR/ForeR").Euler(0f, -15f, -20f, 0f);
            clip.Curve("Hips/Spine/ArmL").Euler(0f, -85f, 25f, 0f);
            clip.Curve("Hips/Spine/ArmL/ForeL").Euler(0f, -20f, 40f, 0f);
            clip.Curve("Hips/Spine/Neck/Head").Euler(0f, 10f, 10f, 0f);
        }
        else
        {
            s.Euler(0f, 18f, 0f, 0f).Euler(T * 0.5f, 21f, 0f, 0f).Euler(T, 18f, 0f, 0f);
            aR.Euler(0f, -40f, 0f, 8f);
            clip.Curve("Hips/Spine/ArmR/ForeR").Euler(0f, -60f, -10f, 0f);
            clip.Curve("Hips/Spine/ArmL").Euler(0f, -45f, 0f, -12f);
            clip.Curve("Hips/Spine/ArmL/ForeL").Euler(0f, -60f, 30f, 0f);
            clip.Curve("Hips/Spine/Neck/Head").Euler(0f, -5f, 0f, 0f).Euler(T * 0.5f, -5f, 20f, 0f).Euler(T, -5f, 0f, 0f);
        }
        return clip;
    }

    static AnimationClip Hurt()
    {
        // Does not loop: the jolt peaks at 0.15 to 0.2 s, and the last keys bring the hips and
        // left arm back to the standing pose, with the spine at Walk's lean of 4, ready to blend
        // out.
        var clip = new AnimationClip("Poacher|Hurt", 0.5f, loop: false);
        clip.Curve("Hips").Position(0f, new Vector3(0f, 0.95f, 0f)).Position(0.2f, new Vector3(0f, 0.9f, -0.05f)).Position(0.5f, new Vector3(0f, 0.95f, 0f));
        clip.Curve("Hips/Spine").Euler(0f, 0f, 0f, 0f).Euler(0.15f, -18f, 10f, 6f).Euler(0.5f, 4f, 0f, 0f);
        clip.Curve("Hips/Spine/Neck/Head").Euler(0f, 0f, 0f, 0f).Euler(0.15f, -20f, 0f, 0f).Euler(0.5f, 0f, 0f, 0f);
        clip.Curve("Hips/Spine/ArmL").Euler(0f, -40f, 0f, -12f).Euler(0.15f, -10f, 0f, -40f).Euler(0.5f, -40f, 0f, -12f);
        return clip;
    }

    static AnimationClip Death()
    {
        var clip = new AnimationClip("Poacher|Death", 1.2f, loop: false);
        // knees give, then he topples backward and lies still
        clip.Curve("Hips").Position(0f, new Vector3(0f, 0.95f, 0f)).Position(0.4f, new Vector3(0f, 0.6f, -0.1f)).Position(1f, new Vector3(0f, 0.16f, -0.6f)).Position(1.2f, new Vector3(0f, 0.14f, -0.62f))
            .Euler(0f, 0f, 0f, 0f).Euler(0.4f, -15f, 0f, 0f).Euler(1f, -84f, 0f, 4f).Euler(1.2f, -86f, 0f, 4f);
        clip.Curve("Hips/LegL").Euler(0f, 0f, 0f, 0f).Euler(0.4f, -40f, 0f, 0f).Euler(1.2f, 60f, 0f, -8f);
        clip.Curve("Hips/LegR").Euler(0f, 0f, 0f, 0f).Euler(0.4f, -30f, 0f, 0f).Euler(1.2f, 78f, 0f, 6f);
        clip.Curve("Hips/LegL/ShinL").Euler(0f, 0f, 0f, 0f).Euler(0.4f, 70f, 0f, 0f).Euler(1.2f, 20f, 0f, 0f);
        clip.Curve("Hips/LegR/ShinR").Euler(0f, 0f, 0f, 0f).Euler(0.4f, 60f, 0f, 0f).Euler(1.2f, 10f, 0f, 0f);
        // Both arms start from the rifle-carrying pose and are thrown up and outwards by the end.
        clip.Curve("Hips/Spine/ArmL").Euler(0f, -40f, 0f, -12f).Euler(1.2f, -150f, 0f, -50f);
        clip.Curve("Hips/Spine/ArmR").Euler(0f, -30f, 0f, 8f).Euler(1.2f, -160f, 0f, 45f);
        clip.Curve("Hips/Spine/Neck/Head").Euler(0f, 0f, 0f, 0f).Euler(1.2f, -10f, 30f, 0f);
        return clip;
    }
}
