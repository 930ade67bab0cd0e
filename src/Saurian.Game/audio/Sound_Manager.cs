namespace Saurian.Game;

/// <summary>
/// The audio manager: one per run, kept across scene loads, holding a sound object per named sound.
/// Playing a sound means playing the audio source on that object.
/// </summary>
public class Sound_Manager : Behaviour
{
    [ThreadStatic] public static Sound_Manager? _instance;
    static Sound_Manager() => RuntimeStatics.Register(() => { _instance = null; });

    public GameObject Sound_Menu, Sound_LevelSel, Sound_LeveFail, Sound_Levelcomplete, Sound_Button, Sound_Win,
        gunsel, Sound_GunUpgrade, Sound_Forest, Sound_Desert, Sound_BeforeFire, Sound_AfterFire, Sound_DinoAttack,
        Sound_DinoWalkGrass, Sound_DinoWalkMud, Sound_VehicleMovement, Sound_Brake, Sound_Carnotaurus, Sound_Para,
        Sound_Steg, Sound_Tric, Sound_tirano, Sound_Zoom, Sound_DinoHurt;

    public override void Awake()
    {
        // a manager arriving with a later scene is a duplicate: the first one keeps playing
        if (_instance != null && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        // the stored slider levels hold from the first scene on, settings panel open or not
        SoundLevels.Apply(runtime.audio,
            PlayerPrefs.HasKey(MyGamePrefs.SoundValue) ? PlayerPrefs.GetFloat(MyGamePrefs.SoundValue) : 1f,
            PlayerPrefs.HasKey(MyGamePrefs.MusicValue) ? PlayerPrefs.GetFloat(MyGamePrefs.MusicValue) : 1f);
    }

    public override void Start()
    {
        if (_instance == null) _instance = this;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Stops every sound but the button click, in the fixed order.</summary>
    public void Stop_AllSounds()
    {
        foreach (var o in StopOrder()) Stop(o);
    }

    internal IEnumerable<GameObject> StopOrder()
    {
        yield return Sound_Menu; yield return gunsel; yield return Sound_LevelSel; yield return Sound_LeveFail;
        yield return Sound_Levelcomplete; yield return Sound_Forest; yield return Sound_Desert; yield return Sound_GunUpgrade;
        yield return Sound_BeforeFire; yield return Sound_AfterFire; yield return Sound_Win; yield return Sound_DinoAttack;
        yield return Sound_DinoWalkGrass; yield return Sound_DinoWalkMud; yield return Sound_VehicleMovement; yield return Sound_Brake;
        yield return Sound_Carnotaurus; yield return Sound_Para; yield return Sound_Steg; yield return Sound_Tric;
        yield return Sound_tirano; yield return Sound_Zoom; yield return Sound_DinoHurt;
    }

    /// <summary>A sound object by its field name; null for an unknown name.</summary>
    public GameObject? ObjectNamed(string? field)
        => field != null && typeof(Sound_Manager).GetField(field) is { } f && f.FieldType == typeof(GameObject) ? (GameObject?)f.GetValue(this) : null;

    public static AudioSource? Source(GameObject? soundObject) => soundObject != null ? soundObject.GetComponent<AudioSource>() : null;

    /// <summary>
    /// Plays a sound object from its authored volume and pitch: a caller that lowered it for one
    /// play (the fighting roar, the engine winding down) does not leave it lowered for the next.
    /// </summary>
    public static void Play(GameObject? soundObject)
    {
        var s = Source(soundObject);
        if (s == null) return;
        Restore(soundObject, s);
        s.Play();
    }

    /// <summary>Stops the object's own source and every positioned copy of it.</summary>
    public static void Stop(GameObject? soundObject)
    {
        Source(soundObject)?.Stop();
        soundObject?.GetComponent<SoundPool>()?.StopAll();
    }

    internal static void Restore(GameObject? soundObject, AudioSource s)
    {
        if (soundObject != null && AuthoredVolume.TryGetValue(soundObject.name, out float v)) s.volume = v;
        s.pitch = 1f;
    }

    /// <summary>The mix group of a sound object: the Sound slider levels all but music, the Music slider the music and jingles.</summary>
    public static AudioCategory CategoryOf(string field) => field switch
    {
        "Sound_Menu" or "Sound_LevelSel" or "gunsel" or "Sound_LeveFail" or "Sound_Levelcomplete" or "Sound_Win" => AudioCategory.Music,
        "Sound_Button" or "Sound_GunUpgrade" => AudioCategory.Interface,
        "Sound_Forest" or "Sound_Desert" => AudioCategory.Ambience,
        "Sound_DinoAttack" or "Sound_Carnotaurus" or "Sound_Para" or "Sound_Steg" or "Sound_Tric" or "Sound_tirano" or "Sound_DinoHurt" => AudioCategory.Voices,
        _ => AudioCategory.Effects,
    };

    /// <summary>Sounds that come from a place in the world, with how many may sound at once and how far they carry.</summary>
    internal static readonly Dictionary<string, (int voices, float near, float far)> Placed = new()
    {
        ["Sound_DinoAttack"] = (4, 12f, 900f), ["Sound_Carnotaurus"] = (3, 12f, 900f), ["Sound_Para"] = (3, 12f, 900f),
        ["Sound_Steg"] = (3, 12f, 900f), ["Sound_Tric"] = (3, 12f, 900f), ["Sound_tirano"] = (3, 15f, 1200f),
        ["Sound_DinoHurt"] = (4, 10f, 700f), ["Sound_DinoWalkGrass"] = (6, 6f, 250f), ["Sound_DinoWalkMud"] = (4, 6f, 250f),
        // the ambience beds' birds and gusts
        ["Sound_Forest"] = (3, 25f, 600f), ["Sound_Desert"] = (3, 25f, 600f),
    };

    public static void SetVolume(GameObject? soundObject, float volume)
    {
        var s = Source(soundObject);
        if (s != null) s.volume = volume;
    }

    /// <summary>Plays a sound of the running manager, if there is one.</summary>
    public static void PlayIfPresent(Func<Sound_Manager, GameObject> pick)
    {
        if (_instance != null) Play(pick(_instance));
    }

    /// <summary>Field names with their authored volumes; loops come from the synthesiser.</summary>
    internal static readonly (string field, float volume)[] Authored =
    {
        ("Sound_Menu", 0.55f), ("Sound_LevelSel", 0.5f), ("Sound_LeveFail", 0.8f), ("Sound_Levelcomplete", 0.8f),
        ("Sound_Button", 0.7f), ("Sound_Win", 0.85f), ("gunsel", 0.5f), ("Sound_GunUpgrade", 0.7f),
        ("Sound_Forest", 0.5f), ("Sound_Desert", 0.5f), ("Sound_BeforeFire", 0.8f), ("Sound_AfterFire", 0.9f),
        ("Sound_DinoAttack", 0.9f), ("Sound_DinoWalkGrass", 0.6f), ("Sound_DinoWalkMud", 0.6f), ("Sound_VehicleMovement", 0.55f),
        ("Sound_Brake", 0.7f), ("Sound_Carnotaurus", 0.9f), ("Sound_Para", 0.8f), ("Sound_Steg", 0.8f),
        ("Sound_Tric", 0.8f), ("Sound_tirano", 0.9f), ("Sound_Zoom", 0.6f), ("Sound_DinoHurt", 0.8f),
    };

    static readonly Dictionary<string, float> AuthoredVolume = Authored.ToDictionary(a => a.field, a => a.volume);

    /// <summary>Builds the manager with its 24 sound objects. Every scene that wants sound adds one; duplicates retire themselves.</summary>
    public static GameObject Create(Func<string, AudioClip> clipFor, Func<string, bool> isLoop, Func<string, AudioClip[]?>? spotsFor = null, Func<string, AudioClip[]?>? takesFor = null)
    {
        var root = new GameObject("Sound_Manager");
        var mgr = root.AddComponent<Sound_Manager>();
        foreach (var (field, volume) in Authored)
        {
            var go = new GameObject(field);
            go.transform.SetParent(root.transform, false);
            var src = go.AddComponent<AudioSource>();
            src.clip = clipFor(field);
            src.loop = isLoop(field);
            src.volume = volume;
            src.playOnAwake = false;
            src.category = CategoryOf(field);
            if (Placed.TryGetValue(field, out var place))
            {
                var pool = go.AddComponent<SoundPool>();
                pool.Size = place.voices;
                pool.MinDistance = place.near;
                pool.MaxDistance = place.far;
                pool.Takes = takesFor?.Invoke(field) ?? Array.Empty<AudioClip>();
            }
            var spots = spotsFor?.Invoke(field);
            if (spots != null && spots.Length > 0) go.AddComponent<AmbienceSpots>().Clips = spots;
            typeof(Sound_Manager).GetField(field)!.SetValue(mgr, go);
        }
        return root;
    }
}
