namespace Saurian.Game;

/// <summary>
/// Sound settings panel: the mute switch with its sliding knob and the sound and music sliders with
/// percentage labels. `Is_Mute` keeps the stored meaning: 1 is sound on, 0 is muted.
/// </summary>
public class SoundManager : Behaviour
{
    [ThreadStatic] public static SoundManager? myScript;
    static SoundManager() => RuntimeStatics.Register(() => { myScript = null; });
    public const float KnobOnX = 28.1f;

    public Text Text_SoundVol, Text_MusicVol;
    public Slider Slider_Sound, Slider_Music;
    public GameObject TargetImage;
    public float TargetPosInDir;
    public float Value_Sound, Value_Music;
    public int Is_Mute;

    public override void Awake()
    {
        myScript = this;
        if (!PlayerPrefs.HasKey(MyGamePrefs.MuteState)) PlayerPrefs.SetInt(MyGamePrefs.MuteState, 1);
        if (!PlayerPrefs.HasKey(MyGamePrefs.MusicValue)) PlayerPrefs.SetFloat(MyGamePrefs.MusicValue, 1f);
        if (!PlayerPrefs.HasKey(MyGamePrefs.SoundValue)) PlayerPrefs.SetFloat(MyGamePrefs.SoundValue, 1f);
        // a panel inside a menu canvas lives with its scene; a free-standing one is kept
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        Is_Mute = PlayerPrefs.GetInt(MyGamePrefs.MuteState, 0);
        Value_Sound = StoredValues.SoundVolume(PlayerPrefs);
        Value_Music = StoredValues.MusicVolume(PlayerPrefs);
        MoveKnob(Is_Mute != 0 ? KnobOnX : TargetPosInDir, tween: true);
        runtime.audio.masterVolume = Is_Mute != 0 ? 1f : 0f;
        if (Slider_Sound != null) Slider_Sound.value = Value_Sound;
        if (Slider_Music != null) Slider_Music.value = Value_Music;
        SoundLevels.Apply(runtime.audio, Value_Sound, Value_Music);
        ShowLevelsLive(Is_Mute != 0);
    }

    /// <summary>With the sound switched off the two sliders look and act switched off too.</summary>
    void ShowLevelsLive(bool on)
    {
        foreach (var s in new[] { Slider_Sound, Slider_Music })
        {
            if (s == null) continue;
            s.interactable = on;
            var group = s.GetComponent<CanvasGroup>() ?? s.gameObject.AddComponent<CanvasGroup>();
            group.alpha = on ? 1f : 0.4f;
        }
        foreach (var t in new[] { Text_SoundVol, Text_MusicVol })
            if (t != null) t.color = new Color(t.color.r, t.color.g, t.color.b, on ? 1f : 0.4f);
    }

    public void SwitchBtn()
    {
        bool menu = SceneManager.GetActiveScene().name == "Menu";
        if (Is_Mute != 0)
        {
            Is_Mute = 0;
            PlayerPrefs.SetInt(MyGamePrefs.MuteState, 0);
            MoveKnob(TargetPosInDir, menu);
            runtime.audio.masterVolume = 0f;
            ShowLevelsLive(false);
        }
        else
        {
            Is_Mute = 1;
            PlayerPrefs.SetInt(MyGamePrefs.MuteState, 1);
            MoveKnob(KnobOnX, menu);
            runtime.audio.masterVolume = 1f;
            ShowLevelsLive(true);
        }
    }

    void MoveKnob(float x, bool tween)
    {
        if (TargetImage == null) return;
        if (tween) TargetImage.transform.DOLocalMoveX(x, 0.2f).SetEase(Ease.OutSine);
        else TargetImage.transform.localPosition = new Vector3(x, 3f, 0f);
    }

    public void CheckSounds() { }

    public override void Update()
    {
        if (Text_SoundVol != null && Slider_Sound != null) Text_SoundVol.text = Percent(Slider_Sound.value);
        if (Text_MusicVol != null && Slider_Music != null) Text_MusicVol.text = Percent(Slider_Music.value);
        // a slider moved by any means is heard at once, whoever listens to its events
        var a = runtime.audio;
        float sound = Slider_Sound != null ? Slider_Sound.value : a.GetCategoryVolume(AudioCategory.Effects);
        float music = Slider_Music != null ? Slider_Music.value : a.GetCategoryVolume(AudioCategory.Music);
        if (sound != a.GetCategoryVolume(AudioCategory.Effects) || music != a.GetCategoryVolume(AudioCategory.Music))
            SoundLevels.Apply(a, sound, music);
    }

    /// <summary>A slider value as a whole percentage, e.g. "75%".</summary>
    public static string Percent(float v) => Mathf.RoundToInt(Mathf.Clamp01(v) * 100f) + "%";

    public override void OnDisable()
    {
        if (Slider_Music != null) PlayerPrefs.SetFloat(MyGamePrefs.MusicValue, Slider_Music.value);
        if (Slider_Sound != null) PlayerPrefs.SetFloat(MyGamePrefs.SoundValue, Slider_Sound.value);
    }
}
