namespace Saurian.Game;

/// <summary>The settings row for the kill camera: every kill, the last kill of a level, or never.</summary>
public class KillCamSetting : Behaviour
{
    /// <summary>The marker lit on the chosen button, by mode (0 every kill, 1 last kill, 2 never).</summary>
    public GameObject[] Chosen = Array.Empty<GameObject>();

    public override void Start() => Show(StoredValues.KillCamMode(runtime.prefs));

    public void Choose(int mode)
    {
        if (mode < KillCam.EveryKill || mode > KillCam.Never) return;
        runtime.prefs.SetInt(MyGamePrefs.KillCamMode, mode);
        Show(mode);
    }

    void Show(int mode)
    {
        for (int i = 0; i < Chosen.Length; i++)
            if (Chosen[i] != null) Chosen[i].SetActive(i == mode);
    }
}
