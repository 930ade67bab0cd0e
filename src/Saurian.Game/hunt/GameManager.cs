/*
 * Runs the hunt from stored selection to playable rig. Awake reads theme and level, Start shows
 * the objective and settles the gun, and Btn_HuntClick hands over to Enable_Level. From there an
 * ordinary level or a jeep level opens at once, while a safari level waits for the delayed
 * Call_PlayAreaCanvas to place the rig and open the display. Level and gun numbers count from 1
 * and index the scene arrays less one, and missing scene objects are mostly skipped rather than
 * treated as errors.
 */
namespace Saurian.Game;

/// <summary>
/// The hunt scene's controller: shows the chosen level's objective, and on the hunt button activates the
/// level, places the chosen rifle's rig at the level's firing position and opens the display and map.
/// Owns the hunt state the other hunt components test and set.
/// </summary>
public class GameManager : Behaviour
{
    [ThreadStatic] public static GameManager myScript;
    static GameManager() => RuntimeStatics.Register(() => { myScript = null!; });

    /// <summary>
    /// Start sets this to InGame; HuntDesktopControls reads it to decide whether keys fire, pause,
    /// resume or retry.
    /// </summary>
    public GameState m_CurrentGameState;
    public bool Is_Test;
    public GameObject[] GunObj = Array.Empty<GameObject>();
    public GameObject[] Gun_Parent = Array.Empty<GameObject>();
    public GameObject[] WeaponCams = Array.Empty<GameObject>();
    public GameObject[] Level_Objectives = Array.Empty<GameObject>();
    public GameObject[] Levels = Array.Empty<GameObject>();
    public GameObject[] Player_Pos = Array.Empty<GameObject>();
    public int[] Level_Time = Array.Empty<int>();
    public int[] Level_Reward = Array.Empty<int>();
    public int Selected_Gun = 1;
    public int Selected_Level = 1;
    public Text Text_Objective;
    public GameObject Canvas_Objective;
    public GameObject Canvas_PlayArea;
    public GameObject Canvas_Tuto;
    public GameObject Safari_Vehicle;
    public int _selectedTheme;
    public GameObject Main_Scope;
    public Sprite[] ScopeTextures = Array.Empty<Sprite>();
    public GameObject Canvas_Map;
    public GameObject Dust_Part, Rain_Part, Road, Terrainz;
    public Material roaddesertMaterial, TerrainzDesertMaterial1, roadForestMaterial, TerrainzForestMaterial2;
    public GameObject? _obj;
    public Transform Temp_Pos;

    /// <summary>The tutorial runs on the forest's first level only.</summary>
    public bool IsTutorialLevel => _selectedTheme == 1 && Selected_Level == 1;

    public override void Awake()
    {
        myScript = this;
        // held within range when read: a hand-edited store still opens a real level of a real theme
        _selectedTheme = StoredValues.Theme(PlayerPrefs);
        // The theme has to be read first, because it picks the preference key the level is stored
        // under.
        Selected_Level = StoredValues.Level(PlayerPrefs, _selectedTheme);
        PlayAmbience(0.3f);
    }

    public override void Start()
    {
        Enable_LevelObjective();
        m_CurrentGameState = GameState.InGame;
        // Gun already returns 1..10, so the check below matters when Gun_Parent has fewer rigs:
        // with 6 entries a stored 8 becomes 1. A null array is treated as having 10.
        Selected_Gun = StoredValues.Gun(PlayerPrefs);
        // a missing or hand-edited gun number still hunts with a rifle rather than with no view at all
        if (Selected_Gun < 1 || Selected_Gun > (Gun_Parent?.Length ?? 10))
        {
            Debug.LogWarning($"Stored gun {Selected_Gun} is not a rifle of this scene; using rifle 1");
            Selected_Gun = 1;
        }
        HuntSound.Stop(m => m.gunsel);
        HuntSound.Stop(m => m.Sound_LevelSel);
        var pm = PluginManager.Instance;
        if (pm != null)
        {
            pm.SetReachedPage(AnalyticsHandler_Quorvex.Page.Game_Page);
            pm.RequestInterstitial();
            pm.RequestRewardedVideoAd();
        }
        if (Canvas_PlayArea != null) Canvas_PlayArea.SetActive(false);
        if (Canvas_Map != null) Canvas_Map.SetActive(false);
        if (IsTutorialLevel && Canvas_Tuto != null) Canvas_Tuto.SetActive(false);
    }

