namespace Saurian.Game;

/// <summary>
/// What every creature's body controller shares: the settings the creature viewer reads and writes
/// (<see cref="infos"/>, <see cref="AI"/>, <see cref="BodySkin"/>, <see cref="EyesSkin"/>, <see cref="LodLevel"/>,
/// <see cref="scale"/>), the parts it takes when it wakes, and the small steps every body repeats:
/// asking the animator which named state plays, counting clip frames, finding the ground.
/// </summary>
public abstract class BodyController : Behaviour
{
    /// <summary>The models are built at life size; a <see cref="scale"/> of this much shows them at that size.</summary>
    public const float LifeScale = 0.25f;
    /// <summary>The ground's physics layer, the only one the ground ray sees.</summary>
    public const int GroundMask = 1 << 8;
    const float ReprobeHeight = 100f;

    public Texture2D?[] skin = Array.Empty<Texture2D?>();
    public Texture2D?[] eyes = Array.Empty<Texture2D?>();
    public bool reset;
    public bool soundplayed;
    public bool onwater;
    public bool isdead;
    public Animator? anim;
    public AudioSource? source;
    public MeshRenderer[] rend = Array.Empty<MeshRenderer>();
    public CreatureLods? lods;
    public Rigidbody? rg;
    public float Health = 100f;
    public float scale = LifeScale;
    public int BodySkin;
    public int EyesSkin;
    public int LodLevel = -1;
    public string infos = "";
    public bool AI;

    /// <summary>Prefix of this model's animator state names ("Rap", "Anky").</summary>
    public abstract string prefix { get; }

    /// <summary>Local scale that shows the model at <see cref="scale"/>.</summary>
    protected Vector3 ModelScale => Vector3.One * (MathF.Max(0.001f, scale) / LifeScale);

    /// <summary>Takes the parts of its own object and children, as the body wakes.</summary>
    protected void TakeParts()
    {
        source = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        lods = GetComponent<CreatureLods>();
        rg = GetComponent<Rigidbody>();
        rend = GetComponentsInChildren<MeshRenderer>(true);
    }

    // --- the animator's states ----------------------------------------------------------------

    readonly Dictionary<string, string> fullNames = new();

    string Full(string state)
    {
        if (!fullNames.TryGetValue(state, out var f)) fullNames[state] = f = prefix + "|" + state;
        return f;
    }

    /// <summary>Every state name this body has asked its animator about so far, in full ("Rap|Walk").</summary>
    public IReadOnlyCollection<string> statesAsked => fullNames.Values;

    /// <summary>The current state is one of the names.</summary>
    // spans, not arrays: these run every frame for every creature and must not allocate
    protected bool Current(params ReadOnlySpan<string> states)
    {
        if (anim == null) return false;
        var info = anim.GetCurrentAnimatorStateInfo(0);
        foreach (var s in states) if (info.IsName(Full(s))) return true;
        return false;
    }

    /// <summary>The state being blended into is one of the names.</summary>
    protected bool Next(params ReadOnlySpan<string> states)
    {
        if (anim == null) return false;
        var info = anim.GetNextAnimatorStateInfo(0);
        foreach (var s in states) if (info.IsName(Full(s))) return true;
        return false;
    }

    /// <summary>The current state or the one being blended into is one of the names.</summary>
    protected bool In(params ReadOnlySpan<string> states) => Current(states) || Next(states);

    protected float NormalizedTime => anim != null ? anim.GetCurrentAnimatorStateInfo(0).normalizedTime : 0f;
    protected float PlaybackSpeed => anim != null ? anim.speed : 1f;

    /// <summary>Frame 0…30 of the current clip; 0 for the whole of a blend, so no cue fires while one runs.</summary>
    protected int ClipFrame()
    {
        if (anim == null) return 0;
        if (anim.IsInTransition(0) && anim.GetAnimatorTransitionInfo(0).normalizedTime != 0f) return 0;
        float t = NormalizedTime;
        float frac = t - MathF.Floor(t);
        return Mathf.RoundToInt(frac * 30f);
    }

    // --- water --------------------------------------------------------------------------------

