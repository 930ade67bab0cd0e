/*
 * Update runs the gun's state each frame: it eases the fields of view, works out from the zoom
 * slider whether the gun is aimed, moves the gun to the matching pose and starts a reload when the
 * magazine is empty. Shots enter through CheckFire, and fire() hands the delayed parts to Invoke
 * and coroutines. reload() moves the rounds at once, while its coroutines hold isreloading and
 * canaim for the length of the clip. The legacy Animation ties these together, because neither
 * fire() nor reload() starts while a clip is playing.
 */
namespace Saurian.Game;

/// <summary>
/// The gun: aims through the scope from the zoom slider, eases the view and gun cameras' fields of view,
/// fires (flash, the shot ray, sound, recoil, ejected case), counts rounds and reloads from a reserve.
/// The recoil animation is the only rate limit.
/// </summary>
public class genericShooter : Behaviour
{
    [ThreadStatic] public static genericShooter myScript;
    static genericShooter() => RuntimeStatics.Register(() => { myScript = null!; });

    public Vector3 normalposition;
    public Vector3 aimposition;
    /// <summary>
    /// ZoomSlider overwrites this with 45 minus its value times ZoomMiltiplier: a slider at 5 and a
    /// multiplier of 4 give 25 degrees.
    /// </summary>
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed = 1.5f;
    public Transform player;
    public Transform weaponRoot;
    public bool twohanded;
    public AudioSource myAudioSource;
    public AudioSource fireAudioSource;
    public AudioClip emptySound;
    public AudioClip fireSound, readySound, reloadSound;
    /// <summary>How the land answers this gun's shot, per theme (forest, desert); none keeps the manager's echo.</summary>
    public AudioClip[] echoSounds;
    /// <summary>0..1 from the rifle table: a suppressed shot wakes a fainter echo.</summary>
    public float Suppression;
    public int ammoToReload = 20;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public float smoothdamping = 2f;
    public LayerMask mask;
    public AnimationClip fireAnim;
    public float fireAnimSpeed = 1.1f;
    public AnimationClip reloadAnim, readyAnim;
    public GameObject shell;
    public Transform shellPos;
    public float shellejectdelay = 0.3f;
    public int ammo = 200;
    public int currentammo = 20;
    public Transform muzzle;
    public GameObject SniperBullet;
    public Transform clipShell;
    public Vector3 retractPos;
    public Camera weaponcamera;
    public float nextField = 65f;
    public float weaponnextfield = 32f;
    public bool canaim = true;
    public bool retract;
    /// <summary>
    /// Worked out afresh in every Update, so a value set from elsewhere lasts only until the next
    /// one.
    /// </summary>
    public bool canfire = true;
    public bool canreload = true;
    public bool isreloading;
    public Transform rayfirer;
    public float frame;
    public float audioTime;
    public bool Is_Fire;
    public bool Is_ReadyShoot;
    public float DelayForShoot = 0.5f;
    public GameObject Gun;
    public GameObject Scope;
    public GameObject Hands;
    public GameObject[] GunMesh = Array.Empty<GameObject>();
    public bool Is_ZoomMode;
    public float ZoomMiltiplier = 4f;
    public float InfraredTime;

