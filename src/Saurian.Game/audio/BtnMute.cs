/*
 * Flips a flag on each switch and slides the knob to match, touching neither the audio volume nor
 * the stored settings.
 */
namespace Saurian.Game;

/// <summary>Slides the knob of a two-state switch.</summary>
public class BtnMute : Behaviour
{
    [ThreadStatic] public static BtnMute myScript;
    static BtnMute() => RuntimeStatics.Register(() => { myScript = null!; });
    public GameObject TargetImage;
    public float TargetPosInDir;
    public int Direction;
    /// <summary>
    /// True puts the knob at TargetPosInDir, the end SoundManager uses when its own Is_Mute is 0.
    /// </summary>
    public bool Is_Mute;

    public override void Awake() => myScript = this;

    public void SwitchBtn()
    {
        Is_Mute = !Is_Mute;
        if (TargetImage != null)
            TargetImage.transform.DOLocalMoveX(Is_Mute ? TargetPosInDir : SoundManager.KnobOnX, 0.2f).SetEase(Ease.OutSine);
    }
}