    void PlayAmbience(float volume)
    {
        // Theme 2 picks the desert sound and any other value the forest. One delegate serves both
        // calls, so the volume goes to the sound just started.
        Func<Sound_Manager, GameObject> pick = _selectedTheme == 2 ? m => m.Sound_Desert : m => m.Sound_Forest;
        HuntSound.Play(pick);
        HuntSound.SetVolume(pick, volume);
    }

    /// <summary>
    /// Gives null for a null array or an index outside it, so callers test one result instead of
    /// bounds. Level 1 asks for index 0; level 12 in a 10-entry array asks for index 11 and gets
    /// null.
    /// </summary>
    static T? At<T>(T[] a, int i) where T : class => a != null && i >= 0 && i < a.Length ? a[i] : null;

    GameObject? LevelObjective => At(Level_Objectives, Selected_Level - 1);
    GameObject? LevelRoot => At(Levels, Selected_Level - 1);
    GameObject? Rig => At(Gun_Parent, Selected_Gun - 1);
    GameObject? Marker => At(Player_Pos, Selected_Level - 1);

    LevelObjective_Manager? Objective
    {
        // The shared instance is used only when the array has no object for this level. An object
        // that is there but lacks the component gives null, which Enable_Level treats as an
        // ordinary level.
        get
        {
            var o = LevelObjective;
            return o != null ? o.GetComponent<LevelObjective_Manager>() : LevelObjective_Manager._instance;
        }
    }

    public void Enable_LevelObjective()
    {
        var o = LevelObjective;
        if (o == null)
        {
            Debug.LogWarning($"No objective screen for level {Selected_Level}");
            return;
        }
        o.SetActive(true);
        var tw = TypeWriter_CS.myScript;
        if (tw != null)
        {
            tw.Word = o.GetComponent<LevelObjective_Manager>()?.ObjectiveInCurrentLanguage() ?? "";
            tw.StartTyping();
        }
    }

    public void Btn_HuntClick()
    {
        // Silencing comes first because Enable_Level starts the ambience again at 0.5; stopping
        // afterwards would leave the hunt without it.
        HuntSound.StopAll();
        var obj = Objective;
        if (obj != null && obj.Is_SafariLevel)
        {
            Enable_Level();
            // Going through Invoke puts the vehicle's placement after this handler, when the level
            // is active and the objective screen is closed.
            Invoke(Enable_Safari, 0.001f);
            Disable_LevelObjective();
        }
        else
        {
            Disable_LevelObjective();
            Enable_Level();
        }
    }

    /// <summary>
    /// Is_SafariMovement is tested before Is_SafariLevel, so an objective with both flags takes the
    /// jeep route here and gets its rig immediately.
    /// </summary>
    public void Enable_Level()
    {
        PlayAmbience(0.5f);
        var obj = Objective;
        var level = LevelRoot;
        var rig = Rig;
        var marker = Marker;
        if (obj != null && obj.Is_SafariMovement)
        {
            if (level != null) level.SetActive(true);
            if (rig != null)
            {
                rig.SetActive(true);
                if (marker != null)
                {
                    rig.transform.position = marker.transform.localPosition;
                    rig.transform.rotation = marker.transform.localRotation;
                }
                var jeep = level != null ? level.GetComponent<SafariLevel_Manager>()?.Jeep_safari : null;
                // Passing true keeps the rig's world pose while parenting, so it stays at the
                // marker and then rides along with the jeep. The pose must therefore be set before
                // this line.
                if (jeep != null) rig.transform.SetParent(jeep.transform, true);
            }
        }
        else if (obj != null && obj.Is_SafariLevel)
        {
            if (level != null) level.SetActive(true);
            // The early return leaves the rig, display, player tracking and scope to
            // Call_PlayAreaCanvas 10.5 seconds later; only the level and the map open now.
            Invoke(Call_PlayAreaCanvas, 10.5f);
            if (Canvas_Map != null) Canvas_Map.SetActive(true);
            return;
        }
        else
        {
            if (level != null) level.SetActive(true);
            PlaceRig();
        }
        if (Canvas_PlayArea != null) Canvas_PlayArea.SetActive(true);
        if (Canvas_Map != null) Canvas_Map.SetActive(true);
        // Comes after the rig is active and placed, since it searches for the player's object and
        // a camera beneath it.
        TrackPlayer();
        Check_ScopeTexture();
    }

