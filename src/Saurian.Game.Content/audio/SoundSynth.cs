using Saurian.Engine;

namespace Saurian.Game.Content.Audio;

/// <summary>
/// Every clip of the game, made in code: mono PCM at 22050 Hz, peak about 0.9.
/// Each clip is built once per run and then shared; callers must not write into its samples.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = Dsp.Rate;

    /// <summary>The audio manager's sound objects, in the order it stops them, then the click.</summary>
    public static readonly IReadOnlyList<string> FieldNames =
    [
        "Sound_Menu", "gunsel", "Sound_LevelSel", "Sound_LeveFail", "Sound_Levelcomplete",
        "Sound_Forest", "Sound_Desert", "Sound_GunUpgrade", "Sound_BeforeFire", "Sound_AfterFire",
        "Sound_Win", "Sound_DinoAttack", "Sound_DinoWalkGrass", "Sound_DinoWalkMud",
        "Sound_VehicleMovement", "Sound_Brake", "Sound_Carnotaurus", "Sound_Para", "Sound_Steg",
        "Sound_Tric", "Sound_tirano", "Sound_Zoom", "Sound_DinoHurt", "Sound_Button",
    ];

    private static readonly Dictionary<string, string> KindByField = new()
    {
        ["Sound_Menu"] = "menu_music",
        ["Sound_LevelSel"] = "level_select_music",
        ["gunsel"] = "gun_select_music",
        ["Sound_LeveFail"] = "level_fail_jingle",
        ["Sound_Levelcomplete"] = "level_complete_jingle",
        ["Sound_Win"] = "win_sting",
        ["Sound_Button"] = "button_click",
        ["Sound_GunUpgrade"] = "gun_browse",
        ["Sound_Forest"] = "forest_ambience",
        ["Sound_Desert"] = "desert_ambience",
        ["Sound_BeforeFire"] = "gun_draw",
        ["Sound_AfterFire"] = "shot_echo",
        ["Sound_DinoAttack"] = "roar_attack",
        ["Sound_DinoWalkGrass"] = "footsteps_grass",
        ["Sound_DinoWalkMud"] = "footsteps_mud",
        ["Sound_VehicleMovement"] = "vehicle_engine",
        ["Sound_Brake"] = "brake_squeal",
        ["Sound_Carnotaurus"] = "roar_carnotaurus",
        ["Sound_Para"] = "call_parasaur",
        ["Sound_Steg"] = "bellow_stegosaur",
        ["Sound_Tric"] = "bellow_triceratops",
        ["Sound_tirano"] = "roar_tyrannosaur",
        ["Sound_Zoom"] = "scope_zoom",
        ["Sound_DinoHurt"] = "hurt_cry",
    };

    // Music, ambience and the engine are meant to be played with the source's loop flag set.
    private static readonly HashSet<string> LoopFields =
    [
        "Sound_Menu", "Sound_LevelSel", "gunsel", "Sound_Forest", "Sound_Desert", "Sound_VehicleMovement",
    ];

    private static readonly Dictionary<string, AudioClip> Cache = new();
    private static readonly object CacheLock = new();

    /// <summary>The clip for a sound object of the audio manager; an unknown name gets a soft click.</summary>
    public static AudioClip ForSoundObject(string fieldName) => Cached(KindFor(fieldName));

    /// <summary>Whether the sound object's source should loop its clip.</summary>
    public static bool IsLoop(string fieldName) => fieldName != null && LoopFields.Contains(fieldName);

    /// <summary>Builds the clip of a sound object afresh, bypassing the cache.</summary>
    internal static AudioClip BuildUncached(string fieldName)
    {
        string kind = KindFor(fieldName);
        return new AudioClip(kind, Builders[kind](), SampleRate, 1);
    }

    private static string KindFor(string fieldName)
        => fieldName != null && KindByField.TryGetValue(fieldName, out var kind) ? kind : "soft_click";

    private static AudioClip Cached(string kind)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(kind, out var clip)) return clip;
            clip = new AudioClip(kind, Builders[kind](), SampleRate, 1);
            Cache[kind] = clip;
            return clip;
        }
    }

    // The roar specs live in another part of the class: the builders read them when a sound is
    // first made, after every static field is set.
    private static readonly Dictionary<string, Func<float[]>> Builders = new()
    {
        ["menu_music"] = BuildMenuMusic,
        ["level_select_music"] = BuildLevelSelectMusic,
        ["gun_select_music"] = BuildGunSelectMusic,
        ["level_fail_jingle"] = BuildLevelFail,
        ["level_complete_jingle"] = BuildLevelComplete,
        ["win_sting"] = BuildWinSting,
        ["button_click"] = BuildButtonClick,
        ["soft_click"] = BuildSoftClick,
        ["gun_browse"] = BuildGunBrowse,
        ["forest_ambience"] = BuildForest,
        ["desert_ambience"] = BuildDesert,
        ["gun_draw"] = BuildGunDraw,
        ["rifle_shot"] = BuildRifleShot,
        ["rifle_reload"] = BuildRifleReload,
        ["shot_echo"] = BuildShotEcho,
        ["roar_attack"] = () => BuildRoar(AttackSpec!),
        ["roar_carnotaurus"] = () => BuildRoar(CarnotaurusSpec!),
        ["roar_tyrannosaur"] = () => BuildRoar(TyrannosaurSpec!),
        ["call_parasaur"] = () => BuildRoar(ParasaurSpec!),
        ["bellow_stegosaur"] = () => BuildRoar(StegosaurSpec!),
        ["bellow_triceratops"] = () => BuildRoar(TriceratopsSpec!),
        ["hurt_cry"] = () => BuildRoar(HurtSpec!),
        ["footsteps_grass"] = BuildFootstepsGrass,
        ["footsteps_mud"] = BuildFootstepsMud,
        ["vehicle_engine"] = BuildVehicleEngine,
        ["brake_squeal"] = BuildBrake,
        ["scope_zoom"] = BuildScopeZoom,
    };

    // Music and jingles
    public static AudioClip MenuMusic() => Cached("menu_music");
    public static AudioClip LevelSelectMusic() => Cached("level_select_music");
    public static AudioClip GunSelectMusic() => Cached("gun_select_music");
    public static AudioClip WinSting() => Cached("win_sting");
    public static AudioClip LevelCompleteJingle() => Cached("level_complete_jingle");
    public static AudioClip LevelFailJingle() => Cached("level_fail_jingle");

    // Interface
    public static AudioClip ButtonClick() => Cached("button_click");
    public static AudioClip SoftClick() => Cached("soft_click");
    public static AudioClip GunBrowse() => Cached("gun_browse");

    // Ambience
    public static AudioClip ForestAmbience() => Cached("forest_ambience");
    public static AudioClip DesertAmbience() => Cached("desert_ambience");

    // Rifle
    public static AudioClip RifleShot() => Cached("rifle_shot");
    public static AudioClip ShotEcho() => Cached("shot_echo");
    public static AudioClip GunDraw() => Cached("gun_draw");
    public static AudioClip RifleReload() => Cached("rifle_reload");
    public static AudioClip ScopeZoom() => Cached("scope_zoom");

    // Creatures
    public static AudioClip AttackRoar() => Cached("roar_attack");
    public static AudioClip CarnotaurusRoar() => Cached("roar_carnotaurus");
    public static AudioClip TyrannosaurRoar() => Cached("roar_tyrannosaur");
    public static AudioClip ParasaurCall() => Cached("call_parasaur");
    public static AudioClip StegosaurBellow() => Cached("bellow_stegosaur");
    public static AudioClip TriceratopsBellow() => Cached("bellow_triceratops");
    public static AudioClip HurtCry() => Cached("hurt_cry");
    public static AudioClip FootstepsGrass() => Cached("footsteps_grass");
    public static AudioClip FootstepsMud() => Cached("footsteps_mud");

    // Safari vehicle
    public static AudioClip VehicleEngine() => Cached("vehicle_engine");
    public static AudioClip BrakeSqueal() => Cached("brake_squeal");
}
