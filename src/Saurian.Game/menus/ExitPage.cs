/*
 * Opens and closes the exit page, with the page canvas's enabled flag as the only open state;
 * Escape toggles it from Update.
 */
namespace Saurian.Game;

/// <summary>The exit page over the main menu: opened by the menu's exit button or Escape, closed by Play On.</summary>
public class ExitPage : Behaviour
{
    public ButtonAnims page;

    Canvas? Canvas => page != null ? page.GetComponent<Canvas>() : null;
    public bool isOpen => Canvas != null && Canvas.enabled;

    public void Open()
    {
        var m = Menu_Handler._instance;
        if (Canvas == null || isOpen) return;
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        Canvas.enabled = true;
        MenuAnims.Play(page);
        m?.Exit_In();
    }

    public void Close()
    {
        if (!isOpen) return;
        page.ReverseAll();
        // The canvas stays enabled for 0.3 s so the reversed animation can be seen; until Hide
        // runs, isOpen is still true and Open does nothing.
        Invoke(Hide, 0.3f);
    }

    public void Hide()
    {
        if (Canvas != null) Canvas.enabled = false;
    }

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var m = Menu_Handler._instance;
        if (isOpen)
        {
            m?.Btn_PlayOnClick();
            // With the page closed, Escape opens it only while the menu's mi_PageCount is 1.
            Close();
        }
        else if (m != null && m.mi_PageCount == 1) Open();
    }
}