    /// <summary>
    /// Without a marker the rig is still switched on and stays where it stands.
    /// </summary>
    void PlaceRig()
    {
        var rig = Rig;
        if (rig == null) return;
        rig.SetActive(true);
        var marker = Marker;
        if (marker != null) rig.transform.SetPositionAndRotation(marker.transform.position, marker.transform.rotation);
    }

    void TrackPlayer()
    {
        _obj = GameObject.FindWithTag("Player");
        var cam = _obj != null ? _obj.GetComponentInChildren<Camera>() : null;
        // When no player camera is found, the map keeps the transform it already had.
        if (cam != null && MapCanvasController.Instance != null) MapCanvasController.Instance.playerTransform = cam.transform;
    }

    public void Disable_LevelObjective()
    {
        if (Canvas_Objective != null) Canvas_Objective.SetActive(false);
        var o = LevelObjective;
        if (o != null) o.SetActive(false);
    }

    public void Enable_Safari()
    {
        // With no vehicle the method ends here, so makingtrue is not scheduled either.
        if (Safari_Vehicle == null) return;
        Safari_Vehicle.SetActive(true);
        var info = Level_Info._instance;
        if (info != null && info.Pos_Vehicle != null)
            Safari_Vehicle.transform.SetPositionAndRotation(info.Pos_Vehicle.transform.position, info.Pos_Vehicle.transform.rotation);
        var path = Safari_Vehicle.GetComponent<PathFollower>();
        if (path != null && info != null && info.Vehicle_Root != null) path.SetRoot(info.Vehicle_Root);
        Invoke(makingtrue, 5f);
    }

    /// <summary>
    /// Enables the Canvas component, not its object. On a safari level this comes about 5 seconds
    /// after the hunt button, while the object is activated at 10.5 seconds; HuntDesktopControls
    /// needs both before it accepts play keys.
    /// </summary>
    public void makingtrue()
    {
        var c = Canvas_PlayArea != null ? Canvas_PlayArea.GetComponent<Canvas>() : null;
        if (c != null) c.enabled = true;
    }

    /// <summary>
    /// Second half of the safari start, doing what Enable_Level skipped. PlaceRig must stay ahead
    /// of TrackPlayer, which looks for the player's camera.
    /// </summary>
    public void Call_PlayAreaCanvas()
    {
        PlaceRig();
        if (Canvas_PlayArea != null) Canvas_PlayArea.SetActive(true);
        if (IsTutorialLevel && Canvas_Tuto != null) Canvas_Tuto.SetActive(true);
        TrackPlayer();
        Level_Info._instance?.Find_Palyer();
        Check_ScopeTexture();
        Invoke(Check_EnvironMent, 0f);
    }

    public void Check_ScopeTexture()
    {
        var img = Main_Scope != null ? Main_Scope.GetComponent<Image>() : null;
        // Rifle n uses entry n - 1; when there is no such sprite the scope keeps its current
        // picture.
        var s = ScopeTextures != null && Selected_Gun - 1 >= 0 && Selected_Gun - 1 < ScopeTextures.Length ? ScopeTextures[Selected_Gun - 1] : null;
        if (img != null && s != null) img.sprite = s;
    }

    public void Check_Material() { }
    public void Check_EnvironMent() { }
}
