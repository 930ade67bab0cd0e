namespace Saurian.Game.Content.Audio;

/// <summary>The audio manager with every sound object voiced by the synthesiser.</summary>
public static class GameSounds
{
    public static GameObject CreateManager()
    {
        SoundSynth.Prepare();
        return Sound_Manager.Create(SoundSynth.ForSoundObject, SoundSynth.IsLoop,
        field => field switch
        {
            "Sound_Forest" => SoundSynth.AmbienceSpots(1),
            "Sound_Desert" => SoundSynth.AmbienceSpots(2),
            _ => null,
        }, SoundSynth.VoiceTakes);
    }
}