    Animation? anim;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        anim = GetComponent<Animation>();
        anim?.Stop();
        onstart();
        HuntSound.SetVolume(m => m.Sound_Forest, 0.35f);
        HuntSound.Play(m => m.Sound_BeforeFire);
    }

    bool AnimPlaying => anim != null && anim.isPlaying;

    /// <summary>
    /// Null when there is no Animation, no clip, or the clip has not been added yet; callers must
    /// handle all three.
    /// </summary>
    AnimationState? StateOf(AnimationClip c) => anim != null && c != null ? anim[c.name] : null;

    bool PlayClip(AnimationClip c)
    {
        if (anim == null || c == null) return false;
        // Clips are played by name, so one the component does not know yet is registered under its
        // own name first.
        if (anim[c.name] == null) anim.AddClip(c, c.name);
        return anim.Play(c.name);
    }

    /// <summary>
    /// Brings the gun into use, from Start and again from doNormal after a retraction.
    /// </summary>
    public void onstart()
    {
        anim ??= GetComponent<Animation>();
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        retract = false;
        var ra = weaponRoot != null ? weaponRoot.GetComponent<Animator>() : null;
        ra?.SetBool("twohanded", twohanded);
        var rf = rayfirer != null ? rayfirer.GetComponent<raycastfire>() : null;
        if (rf != null)
        {
            // This class passes its ballistic values to the ray firer only here, so a later change
            // to these fields is handed on at the next onstart.
            rf.inaccuracy = inaccuracy;
            rf.damage = damage;
            rf.range = range;
            rf.force = force;
            rf.projectilecount = projectilecount;
        }
        // This must come before the reload below, since reload() returns at once while a clip is
        // playing.
        anim?.Stop();
        // A gun put away in mid-reload takes the reload up again and skips the ready sound and
        // clip.
        if (isreloading)
        {
            reload();
            return;
        }
        if (clipShell != null) clipShell.gameObject.SetActive(true);
        if (myAudioSource != null && readySound != null)
        {
            myAudioSource.clip = readySound;
            myAudioSource.loop = false;
            myAudioSource.volume = 1f;
            myAudioSource.time = 0f;
            myAudioSource.Play();
        }
        PlayClip(readyAnim);
        canfire = true;
    }

    /// <summary>
    /// Null means there is no walking player; Update then treats the gun as never running and
    /// leaves canrun alone.
    /// </summary>
    playercontroller? Walker => player != null ? player.GetComponent<playercontroller>() : null;

    bool TutorialLevel => GameManager.myScript != null && GameManager.myScript.IsTutorialLevel;

    public override void Update()
    {
        // Both positions are recorded each frame so that reload() can continue the sound and the
        // clip from where they stood.
        audioTime = myAudioSource != null ? myAudioSource.time : 0f;
        var rs = StateOf(reloadAnim);
        frame = rs != null ? rs.normalizedTime : 0f;

        var main = Camera.main;
        // The share of the remaining gap closed this frame: at 60 frames a second about 1/30, so
        // the zoom starts fast and settles softly. The clamp limits a frame longer than half a
        // second to the whole gap.
        float k = Mathf.Clamp01(2f * Time.deltaTime);
        if (main != null) main.fieldOfView = Mathf.Lerp(main.fieldOfView, nextField, k);
        if (weaponcamera != null) weaponcamera.fieldOfView = Mathf.Lerp(weaponcamera.fieldOfView, weaponnextfield, k);

        var walker = Walker;
        // The starting answer for this frame; a retracted gun, or an empty one with no reserve,
        // withdraws it further down.
        canfire = walker == null || !walker.running;
        // Retraction wins over aiming: the pose block below is skipped, so the targets set here
        // stand.
        if (retract)
        {
            canfire = false;
            transform.localPosition = Vec3.MoveTowards(transform.localPosition, retractPos, 5f * Time.deltaTime);
            weaponnextfield = weaponnormalFOV;
            nextField = normalFOV;
        }

        var slider = ZoomSlider.myScript != null ? ZoomSlider.myScript.MySlider : null;
        bool aim = false;
        if (slider != null && slider.value >= 1f)
        {
            // In the tutorial the scope stays shut until the help reports the map step done. Zoom
            // mode then holds while the slider is at 1 or more, and opening the scope marks the
            // fire step done.
            if (TutorialLevel)
            {
                var help = Help_Handler._instance;
                if (help != null && help.Is_MapDone)
                {
                    Is_ZoomMode = true;
                    help.Is_FireDone = true;
                }
                aim = Is_ZoomMode && canaim;
            }
            else
            {
                Is_ZoomMode = true;
                aim = canaim;
            }
        }
        else Is_ZoomMode = false;

        var sway = GetComponent<WeaponSway>();
        if (!retract)
        {
            if (aim)
            {
                // The spread, pose, models, fields of view and running permission change together,
                // so a new aim effect needs its counterpart in the other branch.
                inaccuracy = spreadAim;
                if (sway != null) sway.doaim = true;
                transform.localPosition = Vec3.MoveTowards(transform.localPosition, aimposition, speed * Time.deltaTime);
                AskView(true);
                weaponnextfield = weaponaimFOV;
                nextField = aimFOV;
                // The walker reads this in its FixedUpdate, which keeps the player from running
                // while aiming.
                if (walker != null) walker.canrun = false;
            }
            else
            {
                inaccuracy = spreadNormal;
                if (sway != null) sway.doaim = false;
                transform.localPosition = Vec3.MoveTowards(transform.localPosition, normalposition, speed * Time.deltaTime);
                AskView(false);
                weaponnextfield = weaponnormalFOV;
                nextField = normalFOV;
                if (walker != null) walker.canrun = true;
            }
        }

        // With reserve left, reload() is asked for every frame until it takes: the recoil clip of
        // the last shot holds it off, and once it has moved rounds this check returns early.
        if (currentammo > 0) return;
        if (ammo > 0) reload();
        else canfire = false;
    }

    // The view last asked for (0 the gun's models, 1 the scope): a switch starts only when it changes,
    // not every frame. Leaving the scene graph stops the pending switch, so it is asked again after.
    int viewAsked = -1;

    void AskView(bool scope)
    {
        int v = scope ? 1 : 0;
        if (v == viewAsked) return;
        viewAsked = v;
        StartCoroutine(ViewSwitch(!scope, scope));
    }

    public override void OnDisable() => viewAsked = -1;

    /// <summary>
    /// Shows either the gun's models or the scope, after a short wait.
    /// </summary>
    IEnumerator ViewSwitch(bool models, bool scope)
    {
        yield return new WaitForSeconds(0.05f);
        foreach (var g in GunMesh)
        {
            var r = g != null ? g.GetComponent<MeshRenderer>() : null;
            if (r != null) r.enabled = models;
        }
        if (Scope != null) Scope.SetActive(scope);
        // Passing true includes renderers on inactive children, so they are already right when
        // their objects are switched on.
        if (Hands != null)
            foreach (var r in Hands.GetComponentsInChildren<Renderer>(true)) r.enabled = models;
    }

    /// <summary>
    /// While reloading, new input is not taken and the earlier Is_Fire stands. Otherwise a caller
    /// that keeps passing true fires again as soon as the recoil clip ends.
    /// </summary>
    public void CheckFire(bool Is_FireInput)
    {
        if (!isreloading)
        {
            Is_Fire = Is_FireInput;
            if (Is_Fire) fire();
        }
        else if (Is_Fire) fire();
    }

    public void fire()
    {
        // Covers every clip on this Animation, so the ready and reload clips hold back a shot just
        // as the recoil does.
        if (AnimPlaying) return;
        // an empty, retracted or running gun does not shoot (and the magazine never goes below zero)
        if (!canfire || currentammo <= 0) return;
        // Stays false for DelayForShoot seconds, until OnShoot sets it; the camera shake is given
        // the same delay.
        Is_ReadyShoot = false;
        Invoke(OnShoot, DelayForShoot);
        if (muzzle != null)
            foreach (var ps in muzzle.GetComponentsInChildren<ParticleSystem>()) ps.Emit(1);
        if (rayfirer != null) rayfirer.gameObject.SendMessage("fire");
        CamShakeEffect.myScript?.OnFire(DelayForShoot);
        if (fireAudioSource != null)
        {
            if (fireSound != null) fireAudioSource.clip = fireSound;
            // A slight change of pitch keeps repeated shots from sounding identical; a random
            // value of 0.5 gives 1.03.
            fireAudioSource.pitch = 0.98f + runtime.cosmeticRandom.value * 0.1f;
            fireAudioSource.Play();
        }
        var fs = StateOf(fireAnim);
        if (fireAnim != null && anim != null)
        {
            // Speed belongs to the animation state, not the clip, so the clip has to be added
            // before there is a state to set it on.
            if (fs == null) { anim.AddClip(fireAnim, fireAnim.name); fs = anim[fireAnim.name]!; }
            fs.speed = fireAnimSpeed;
            anim.Play(fireAnim.name);
        }
        currentammo -= 1;
        StartCoroutine(EjectShell(shellejectdelay));
        HuntSound.Stop(m => m.Sound_BeforeFire);
        int theme = GameManager.myScript != null ? GameManager.myScript._selectedTheme : 1;
        // Themes count from 1 and the array from 0, so theme 2 takes echoSounds[1]. A theme
        // outside the array passes null.
        HuntSound.Echo(echoSounds != null && theme >= 1 && theme <= echoSounds.Length ? echoSounds[theme - 1] : null, Suppression);
        if (currentammo <= 0)
        {
            // The last round ends held fire and, 0.4 seconds later, leaves the scope and reloads.
            // Update may ask for the same reload; a call that arrives while a clip is playing does
            // nothing.
            Is_Fire = false;
            Invoke(reloadcalling, 0.4f);
        }
    }

    IEnumerator EjectShell(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (shell == null || shellPos == null) yield break;
        var s = Instantiate(shell, shellPos.position, shellPos.rotation);
        var rb = s.GetComponent<Rigidbody>();
        if (rb != null)
        {
            // The push and spin are given in the case's own axes and turned into world space, so
            // it leaves the same side of the gun whichever way the player faces.
            rb.AddForce(s.transform.TransformDirection(new Vector3(20f, 80f, 0f)));
            rb.AddTorque(s.transform.TransformDirection(new Vector3(35f, 45f, 0f)));
        }
    }

    public void reloadcalling()
    {
        var zs = ZoomSlider.myScript;
        if (zs != null)
        {
            // Setting the slider below 1 is what takes the gun out of the scope, since Update
            // derives aiming from its value.
            if (zs.MySlider != null) zs.MySlider.value = 0f;
            zs.Is_AtSlider = false;
        }
        Is_ZoomMode = false;
        reload();
    }

    public void reload()
    {
        if (AnimPlaying || !canreload) return;
        float L = reloadAnim != null ? reloadAnim.length : 0f;
        // The part already played is taken off both waits. For a 3 second clip at frame 0.25, done
        // is 0.75, so the reload state lasts 2.25 seconds and the magazine reappears after 0.75.
        // Without a clip both waits are zero.
        float done = L * frame;
        StartCoroutine(ReloadState(L - done));
        StartCoroutine(Magazine(L * 0.5f - done));
        if (myAudioSource != null && reloadSound != null)
        {
            myAudioSource.clip = reloadSound;
            myAudioSource.loop = false;
            myAudioSource.volume = 1f;
            myAudioSource.Play();
            myAudioSource.time = audioTime;
        }
        if (reloadAnim != null && anim != null)
        {
            if (anim[reloadAnim.name] == null) anim.AddClip(reloadAnim, reloadAnim.name);
            anim[reloadAnim.name]!.time = done;
            anim.Play(reloadAnim.name);
        }
        // The rounds change hands now, not when the clip ends, and never exceed the reserve:
        // wanting 20 with 7 left moves 7 and leaves 0.
        int moved = Math.Min(ammoToReload, ammo);
        ammoToReload = moved;
        ammo -= moved;
        currentammo += moved;
    }

    IEnumerator ReloadState(float wait)
    {
        isreloading = true;
        // With canaim off, Update lowers the gun out of the scope until the wait is over.
        canaim = false;
        yield return new WaitForSeconds(MathF.Max(0f, wait));
        isreloading = false;
        canaim = true;
    }

    IEnumerator Magazine(float wait)
    {
        if (clipShell != null) clipShell.gameObject.SetActive(false);
        // The wait is negative when a resumed reload is already past its halfway point; the
        // magazine then needs no further delay.
        yield return new WaitForSeconds(MathF.Max(0f, wait));
        if (clipShell != null) clipShell.gameObject.SetActive(true);
    }

    public void SetZoom(bool Is_ZoomState) => Is_ZoomMode = Is_ZoomState;
    public void OnShoot() => Is_ReadyShoot = true;
    /// <summary>
    /// Only raises the flag; Update does the moving, and the gun stays away until doNormal.
    /// </summary>
    public void doRetract() => retract = true;

    public void doNormal()
    {
        retract = false;
        onstart();
    }
}
