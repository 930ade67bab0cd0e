namespace Saurian.Game;

/// <summary>
/// Points the settings' music and click volumes (the <see cref="Sounds"/> holder on the same object) at
/// the audio manager's own sound objects. It runs before the holder reads the authored volumes and
/// puts them back first, so revisiting the menu never compounds a lowered volume.
/// </summary>
public class MenuSoundsLink : Behaviour
{
    public override void Awake()
    {
        var holder = GetComponent<Sounds>();
        var mgr = Sound_Manager._instance;
        if (holder == null || mgr == null) return;
        holder.Music_Menu = mgr.Sound_Menu;
        holder.Music_LC = mgr.Sound_Levelcomplete;
        holder.Music_LF = mgr.Sound_LeveFail;
        holder.Sound_Button = mgr.Sound_Button;
        foreach (var (field, volume) in Sound_Manager.Authored)
            if (field is "Sound_Menu" or "Sound_Button")
                Sound_Manager.SetVolume(field == "Sound_Menu" ? mgr.Sound_Menu : mgr.Sound_Button, volume);
    }
}
