namespace Saurian.Game;

/// <summary>
/// Shot resolution: one ray from the main camera straight ahead, classified by the tag of the collider
/// it hits into damage, kill announcement and kill count. Also names the creature under the cross-hair.
/// </summary>
// The game's own lower-case type name, kept as its scenes know it.
#pragma warning disable CS8981
public class raycastfire : Behaviour
#pragma warning restore CS8981
{
    [ThreadStatic] public static raycastfire myscript;
    static raycastfire() => RuntimeStatics.Register(() => { myscript = null!; });

    public const float RayLength = 1000f;

    public LayerMask mask;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public GameObject _bullet;
    public GameObject Bullet_Pos;
    public GameObject impactnormal;
    public GameObject BloodPart;
    public GameObject[] Disable_Obj = Array.Empty<GameObject>();
    public string Shot_Name = "";
    public GameObject decal;
    public GameObject Bullet;
    public GameObject BloodEffect;
    public RaycastHit hit;
    public bool Is_Target;
    public bool Is_BulletFollow;
    public GameObject m_Bullet;
    public GameObject m_Pos;
    public Vector3 Temp;

    public override void Start()
    {
        myscript = this;
        MyGamePrefs.Count_BodyShot = 0;
        MyGamePrefs.Count_HeadShot = 0;
    }

    bool Cast(out RaycastHit h)
    {
        h = default;
        var cam = Camera.main;
        if (cam == null) return false;
        return Physics.Raycast(cam.transform.position, cam.transform.forward, out h, RayLength);
    }

    public override void Update()
    {
        var pa = PlayAreaManager._instance;
        if (pa == null) return;
        if (!Cast(out var h)) { pa.Disable_HitProps(); return; }
        if (!HitTable.TryGet(h.collider.tag, out var row)) { pa.Disable_HitProps(); return; }
        if (row.Species == Species.Ptera)
        {
            var p = h.collider.GetComponentInParent<Ptera_Controller>();
            if (p == null) { pa.Disable_HitProps(); return; }
            if (pa.DisplayName != null) pa.DisplayName.text = SpeciesAimName(row);
            pa.Show_HealthBar(p.mf_PteraHeath / 100);
            return;
        }
        if (row.Human)
        {
            var e = h.collider.GetComponentInParent<EnemyDetails>();
            if (e == null) { pa.Disable_HitProps(); return; }
            if (pa.DisplayName != null) pa.DisplayName.text = PoacherAimName();
            pa.Show_HealthBar(e.Is_Dead ? 0f : (float)e.Enemy_Helath / HumanTable.PoacherHealth);
            return;
        }
        var d = h.collider.GetComponentInParent<Dinos_Controller>();
        if (d == null) { pa.Disable_HitProps(); return; }
        if (pa.DisplayName != null) pa.DisplayName.text = SpeciesAimName(row);
        pa.Show_HealthBar(d.mf_Health / 100f);
    }

    // the bracketed name is made again only when the language's text changes: this runs every frame
    string? poacherText, poacherAim;

    // per species: the table's key, the language's name last seen and its bracketed form
    string[]? speciesKeys;
    readonly string?[] speciesText = new string?[Species.Count], speciesAim = new string?[Species.Count];

    /// <summary>The aimed creature's bracketed name in the player's language; in English (or without a table) the hit table's own.</summary>
    public string SpeciesAimName(in HitTable.Row row)
    {
        int s = row.Species;
        var h = LanguageHandler.Instance;
        if ((uint)s >= (uint)speciesAim.Length || h == null || h.currentLanguageIndex == 0) return row.Name;
        if (speciesKeys == null)
        {
            speciesKeys = new string[Species.Count];
            for (int i = 0; i < speciesKeys.Length; i++) speciesKeys[i] = Saurian.Game.Localisation.ObserverTextKeys.SpeciesName(SpeciesTable.Of(i).Prefix);
        }
        string t = h.GetCurrentLanguageText(speciesKeys[s]);
        if (string.IsNullOrEmpty(t)) return row.Name;
        if (!ReferenceEquals(t, speciesText[s]) || speciesAim[s] == null)
        {
            speciesText[s] = t;
            speciesAim[s] = "[" + t + "]";
        }
        return speciesAim[s]!;
    }

    /// <summary>"[Poacher]" in the player's language, as a creature's name shows.</summary>
    public string PoacherAimName()
    {
        string t = LanguageHandler.Instance?.GetCurrentLanguageText(Saurian.Game.Localisation.ObserverTextKeys.HudPoacher) ?? "";
        if (string.IsNullOrEmpty(t)) t = HumanTable.PoacherName;
        if (!ReferenceEquals(t, poacherText) || poacherAim == null)
        {
            poacherText = t;
            poacherAim = "[" + t + "]";
        }
        return poacherAim;
    }

    public void fire()
    {
        for (int i = 0; i < projectilecount; i++) firebullet();
    }

    void Alert() => Level_Info._instance?.CheckBehaviour();

    public void firebullet()
    {
        if (!Cast(out hit))
        {
            Alert();
            LogShot(ShotLog.NoSpecies, ShotZone.Miss, float.NaN, 0);
            return;
        }
        var info = Level_Info._instance;
        if (info != null && !info.Is_AlertDinos) Alert();
        var tag = hit.collider.tag;
        if (tag == "Untagged")
        {
            Alert();
            if (impactnormal != null)
            {
                decal = Instantiate(impactnormal, hit.point, Quat.FromToRotation(Vector3.UnitY, hit.normal));
                decal.SetActive(true);
                decal.transform.localScale = new Vector3(10f, 10f, 10f);
                decal.transform.SetParent(hit.collider.transform, true);
                decal.name = "BulletShot";
            }
            ShowImpact(hit);
            LogShot(ShotLog.NoSpecies, ShotZone.Miss, RangeOf(hit), 0);
            return;
        }
        if (!HitTable.TryGet(tag, out var row)) { LogShot(ShotLog.NoSpecies, ShotZone.Miss, RangeOf(hit), 0); return; }
        var zone = ZoneOf(tag);
        if (row.Human)
        {
            PoacherCamp.Shot(this, hit, row);
            // a poacher down earns no coins of his own
            LogShot(ShotLog.Poacher, zone, RangeOf(hit), 0);
            return;
        }

        var dino = row.Species == Species.Ptera ? null : hit.collider.GetComponentInParent<Dinos_Controller>();
        var ptera = row.Species == Species.Ptera ? hit.collider.GetComponentInParent<Ptera_Controller>() : null;
        if (dino == null && ptera == null) { LogShot(ShotLog.NoSpecies, ShotZone.Miss, RangeOf(hit), 0); return; }

        if (BloodPart != null)
        {
            BloodEffect = Instantiate(BloodPart, hit.point, Quat.FromToRotation(Vector3.UnitY, hit.normal));
            BloodEffect.SetActive(true);
        }
        ShowWound(hit);

        // a body already down stays in place for 3 s; hitting it again reports nothing
        if ((dino != null && dino.IsDead) || (ptera != null && ptera.m_CurrentPteraState == Ptera_Controller.PteraState.Dead))
        {
            LogShot(row.Species, zone, RangeOf(hit), 0);
            return;
        }

        int count = info != null ? info.GetCount(row.Species) : 0;
        if (count >= 1) Is_Target = true;
        else
        {
            info?.SetCount(row.Species, 0);
            Is_Target = false;
        }

        // the kill camera decides before the damage lands, so a body-shot fall can wait for the bullet
        var killCam = KillCam.myScript;
        bool willKill = ptera != null ? ptera.mf_PteraHeath <= 101 : dino!.mf_Health - row.Damage <= 0f; // the guard above left one of the two
        Is_BulletFollow = killCam != null && killCam.WantsFlight(willKill, Is_Target && info != null && info.mi_TotalTargets <= 1);

        bool killed;
        if (ptera != null)
        {
            ptera.Check_Health(101);
            killed = ptera.mf_PteraHeath <= 0;
        }
        else
        {
            // not a ptera, so the guard above left a dino
            dino!.ApplyDamage(row.Damage, 0);
            killed = dino.mf_Health <= 0f;
        }
        ReportHit(tag, row, killed, hit);
        // the coins the result screen pays for this kill (a wound earns nothing)
        LogShot(row.Species, zone, RangeOf(hit), killed ? (row.HeadShot ? UI_Handler.HeadShotCoins : UI_Handler.BodyShotCoins) : 0);
        if (!killed) return;

        info?.SetCount(row.Species, (info?.GetCount(row.Species) ?? 0) - 1);
        Shot_Name = row.HeadShot ? "HeadShot" : "BodyShot";
        PlayAreaManager._instance?.Show_ShotProp();
        if (row.HeadShot) MyGamePrefs.Count_HeadShot++;
        else MyGamePrefs.Count_BodyShot++;
        // every species dies with its own voice, from where it falls
        // the guard above left one of the two
        HuntSound.Voice(dino != null ? dino.transform : ptera!.transform, CreatureVoice.Kind.Death);
        if (Is_BulletFollow) killCam?.Launch(this, row.Species);
    }

    static void LogShot(int species, ShotZone zone, float metres, int coins) => ShotLog.myScript?.Record(species, zone, metres, coins);

    /// <summary>The zone struck, by the collider's tag (a carnotaur's head is a head, though it pays as the body).</summary>
    public static ShotZone ZoneOf(string tag) => tag.EndsWith("_Head", StringComparison.Ordinal) ? ShotZone.Head : ShotZone.Body;

    // --- what the player sees of a shot's arrival --------------------------------------------

    /// <summary>The puff a miss raises on scenery, by the surface it struck.</summary>
    public GameObject lastImpact;

    static float RangeOf(RaycastHit h)
    {
        var cam = Camera.main;
        return cam != null ? Vector3.Distance(cam.transform.position, h.point) : h.distance;
    }

    static float PixelSize(RaycastHit h)
    {
        var cam = Camera.main;
        return ShotImpact.MetresPerPixel(RangeOf(h), cam != null ? cam.fieldOfView : 60f);
    }

    void ShowImpact(RaycastHit h)
    {
        int theme = GameManager.myScript != null ? GameManager.myScript._selectedTheme : 1;
        lastImpact = ShotImpact.Puff(ShotImpact.SurfaceOf(h.collider.transform, theme), h.point, h.normal, PixelSize(h));
    }

    void ShowWound(RaycastHit h)
    {
        float px = PixelSize(h);
        ShotImpact.BloodSpray(h.point, h.normal, px);
        ShotImpact.Wound(h.collider.transform, h.point, px);
    }

    /// <summary>Marker on the reticle for every hit; a kill adds its range and the coins it pays.</summary>
    void ReportHit(string tag, HitTable.Row row, bool killed, RaycastHit h)
    {
        var fb = HitFeedback.myScript;
        if (fb == null) return;
        fb.ShowMarker(ShotImpact.MarkerFor(tag, killed));
        if (killed) fb.ShowDetail(RangeOf(h), row.HeadShot ? UI_Handler.HeadShotCoins : UI_Handler.BodyShotCoins);
    }

    public void Disable_GunControll()
    {
        var cc = Camera.main != null ? Camera.main.GetComponent<CameraController>() : null;
        if (cc != null) cc.enabled = false;
    }

    public void Enable_GunControll()
    {
        var cc = Camera.main != null ? Camera.main.GetComponent<CameraController>() : null;
        if (cc != null) cc.enabled = true;
    }

    public void Call_BulletFollow()
    {
        if (m_Bullet == null || m_Pos == null) return;
        Instantiate(m_Bullet, m_Pos.transform.position, m_Bullet.transform.rotation);
        Temp = hit.point;
    }

    public void DisableGun()
    {
        foreach (var o in Disable_Obj) if (o != null) o.SetActive(false);
        if (Bullet != null && Bullet_Pos != null)
            Bullet.transform.position = Vec3.MoveTowards(Bullet_Pos.transform.position, hit.point, 10f * Time.deltaTime);
        // the chase camera belongs to the bullet-follow layer; reach it by name so guns work without it
        foreach (var c in gameObject.components)
            if (c is Behaviour b && c.GetType().Name == "BulletCamera") b.enabled = true;
    }
}
