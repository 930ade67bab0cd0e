/*
 * Awake publishes the instance and reads the chosen gun; Start hides the caption, the health bar
 * and the scratch. The button handlers pass input on to the selected genericShooter, the zoom
 * slider or the pause panel, and on a tutorial level the fire and targets buttons first check
 * Help_Handler for the step already done. Shots report through Show_ShotProp, which shows the
 * caption, has Level_Info refresh its counts and leaves Set_Text to clear up. Visibility is mostly
 * switched on the components, not on their objects.
 */
namespace Saurian.Game;

/// <summary>
/// The heads-up display: aimed creature's name and health, kill caption, targets panel, and the
/// receiver of the fire, zoom, targets, infrared and pause buttons.
/// </summary>
public class PlayAreaManager : Behaviour
{
    [ThreadStatic] public static PlayAreaManager _instance;
    static PlayAreaManager() => RuntimeStatics.Register(() => { _instance = null!; });

    public bool Is_ScopeActive;
    public GameObject Scope;
    public int SelectedGun;
    public Image Health_Bar;
    public Image HealthBarBG;
    public Text DisplayName;
    public Text Shot_Name;
    public Image Fail_Scratch;
    public Image Btn_Target;
    public Sprite[] Target_Symbol = new Sprite[2];
    public GameObject Obj_ShowTargets;
    public Image im_BloodEffect;
    public bool Is_Show;
    public bool Is_BloodDone;
    public bool Is_InfraredMode;
    public bool Is_InfraredDone;
    public Image m_InfImage;
    /// <summary>
    /// The two arrays of four hold the slots, of which Level_Info.PushTargets uses only the
    /// positions. TotalTargetTexts and Main_Images have one entry per species index and are moved
    /// onto those slots.
    /// </summary>
    public Text[] Target_Texts = new Text[4];
    public Image[] TargetImages = new Image[4];
    public Sprite[] TargetSprites = Array.Empty<Sprite>();
    public Text[] TotalTargetTexts = new Text[Species.Count];
    public Image[] Main_Images = new Image[Species.Count];

    public override void Awake()
    {
        SelectedGun = StoredValues.Gun(PlayerPrefs);
        _instance = this;
    }

    public override void Start()
    {
        if (Shot_Name != null) Shot_Name.enabled = false;
        Is_ScopeActive = false;
        Is_InfraredMode = false;
        Show(HealthBarBG, false);
        Show(Health_Bar, false);
        Show(Fail_Scratch, false);
    }

    static void Show(Behaviour g, bool on) { if (g != null) g.enabled = on; }

    /// <summary>
    /// False without a GameManager, so a true result also guarantees that GameManager.myScript is
    /// set; Btn_FireClick relies on this.
    /// </summary>
    static bool TutorialLevel => GameManager.myScript != null && GameManager.myScript.IsTutorialLevel;

    /// <summary>
    /// The value goes straight into the bar's fillAmount, so it is a fraction of full health, not
    /// points. At zero or below only the background is switched off here; Disable_HitProps hides
    /// the bar and the name as well.
    /// </summary>
    public void Show_HealthBar(float _val)
    {
        if (_val > 0f)
        {
            Show(HealthBarBG, true);
            Show(Health_Bar, true);
            Show(DisplayName, true);
        }
        else Show(HealthBarBG, false);
        if (Health_Bar != null) Health_Bar.fillAmount = _val;
    }

    public void Disable_HitProps()
    {
        Show(HealthBarBG, false);
        Show(Health_Bar, false);
        Show(DisplayName, false);
    }

    /// <summary>
    /// The caption is read from raycastfire, so the caller must set Shot_Name there first, as
    /// PoacherCamp.Shot does.
    /// </summary>
    public void Show_ShotProp()
    {
        if (Shot_Name != null)
        {
            Shot_Name.enabled = true;
            string caption = raycastfire.myscript != null ? raycastfire.myscript.Shot_Name : "";
            // "HeadShot" and "BodyShot" are keys of the hunt text table as well
            string? shown = LanguageHandler.Instance?.GetCurrentLanguageText(caption);
            // A caption without a translation, or a missing LanguageHandler, falls back to the key
            // itself.
            Shot_Name.text = string.IsNullOrEmpty(shown) ? caption : shown;
            Shot_Name.transform.DOLocalMoveY(115f, 0.8f).SetEase(Ease.Linear);
            Shot_Name.GetComponent<AlphaScript>()?.AlphFade();
        }
        // The slide lasts 0.8 seconds, so the caption rests at the top for about 1.2 more before
        // Set_Text hides it.
        Invoke(Set_Text, 2f);
        Level_Info._instance?.CheckCount();
    }

    public void Set_Text()
    {
        if (Shot_Name == null) return;
        // Back to the starting height, so the next caption again slides up from 52.2 to 115.
        Shot_Name.transform.localPosition = new Vector3(0f, 52.2f, 0f);
        Shot_Name.GetComponent<AlphaScript>()?.TextFade(1f);
        Shot_Name.enabled = false;
    }

