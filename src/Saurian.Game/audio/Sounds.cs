namespace Saurian.Game;

/// <summary>Menu and result music plus the button click, re-levelled by the settings sliders.</summary>
public class Sounds : Behaviour
{
    [ThreadStatic] public static Sounds myScript;
    static Sounds() => RuntimeStatics.Register(() => { myScript = null!; });
    public GameObject Music_Menu, Music_LC, Music_LF, Sound_Button;
    public AudioClip SndBtn;
    public float Vol_Menu, Vol_Button;

    public override void Awake()
    {
        myScript = this;
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        Vol_Menu = Sound_Manager.Source(Music_Menu)?.volume ?? 0f;
        Vol_Button = Sound_Manager.Source(Sound_Button)?.volume ?? 0f;
    }

    public void PlaySound(GameObject Obj) => Sound_Manager.Play(Obj);

    public void StopAllSounds()
    {
        Sound_Manager.Stop(Music_Menu);
        Sound_Manager.Stop(Music_LC);
        Sound_Manager.Stop(Music_LF);
    }

    public void SetVolume_Music()
    {
        var slider = SoundManager.myScript?.Slider_Music;
        if (slider == null) return;
        float v = slider.value;
        Sound_Manager.SetVolume(Music_Menu, Vol_Menu / 100f * (v * 100f));
        Sound_Manager.SetVolume(Music_LC, v);
        Sound_Manager.SetVolume(Music_LF, v);
    }

    public void SetVolume_Sound()
    {
        var slider = SoundManager.myScript?.Slider_Sound;
        if (slider == null) return;
        Sound_Manager.SetVolume(Sound_Button, Vol_Button / 100f * (slider.value * 100f));
    }
}
