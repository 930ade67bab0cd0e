using Saurian.Engine;

namespace Saurian.Game.Content.Audio;

/// <summary>
/// Every clip of the game, made in code: mono PCM, 44.1 kHz for effects (the crack of a shot lives
/// up there) and 22.05 kHz for the long music loops, each levelled to the loudness of its group
/// rather than to a peak, with no offset. Each clip is built once per run and then shared; callers
/// must not write into its samples.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;
    public const int MusicRate = 22050;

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

    /// <summary>Makes every sound object's clip at once, on several threads (the minute-long music takes the longest).</summary>
    public static void Prepare() => Parallel.ForEach(FieldNames, f => ForSoundObject(f));

    /// <summary>Whether the sound object's source should loop its clip.</summary>
    public static bool IsLoop(string fieldName) => fieldName != null && LoopFields.Contains(fieldName);

    /// <summary>Builds the clip of a sound object afresh, bypassing the cache.</summary>
    internal static AudioClip BuildUncached(string fieldName) => Build(KindFor(fieldName));

    /// <summary>Sample rate of a sound object's clip.</summary>
    public static int RateFor(string fieldName) => RateOfKind(KindFor(fieldName));

    private static int RateOfKind(string kind) => kind is "menu_music" or "level_select_music" or "gun_select_music" ? MusicRate : SampleRate;

    /// <summary>
    /// How loud each clip is made, in LUFS: integrated over the loop for loops, over the loudest
    /// 400 ms for one-shots. Groups sit apart on purpose: the shot is the loudest short event, the
    /// ambience a quiet bed under everything, the echo well under the shot.
    /// </summary>
    internal static float TargetOf(string kind) => kind.IndexOf('~') is > 0 and var t ? TargetOf(kind[..t]) : kind switch
    {
        "menu_music" or "level_select_music" or "gun_select_music" => -16f,
        "level_complete_jingle" or "level_fail_jingle" or "win_sting" => -16f,
        "forest_ambience" or "desert_ambience" => -22f,
        "bird_run" or "bird_trill" or "bird_call" or "hawk_cry" => -16f,
        "desert_gust" => -17f,
        "vehicle_engine" => -19f,
        "shot_echo" or "shot_echo_forest" or "shot_echo_desert" => -25f,
        "roar_attack" or "roar_carnotaurus" or "roar_tyrannosaur" or "call_parasaur" or "bellow_stegosaur" or "bellow_triceratops" => -17f,
        "hurt_cry" => -18f,
        "footsteps_grass" or "footsteps_mud" => -22f,
        "brake_squeal" => -19f,
        "scope_zoom" => -25f,
        "button_click" => -21f,
        _ when kind.StartsWith("rifle_shot", StringComparison.Ordinal) => -9f,
        _ => -20f, // gun handling and browsing
    };

    private static AudioClip Build(string kind)
    {
        int rate = RateOfKind(kind);
        int was = Dsp.Rate;
        Dsp.Rate = rate;
        try
        {
            var buf = Builders.TryGetValue(kind, out var b) ? b() : ParamBuild(kind);
            bool loop = kind is "menu_music" or "level_select_music" or "gun_select_music" or "forest_ambience" or "desert_ambience" or "vehicle_engine";
            if (kind != "soft_click")
            {
                Dsp.RemoveDc(buf, loop);
                Dsp.NormalizeLoudness(buf, TargetOf(kind) + LevelOffset(kind), loop);
                // the offset filter may lift the very ends a hair off zero
                if (!loop) Dsp.Fade(buf, 0.0005f, 0.01f);
            }
            return new AudioClip(kind, buf, rate, 1);
        }
        finally { Dsp.Rate = was; }
    }

    private static string KindFor(string fieldName)
        => fieldName != null && KindByField.TryGetValue(fieldName, out var kind) ? kind : "soft_click";

    private static AudioClip Cached(string kind)
    {
        lock (CacheLock)
            if (Cache.TryGetValue(kind, out var clip)) return clip;
        // built outside the lock so several clips can be made at once; the first one in is kept
        var built = Build(kind);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(kind, out var clip)) return clip;
            Cache[kind] = built;
            return built;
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
        ["bird_run"] = () => BuildBird(0),
        ["bird_trill"] = () => BuildBird(1),
        ["bird_call"] = () => BuildBird(2),
        ["hawk_cry"] = BuildHawk,
        ["desert_gust"] = BuildGust,
        ["gun_draw"] = BuildGunDraw,
        ["rifle_shot"] = () => BuildRifleShot(0.2f, 0.5f),
        ["rifle_reload"] = BuildRifleReload,
        ["gun_ready"] = BuildGunReady,
        ["shot_echo"] = () => BuildShotEcho(false),
        ["shot_echo_forest"] = () => BuildShotEcho(false),
        ["shot_echo_desert"] = () => BuildShotEcho(true),
        // the specs are set before any builder runs, which the compiler cannot see from here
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

    // the creature voices and the roar recipe each is built from
    private static RoarSpec? SpecOfVoice(string kind) => kind switch
    {
        "roar_attack" => AttackSpec,
        "roar_carnotaurus" => CarnotaurusSpec,
        "roar_tyrannosaur" => TyrannosaurSpec,
        "call_parasaur" => ParasaurSpec,
        "bellow_stegosaur" => StegosaurSpec,
        "bellow_triceratops" => TriceratopsSpec,
        "hurt_cry" => HurtSpec,
        _ => null,
    };

    /// <summary>Another take of the same call: a little shorter or longer, higher or lower, peaking elsewhere.</summary>
    private static RoarSpec Take(RoarSpec r, int take) => take == 1
        ? r with { Seed = r.Seed + 0x101, Duration = r.Duration * 0.86f, F0Start = r.F0Start * 1.05f, F0Peak = r.F0Peak * 1.08f, F0End = r.F0End * 1.03f, PeakAt = Math.Clamp(r.PeakAt - 0.08f, 0.1f, 0.8f), GrowlHz = r.GrowlHz * 1.1f }
        : r with { Seed = r.Seed + 0x202, Duration = r.Duration * 1.14f, F0Start = r.F0Start * 0.95f, F0Peak = r.F0Peak * 0.94f, F0End = r.F0End * 0.97f, PeakAt = Math.Clamp(r.PeakAt + 0.1f, 0.1f, 0.8f), GrowlHz = r.GrowlHz * 0.9f };

    /// <summary>Two more takes of a creature voice's call; none for other objects.</summary>
    public static AudioClip[] VoiceTakes(string fieldName)
    {
        string kind = KindFor(fieldName);
        return SpecOfVoice(kind) == null ? [] : [Cached(kind + "~1"), Cached(kind + "~2")];
    }

    private static float[] ParamBuild(string kind)
    {
        int tilde = kind.IndexOf('~');
        if (tilde > 0 && SpecOfVoice(kind[..tilde]) is { } spec && int.TryParse(kind[(tilde + 1)..], out int take))
            return BuildRoar(Take(spec, take));
        var parts = kind.Split(':');
        if (parts.Length == 3 && parts[0] == "rifle_shot"
            && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s)
            && float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float w))
            return BuildRifleShot(s, w);
        return BuildSoftClick();
    }

    /// <summary>A suppressed shot is levelled lower than an open one, before the rifle's own volume.</summary>
    private static float LevelOffset(string kind)
    {
        var parts = kind.Split(':');
        if (parts.Length == 3 && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s))
            return -5f * s;
        return kind == "rifle_shot" ? -1f : 0f;
    }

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
    /// <summary>What calls now and then over a theme's bed: birds in the forest, a hawk and gusts in the desert.</summary>
    public static AudioClip[] AmbienceSpots(int theme) => theme == 2
        ? [Cached("hawk_cry"), Cached("desert_gust"), Cached("desert_gust")]
        : [Cached("bird_run"), Cached("bird_trill"), Cached("bird_call")];

    // Rifle
    public static AudioClip RifleShot() => Cached("rifle_shot");
    /// <summary>The shot of one rifle: suppression 0..1 quietens the blast and shortens the tail, weight 0..1 (a longer, heavier barrel) deepens the boom.</summary>
    public static AudioClip RifleShot(float suppression, float weight = 0.5f)
        => Cached(FormattableString.Invariant($"rifle_shot:{Math.Clamp(suppression, 0f, 1f):F2}:{Math.Clamp(weight, 0f, 1f):F2}"));
    public static AudioClip ShotEcho() => Cached("shot_echo");
    /// <summary>How the land answers a shot: 1 forest (close, scattered by trees), 2 desert (far cliffs).</summary>
    public static AudioClip ShotEcho(int theme) => Cached(theme == 2 ? "shot_echo_desert" : "shot_echo_forest");
    public static AudioClip GunDraw() => Cached("gun_draw");
    /// <summary>The rifle's own ready sound: unlike the draw, so the two never sound in phase.</summary>
    public static AudioClip GunReady() => Cached("gun_ready");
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
