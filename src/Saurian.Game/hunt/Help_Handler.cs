/*
 * Walks the player through prompts, each with its own text and highlighted image. Start shows the
 * swipe prompt, and a sideways drag seen in Update moves on to the targets prompt. Later prompts
 * wait for Is_ZoomDone, Is_MapDone and Is_FireDone, public flags that Update polls. Each is paired
 * with a latch (Is_TaskDone, Map, Fire) so its prompt opens once from Update.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game;

public enum HelpState { Swipe = 0, Zoom = 1, Target = 2, Map = 3, Shoot = 4 }

/// <summary>The guided first level: look around, open the targets panel, read the map, zoom, shoot.</summary>
public class Help_Handler : Behaviour
{
    [ThreadStatic] public static Help_Handler _instance;
    static Help_Handler() => RuntimeStatics.Register(() => { _instance = null!; });

    public HelpState m_CurrentHelpState;
    public GameObject _camera;
    public bool Is_SwipeDone;
    public bool Is_ZoomDone;
    public bool Is_TaskDone;
    public bool Is_FireDone;
    public bool Is_MapDone;
    public Image im_Swipe, im_Zoom, im_Task, im_Fire, im_Map;
    public Text Text_Help;
    public bool Is_ShowingShootHelp;
    public bool Fire, Map;
    public Vector3 startpos, endpos;

    public override void Start()
    {
        // Set in Start rather than Awake, so readers see null until this component has started.
        _instance = this;
        Is_FireDone = false;
        Hide(im_Zoom); Hide(im_Task); Hide(im_Fire); Hide(im_Map);
        Show_SwipeState();
    }

    static void Hide(Image i) { if (i != null) i.gameObject.SetActive(false); }

    void Only(Image shown)
    {
        foreach (var i in new[] { im_Swipe, im_Zoom, im_Task, im_Fire, im_Map })
            if (i != null) i.gameObject.SetActive(i == shown);
    }

    static void Pulse(Image i)
    {
        if (i != null) i.transform.DOScale(new Vector3(1.2f, 1.2f, 1f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    // the prompt in the player's language; the English stands in when the text table is absent
    void SetText(string key, string english)
    {
        if (Text_Help == null) return;
        string? shown = LanguageHandler.Instance?.GetCurrentLanguageText(key);
        Text_Help.text = string.IsNullOrEmpty(shown) ? english : shown;
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) startpos = Input.mousePosition;
        if (Input.GetMouseButton(0))
        {
            endpos = Input.mousePosition;
            // Only horizontal travel from the press point counts: a drag from X 200 to 210 passes,
            // while 209 or a purely vertical drag does not.
            if (MathF.Abs(startpos.X - Input.mousePosition.X) >= 10f && !Is_SwipeDone)
            {
                Is_SwipeDone = true;
                Show_TargetState();
            }
        }
        if (Input.GetMouseButtonUp(0)) { startpos = Vector3.Zero; endpos = Vector3.Zero; }
        // Is_ZoomDone brings up the zoom prompt here, and Is_TaskDone serves as its latch.
        if (Is_ZoomDone && !Is_TaskDone) { Is_TaskDone = true; Show_ZoomState(); }
        if (Is_MapDone && !Map) { Map = true; Show_MapState(); }
        // Checked last, so if map and fire are flagged in one frame the map prompt declines and
        // the shoot prompt is shown.
        if (Is_FireDone && !Fire) { Fire = true; Show_FireState(); }
    }

    public void Show_SwipeState()
    {
        m_CurrentHelpState = HelpState.Swipe;
        SetText(ObserverTextKeys.TutorialSwipe, "Swipe And Look Around For the Targets");
    }

    public void Show_TargetState()
    {
        m_CurrentHelpState = HelpState.Target;
        SetText(ObserverTextKeys.TutorialTarget, "Check Your Mission Status Here");
        Only(im_Task);
        Pulse(im_Task);
    }

    public void Show_MapState()
    {
        if (Is_FireDone) return;
        m_CurrentHelpState = HelpState.Map;
        SetText(ObserverTextKeys.TutorialMap, "Helps You To Understand The Target Location");
        Only(im_Map);
        Pulse(im_Map);
        // The map prompt gives way to the zoom prompt after 3 seconds without further input.
        Invoke(Show_ZoomState, 3f);
    }

    public void Show_ZoomState()
    {
        // The delayed call from Show_MapState can arrive after Is_FireDone is set; returning here
        // keeps it from replacing the shoot prompt.
        if (Is_FireDone) return;
        m_CurrentHelpState = HelpState.Zoom;
        SetText(ObserverTextKeys.TutorialZoom, "Move Up And Down To Zoom-in and Zoom-out");
        Only(im_Zoom);
    }

    public void Show_FireState()
    {
        m_CurrentHelpState = HelpState.Shoot;
        SetText(ObserverTextKeys.TutorialShoot, "Click To Shoot-Down all Targets");
        Only(im_Fire);
        Pulse(im_Fire);
        if (_camera != null) _camera.transform.localRotation = Quaternion.Identity;
        Is_ShowingShootHelp = true;
    }
}
