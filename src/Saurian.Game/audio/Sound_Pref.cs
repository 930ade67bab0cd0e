namespace Saurian.Game;

/// <summary>Sound on/off button with two icons; its state lasts for the run only.</summary>
public class Sound_Pref : Behaviour
{
    public Image Sound_Btn;
    public GameObject Sound_Off, Sound_On;
    [ThreadStatic] public static bool Sound = true;
    static Sound_Pref() => RuntimeStatics.Register(() => { Sound = true; });

    public override void Start() => Apply();

    public void Btn_SoundClick()
    {
        Sound = !Sound;
        Apply();
    }

    void Apply()
    {
        runtime.audio.masterVolume = Sound ? 1f : 0f;
        Sound_On?.SetActive(Sound);
        Sound_Off?.SetActive(!Sound);
    }
}