    public void Btn_TargetClick()
    {
        HuntSound.Button();
        if (!TutorialLevel) ToggleTargets();
        else
        {
            var help = Help_Handler._instance;
            // In the tutorial the button stays dead until the swipe step is done; using it then
            // marks the map step done.
            if (help != null && help.Is_SwipeDone)
            {
                ToggleTargets();
                help.Is_MapDone = true;
            }
        }
    }

    void ToggleTargets()
    {
        Is_Show = !Is_Show;
        if (Btn_Target != null && Target_Symbol != null && Target_Symbol.Length >= 2)
            Btn_Target.sprite = Is_Show ? Target_Symbol[1] : Target_Symbol[0];
        // The panel slides between x = 711 when closed and x = 512 when open.
        if (Obj_ShowTargets != null)
            Obj_ShowTargets.transform.DOLocalMoveX(Is_Show ? 512f : 711f, 0.5f).SetEase(Ease.Linear);
    }

    public void ZoomClick()
    {
        Is_ScopeActive = !Is_ScopeActive;
        if (genericShooter.myScript != null) genericShooter.myScript.Is_ZoomMode = Is_ScopeActive;
        // the gun takes its aim from the slider every frame, so the button works the slider itself
        ZoomSlider.myScript?.QuickZoom();
    }

    genericShooter? SelectedShooter
    {
        get
        {
            var gm = GameManager.myScript;
            // Guns are numbered from 1, so gun 1 is GunObj[0]; a number outside the array or an
            // empty entry gives null, and the callers then do nothing.
            if (gm == null || SelectedGun - 1 < 0 || SelectedGun - 1 >= gm.GunObj.Length || gm.GunObj[SelectedGun - 1] == null) return null;
            // The argument true also searches inactive children, so a shooter that is switched off
            // is still found.
            return gm.GunObj[SelectedGun - 1]!.GetComponentInChildren<genericShooter>(true);
        }
    }

    public void Btn_FireClick(bool Is_Fire)
    {
        if (!TutorialLevel)
        {
            SelectedShooter?.CheckFire(Is_Fire);
            return;
        }
        var help = Help_Handler._instance;
        // The tutorial blocks firing until Is_FireDone is set; a fire call after that also closes
        // the tutorial canvas.
        if (help != null && help.Is_FireDone)
        {
            SelectedShooter?.CheckFire(Is_Fire);
            var tuto = GameManager.myScript.Canvas_Tuto;
            if (tuto != null) tuto.SetActive(false);
        }
    }

    public void Btn_InfraredClick() => Is_InfraredMode = !Is_InfraredMode;

    public void Btn_PauseClick()
    {
        HuntSound.Button();
        var gm = GameManager.myScript;
        if (gm == null) return;
        // once the level is won or lost the result is under way: pausing then would hide it
        if (gm.m_CurrentGameState != GameState.InGame) return;
        if (TutorialLevel)
        {
            // While the tutorial canvas is up the level cannot be paused.
            if (gm.Canvas_Tuto != null && gm.Canvas_Tuto.activeSelf) return;
            gm.m_CurrentGameState = GameState.Level_Pause;
            if (gm.Canvas_PlayArea != null) gm.Canvas_PlayArea.SetActive(false);
            if (gm.Canvas_Map != null) gm.Canvas_Map.SetActive(false);
            UI_Handler._instance?.SetPanel(UI_Handler._instance.Canvas_Pause, true);
        }
        else
        {
            PluginManager.Instance?.ShowInterstialAd();
            gm.m_CurrentGameState = GameState.Level_Pause;
            if (gm.Canvas_PlayArea != null) gm.Canvas_PlayArea.SetActive(false);
            UI_Handler._instance?.SetPanel(UI_Handler._instance.Canvas_Pause, true);
            if (gm.Canvas_Map != null) gm.Canvas_Map.SetActive(false);
        }
        // Stops scaled game time for both branches. The refused cases returned earlier, so time
        // never stops here without the state being Level_Pause.
        Time.timeScale = 0f;
    }

    public void Show_BloodEffect()
    {
        // Is_BloodDone lets the effect start once; nothing in this class clears it, so further
        // calls return here.
        if (Is_BloodDone || im_BloodEffect == null) return;
        Is_BloodDone = true;
        im_BloodEffect.enabled = true;
        // A local copy keeps the tween's callbacks on this image even if the field is changed
        // during the 5 seconds.
        var overlay = im_BloodEffect;
        Tweens.To(() => overlay.color.a, FillImage, 0f, 5f).SetTarget(transform).SetEase(Ease.Linear)
            .OnComplete(() => overlay.GetComponent<AlphaScript>()?.OnTextFadeComplete());
    }

    public void FillImage(float val)
    {
        if (im_BloodEffect != null) im_BloodEffect.color = new Color(1f, 1f, 0.5f, 1f);
    }

    public void Show() { }
}