    /// <summary>Animator bool a driven animator swims on, mirroring <see cref="onwater"/>; animators without it are left alone.</summary>
    public const string WaterParam = "Onwater";

    /// <summary>Height of the water's surface (the top of the water trigger) while <see cref="onwater"/> is set.</summary>
    public float waterSurface;

    // the body's head and trunk colliders meet the water one by one: it is out only when the last has left
    int waterContacts;

    static bool IsWater(Collider other) => other != null && other.gameObject.name == "Water";

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsWater(other)) return;
        waterContacts++;
        Water(other, true);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!IsWater(other)) return;
        if (waterContacts == 0) waterContacts = 1;
        Water(other, true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsWater(other)) return;
        if (waterContacts > 0) waterContacts--;
        if (waterContacts == 0) Water(other, false);
    }

    void Water(Collider other, bool inside)
    {
        if (inside) waterSurface = other.bounds.max.Y;
        if (anim != null)
        {
            anim.speed = inside ? 0.75f : 1f;
            if (Swims(anim)) anim.SetBool(WaterParam, inside);
        }
        onwater = inside;
    }

    AnimatorController? paramsChecked;
    bool waterParam, drivenParams;

    void CheckParams(Animator a)
    {
        var c = a.runtimeAnimatorController;
        if (ReferenceEquals(c, paramsChecked)) return;
        paramsChecked = c;
        waterParam = drivenParams = false;
        if (c == null) return;
        for (int i = 0; i < c.parameters.Count; i++)
        {
            var n = c.parameters[i].name;
            if (n == WaterParam) waterParam = true;
            if (n == "State") drivenParams = true;
        }
    }

    bool Swims(Animator a)
    {
        CheckParams(a);
        return waterParam;
    }

    /// <summary>
    /// Whether the animator is one the body drives by its own "State"/"Idle"/"Onground" parameters; a hunt's
    /// animator plays the level's states by "AnimCount" instead and has none of them.
    /// </summary>
    protected bool DrivenAnimator(Animator a)
    {
        CheckParams(a);
        return drivenParams;
    }

    // --- late work shared by the bodies -------------------------------------------------------

    /// <summary>The ground under the body: a ray from one unit above it, straight down its own axis, on the ground layer.</summary>
    protected bool GroundHit(out RaycastHit hit)
    {
        var up = transform.up;
        if (Physics.Raycast(transform.position + up, -up, out hit, float.PositiveInfinity, GroundMask)) return true;
        // a fast fall can carry the body more than a unit into the ground, where that ray no longer
        // finds it: look again from high above so it is brought back up
        return Physics.Raycast(transform.position + up * ReprobeHeight, -up, out hit, float.PositiveInfinity, GroundMask);
    }

    /// <summary>Orientation facing along (body right × ground normal) with the normal as up: the body laid onto the slope.</summary>
    protected Quaternion SlopeRotation(Vector3 normal)
    {
        var fwd = Vector3.Cross(transform.right, normal);
        return fwd.LengthSquared() < 1e-8f ? transform.rotation : Quat.LookRotation(fwd, normal);
    }

    /// <summary>Upright, keeping the current heading.</summary>
    protected Quaternion UprightRotation()
    {
        var f = transform.forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-8f ? transform.rotation : Quat.LookRotation(f, Vector3.UnitY);
    }

    /// <summary>Signed pitch and roll of the body, degrees in −180…180.</summary>
    protected (float pitch, float roll) Tilt()
    {
        var e = transform.eulerAngles;
        return (Mathf.DeltaAngle(0f, e.X), Mathf.DeltaAngle(0f, e.Z));
    }

    /// <summary>
    /// Tipped past <paramref name="limit"/> degrees, the body slides down off the slope and steers away from
    /// it; returns the steering <paramref name="ang"/> eased toward that turn at <paramref name="steerRate"/>.
    /// </summary>
    protected float SlideOffSteepGround(float limit, float ang, float steerRate)
    {
        var (pitch, roll) = Tilt();
        if (MathF.Abs(pitch) <= limit && MathF.Abs(roll) <= limit) return ang;
        float dt = Time.deltaTime;
        float side = dt * (Mathf.DeltaAngle(roll, 0f) / 5f);
        float ahead = dt * (Mathf.DeltaAngle(pitch, 0f) / -5f);
        transform.Translate(side, 0f, ahead);
        return Toward(ang, side > 0f ? 2f : -2f, steerRate);
    }

    /// <summary>Kinematic in the given states, else physics; either way at rest and upright.</summary>
    protected void SetBody(bool kinematic)
    {
        if (rg == null) return;
        rg.isKinematic = kinematic;
        rg.velocity = Vector3.Zero;
        rg.angularVelocity = Vector3.Zero;
        rg.freezeRotation = true;
    }

    int shownSkin = int.MinValue, shownEyes = int.MinValue;
    Texture2D?[]? shownSkins, shownEyeSet;
    readonly Dictionary<MeshRenderer, Material> ownMaterials = new();

    /// <summary>
    /// Shows the chosen body and eye textures and level of detail, and counts the triangles on show.
    /// Each creature paints its own copy of the material, so one creature's skin leaves the others alone.
    /// </summary>
    protected void ApplyLook()
    {
        lods?.ForceLOD(LodLevel);
        int tris = 0;
        bool lookChanged = shownSkin != BodySkin || shownEyes != EyesSkin || !ReferenceEquals(shownSkins, skin) || !ReferenceEquals(shownEyeSet, eyes);
        foreach (var r in rend)
        {
            if (r == null) continue;
            if (r.enabled && r.gameObject.activeInHierarchy && r.mesh != null) tris += r.mesh.triangleCount;
            if (!lookChanged) continue;
            bool eyePart = CreatureLods.IsEyePart(r);
            var tex = eyePart ? Pick(eyes, EyesSkin) : Pick(skin, BodySkin);
            if (!ownMaterials.TryGetValue(r, out var m))
            {
                if (tex == null && r.sharedMaterial?.mainTexture == null) continue;
                m = new Material(r.sharedMaterial ?? new Material(Color.white)) { name = (r.sharedMaterial?.name ?? "") + " (own)" };
                ownMaterials[r] = m;
                r.sharedMaterial = m;
            }
            m.mainTexture = tex;
        }
        shownSkin = BodySkin;
        shownEyes = EyesSkin;
        shownSkins = skin;
        shownEyeSet = eyes;
        // a new string only when the count changes: this runs every frame for every creature
        if (tris != shownTris) { shownTris = tris; infos = tris + " triangles"; }
    }

    int shownTris = -1;

    /// <summary>A texture out of range reads as none, the model's own colours.</summary>
    static Texture2D? Pick(Texture2D?[] set, int i) => set != null && i >= 0 && i < set.Length ? set[i] : null;

    // --- small helpers ------------------------------------------------------------------------

    protected static float Toward(float v, float target, float k) => Mathf.Lerp(v, target, k);

    /// <summary>Off a cue frame the next cue may sound again; on one, the cue already played stands.</summary>
    protected void KeepCue(int frame, int[] cueFrames)
    {
        if (Array.IndexOf(cueFrames, frame) < 0) soundplayed = false;
    }

    /// <summary>The target behaviour on the same creature, if one moves it.</summary>
    protected Dinos_Controller? behaviour;

    /// <summary>
    /// A hunted creature's target behaviour already carries it over the ground at the level's speeds;
    /// adding the body's own travel on top would make it overrun its waypoints and outpace its clips.
    /// </summary>
    protected bool TravelOwnedByBehaviour => AI && behaviour != null && behaviour.enabled && !behaviour.IsDead;

    float lastYaw = float.NaN;

    /// <summary>
    /// While the behaviour turns the body, the steering is read from how far it turned this frame, so
    /// the spine, neck and tail lean into the turn as they do under the keys.
    /// </summary>
    protected float SteeringFromTurn(float ang)
    {
        float yaw = transform.eulerAngles.Y;
        float turned = float.IsNaN(lastYaw) ? 0f : Mathf.DeltaAngle(lastYaw, yaw);
        lastYaw = yaw;
        return Toward(ang, Mathf.Clamp(turned, -2f, 2f), 0.1f);
    }
}
