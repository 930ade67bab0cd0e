namespace Saurian.Game;

/// <summary>Menu and result music plus the button click; the settings sliders level their mix groups.</summary>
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

    /// <summary>The music slider levels every music loop and jingle (the music group), not one source.</summary>
    public void SetVolume_Music()
    {
        var slider = SoundManager.myScript?.Slider_Music;
        if (slider == null) return;
        runtime.audio.SetCategoryVolume(AudioCategory.Music, slider.value);
    }

    /// <summary>The sound slider levels every effect, voice, ambience and interface sound.</summary>
    public void SetVolume_Sound()
    {
        var m = SoundManager.myScript;
        if (m?.Slider_Sound == null) return;
        SoundLevels.Apply(runtime.audio, m.Slider_Sound.value, runtime.audio.GetCategoryVolume(AudioCategory.Music));
    }
}
