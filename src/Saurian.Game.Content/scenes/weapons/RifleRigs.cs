/*
 * Assembles a first-person rifle from a rifle table entry as a tree of game objects and returns
 * the parts a scene needs in a RifleRig. Build makes the chain of pivot, main camera, weapon
 * camera, gun and model, then wires meshes, clips, sounds and table values into the genericShooter
 * on the gun. Two cameras split the picture by layer, so a drawn gun part must be on WeaponLayer
 * to show over the view. The rig comes back inactive, and the caller has to activate its root.
 */
namespace Saurian.Game.Content;

/// <summary>What the hunt scene needs to know of one built rig.</summary>
public sealed class RifleRig
{
    public GameObject Root;        // the player rig, tagged "Player"
    public GameObject Gun;         // carries genericShooter
    public GameObject WeaponCam;   // its camera draws the gun over the view
    public Camera MainCamera;
    public raycastfire RayFirer;
    public genericShooter Shooter;
}

/// <summary>Builds a rifle's first-person rig: pivot, main camera, weapon camera, gun model, animations and sounds.</summary>
public static class RifleRigs
{
    /// <summary>Layer drawn only by the weapon cameras.</summary>
    public const int WeaponLayer = 9;

    static Matrix4x4 At(Vector3 p, Quaternion? q = null) => Matrix4x4.CreateFromQuaternion(q ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(p);
    static readonly Quaternion AlongZ = Quat.FromToRotation(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>
    /// localPos is read in the parent's space, so below the scaled Model an offset shrinks with it.
    /// The parent's layer is not passed on; the caller sets it.
    /// </summary>
    static GameObject Child(string name, Transform parent, Vector3 localPos)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = localPos;
        return g;
    }

    /// <summary>
    /// Sets the layer on g alone, not on its children, so body, magazine and hands each need their
    /// own call.
    /// </summary>
    static MeshRenderer Draw(GameObject g, Mesh mesh, int layer)
    {
        g.layer = layer;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(Color.white, "rifle") { };
        return r;
    }

    /// <summary>The gun model in gun space (+Z toward the muzzle), without the magazine.</summary>
    public static Mesh BodyMesh(RifleDef d) => RifleModels.Body(d);

    public static Mesh MagazineMesh(RifleDef d) => RifleModels.Magazine(d);

    /// <summary>
    /// Modelled in the same unscaled gun space as the body, with the front hand at z 0.30 and the
    /// rear one at z -0.07, so the mesh hangs under Model without an offset.
    /// </summary>
    static Mesh HandsMesh()
    {
        var skin = new Color(0.62f, 0.45f, 0.34f);
        var sleeve = new Color(0.2f, 0.2f, 0.16f);
        var b = new MeshBuilder(Shading.Smooth);
        b.AddSegment(new Vector3(0.03f, -0.06f, 0.28f), new Vector3(0.12f, -0.28f, 0.0f), 0.03f, 0.045f, 8, sleeve);
        b.AddSphere(0.035f, skin, 8, 5, At(new Vector3(0.02f, -0.05f, 0.30f)));
        b.AddSegment(new Vector3(0.02f, -0.07f, -0.08f), new Vector3(0.14f, -0.24f, -0.32f), 0.03f, 0.05f, 8, sleeve);
        b.AddSphere(0.035f, skin, 8, 5, At(new Vector3(0.015f, -0.06f, -0.07f)));
        return b.ToMesh("Hands");
    }

    /// <summary>Recoil, reload and draw clips of the gun's "Model" child. The recoil lasts the rifle's recoil length.</summary>
    public static (AnimationClip fire, AnimationClip reload, AnimationClip ready) Clips(RifleDef d, float fireAnimSpeed)
    {
        // Stretched by fireAnimSpeed so that playback at that speed cancels it out: a recoil of
        // 0.8 s at speed 2 gives a 1.6 s clip that plays in 0.8 s.
        var fire = new AnimationClip("Fire", d.RecoilLength * fireAnimSpeed, loop: false);
        float L = fire.length;
        // The kick peaks at 6 % of the clip and settles over the rest. The curve finds its target
        // by the name "Model", so renaming that child in Build would detach it. Moving the child
        // leaves the gun object's own position free for the shooter's poses.
        fire.Curve("Model").Position(0f, Vector3.Zero).Position(L * 0.06f, new Vector3(0f, 0.01f, -0.07f)).Position(L * 0.5f, new Vector3(0f, -0.01f, -0.02f)).Position(L, Vector3.Zero)
            .Euler(0f, 0, 0, 0).Euler(L * 0.06f, -9f, 0f, 2f).Euler(L * 0.5f, -2f, 0f, 0f).Euler(L, 0, 0, 0);
        var reload = new AnimationClip("Reload", d.ReloadTime, loop: false);
        float R = reload.length;
        // Keys are fractions of the reload time, so for any ReloadTime the gun is down by 20 %,
        // stays down until 80 % and is back at rest at the end.
        reload.Curve("Model").Position(0f, Vector3.Zero).Position(R * 0.2f, new Vector3(-0.03f, -0.08f, 0f)).Position(R * 0.8f, new Vector3(-0.03f, -0.08f, 0f)).Position(R, Vector3.Zero)
            .Euler(0f, 0, 0, 0).Euler(R * 0.2f, 12f, 0f, 28f).Euler(R * 0.5f, 16f, 0f, 32f).Euler(R * 0.8f, 12f, 0f, 28f).Euler(R, 0, 0, 0);
        var ready = new AnimationClip("Ready", 0.45f, loop: false);
        ready.Curve("Model").Position(0f, new Vector3(0f, -0.25f, -0.1f)).Position(0.45f, Vector3.Zero)
            .Euler(0f, 30f, 0f, 0f).Euler(0.45f, 0, 0, 0);
        return (fire, reload, ready);
    }

    /// <summary>
    /// Builds gun <paramref name="gun"/> (1..10) under <paramref name="parent"/>, inactive. The camera
    /// stands at the rig's root: the level's player marker is the eye (standing or seated), so no
    /// height is added here.
    /// </summary>
    public static RifleRig Build(int gun, Transform parent, GameObject scopeOverlay, WeaponSwayTuning? tuning = null)
    {
        var d = RifleTable.Get(gun);
        var root = new GameObject("Gun_Parent_" + gun) { tag = "Player" };
        root.transform.SetParent(parent, false);

        var pivot = Child("Pivot", root.transform, Vector3.Zero);
        var camGo = Child("MainCamera", pivot.transform, Vector3.Zero);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;
        cam.cullingMask = ~(1 << WeaponLayer);
        camGo.AddComponent<CameraController>();

        var wcGo = Child("WeaponCamera", camGo.transform, Vector3.Zero);
        var wc = wcGo.AddComponent<Camera>();
        wc.fieldOfView = 32f;
        wc.depth = 1f;
        // In the aiming position the rear sleeve ends about 0.45 - 0.32 * 0.72 = 0.22 in front of
        // the camera. The main camera's near plane of 0.3 would cut it off.
        wc.nearClipPlane = 0.01f;
        wc.farClipPlane = 5f;
        // Only depth is cleared: the world picture stays behind the gun, and near ground or walls
        // cannot hide parts of it.
        wc.clearFlags = CameraClearFlags.Depth;
        wc.cullingMask = 1 << WeaponLayer;

        // Placed at the camera's origin, not at the muzzle, so this transform keeps to the line of
        // sight while the gun sits off to the side.
        var rayGo = Child("RayFirer", camGo.transform, Vector3.Zero);
        var ray = rayGo.AddComponent<raycastfire>();
        ray.BloodPart = EffectTemplates.Blood(rayGo.transform);
        ray.impactnormal = EffectTemplates.Decal(rayGo.transform);

        // low and to the right: the rifle stays in view without standing over the horizon, where targets are
        var normalPos = new Vector3(0.19f, -0.19f, 0.55f);
        var gunGo = Child("Gun", wcGo.transform, normalPos);
        gunGo.layer = WeaponLayer;
        var model = Child("Model", gunGo.transform, Vector3.Zero);
        // The scale also reaches the magazine, hands, muzzle and shell position, so their offsets
        // are given in full-size gun space: 0.5 along the barrel becomes 0.36.
        model.transform.localScale = new Vector3(0.72f, 0.72f, 0.72f);
        Draw(model, BodyMesh(d), WeaponLayer);
        var clip = Child("Magazine", model.transform, RifleModels.MagazineMount(d));
        Draw(clip, MagazineMesh(d), WeaponLayer);
        var hands = Child("Hands", model.transform, Vector3.Zero);
        Draw(hands, HandsMesh(), WeaponLayer);
        var muzzle = Child("Muzzle", model.transform, RifleModels.Muzzle(d));
        muzzle.layer = WeaponLayer;
        var flash = muzzle.AddComponent<ParticleSystem>();
        EffectTemplates.MuzzleFlash(flash);
        var shellPos = Child("ShellPos", model.transform, new Vector3(0.03f, 0.02f, 0f));

        var anim = gunGo.AddComponent<Animation>();
        var shooter = gunGo.AddComponent<genericShooter>();
        // The shooter has to be added before this call, because its fireAnimSpeed sets the length
        // of the fire clip.
        var (fire, reload, ready) = Clips(d, shooter.fireAnimSpeed);
        anim.AddClip(fire, fire.name);
        anim.AddClip(reload, reload.name);
        anim.AddClip(ready, ready.name);
        shooter.fireAnim = fire;
        shooter.reloadAnim = reload;
        shooter.readyAnim = ready;
        shooter.normalposition = normalPos;
        shooter.aimposition = new Vector3(0f, -0.1f, 0.45f);
        shooter.retractPos = new Vector3(0.2f, -0.5f, 0.2f);
        shooter.speed = 1.2f;
        shooter.weaponcamera = wc;
        shooter.rayfirer = rayGo.transform;
        shooter.muzzle = muzzle.transform;
        shooter.shellPos = shellPos.transform;
        shooter.clipShell = clip.transform;
        shooter.Scope = scopeOverlay;
        shooter.Hands = hands;
        shooter.GunMesh = new[] { model, clip };
        shooter.ZoomMiltiplier = d.ZoomMiltiplier;
        shooter.ammoToReload = d.Magazine;
        shooter.currentammo = d.Magazine;
        shooter.ammo = d.Reserve;
        shooter.DelayForShoot = d.RecoilLength;
        // Forty percent of the recoil, capped at 0.3 s: a recoil of 0.5 s gives 0.2 s, and from
        // 0.75 s upward the delay stays at 0.3 s.
        shooter.shellejectdelay = MathF.Min(0.3f, d.RecoilLength * 0.4f);
        shooter.Gun = gunGo;

        var audioGo = Child("Audio", gunGo.transform, Vector3.Zero);
        shooter.myAudioSource = audioGo.AddComponent<AudioSource>();
        shooter.fireAudioSource = gunGo.AddComponent<AudioSource>();
        // each rifle its own report: the suppressor and the barrel shape it
        shooter.fireSound = Saurian.Game.Content.Audio.SoundSynth.RifleShot(d.Suppression, Math.Clamp((d.BarrelLength - 0.55f) / 0.35f, 0f, 1f));
        shooter.echoSounds = new[] { Saurian.Game.Content.Audio.SoundSynth.ShotEcho(1), Saurian.Game.Content.Audio.SoundSynth.ShotEcho(2) };
        shooter.Suppression = d.Suppression;
        shooter.reloadSound = Saurian.Game.Content.Audio.SoundSynth.RifleReload();
        shooter.readySound = Saurian.Game.Content.Audio.SoundSynth.GunReady();
        // Suppression 0 leaves full volume, 0.5 gives 0.7 and 1 gives 0.4, so even a fully
        // suppressed shot is heard.
        shooter.fireAudioSource.volume = 1f - d.Suppression * 0.6f;

        var scopeView = gunGo.AddComponent<ScopeView>();
        scopeView.Gun = shooter;
        scopeView.View = cam;
        gunGo.AddComponent<ScopeReturn>().Gun = shooter;

        var sway = gunGo.AddComponent<WeaponSway>();
        sway.stability = d.Stability;
        // The pivot stands above both cameras and the ray firer, so moving it carries the view,
        // the gun and the line of aim together.
        sway.view = pivot.transform;
        // Without a tuning object the component keeps its own default. The number is copied once,
        // so later changes to the tuning do not reach a rig already built.
        if (tuning != null) sway.aimSway = tuning.AimSway;

        root.SetActive(false);
        return new RifleRig { Root = root, Gun = gunGo, WeaponCam = wcGo, MainCamera = cam, RayFirer = ray, Shooter = shooter };
    }
}

/// <summary>Scene-wide sway setting (tests turn it off to aim exactly).</summary>
public sealed class WeaponSwayTuning
{
    public float AimSway = 0.6f;
}
