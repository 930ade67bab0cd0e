namespace Saurian.Game;

/// <summary>
/// Keys on top of the touch display: Space fires (press and release), the wheel moves the zoom slider,
/// Tab opens the targets panel, Esc pauses and resumes, Enter starts the hunt on the objective screen.
/// The mouse is touch 0, so dragging looks around as a swipe does; in mouse look (right button held, or M)
/// the left button fires.
/// </summary>
public class HuntDesktopControls : Behaviour
{
    /// <summary>Zoom-slider steps per wheel notch.</summary>
    public float wheelStep = 1f;
    bool firing;

    public override void Update()
    {
        var gm = GameManager.myScript;
        if (gm == null) return;
        bool objective = gm.Canvas_Objective != null && gm.Canvas_Objective.activeInHierarchy;
        if (objective)
        {
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) gm.Btn_HuntClick();
            return;
        }
        var ui = UI_Handler._instance;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (gm.m_CurrentGameState == GameState.Level_Pause) ui?.Btn_ResumeClick();
            else if (gm.m_CurrentGameState == GameState.InGame && PlayAreaOpen(gm)) PlayAreaManager._instance?.Btn_PauseClick();
        }
        // on the failure screen Enter retries, the first of its buttons
        if (gm.m_CurrentGameState == GameState.Level_Fail && ui != null && UI_Handler.IsPanelOn(ui.Canvas_LF)
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
        {
            ui.Btn_RetryClick();
            return;
        }
        if (gm.m_CurrentGameState != GameState.InGame || !PlayAreaOpen(gm)) return;
        var pa = PlayAreaManager._instance;
        if (pa == null) return;
        if (Input.GetKeyDown(KeyCode.Space)) pa.Btn_FireClick(true);
        if (Input.GetKeyUp(KeyCode.Space)) pa.Btn_FireClick(false);
        // in mouse look the left button is the trigger, unless it presses a button of the display
        var look = CameraController.myScript;
        if (look != null && look.mouseLookActive)
        {
            if (Input.GetMouseButtonDown(0) && !runtime.ui.IsPointerOverGameObject()) { pa.Btn_FireClick(true); firing = true; }
            if (Input.GetMouseButtonUp(0) && firing) { pa.Btn_FireClick(false); firing = false; }
        }
        if (Input.GetKeyDown(KeyCode.Tab)) pa.Btn_TargetClick();
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f) ZoomSlider.myScript?.Nudge(MathF.Sign(wheel) * wheelStep * MathF.Max(1f, MathF.Round(MathF.Abs(wheel))));
    }

    static bool PlayAreaOpen(GameManager gm)
    {
        if (gm.Canvas_PlayArea == null || !gm.Canvas_PlayArea.activeInHierarchy) return false;
        var c = gm.Canvas_PlayArea.GetComponent<Canvas>();
        return c == null || c.enabled;
    }
}
