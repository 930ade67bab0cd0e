namespace Saurian.Game;

/// <summary>The two settings sliders as mix-group levels: Sound is every effect, voice, ambience and interface sound; Music every loop and jingle.</summary>
public static class SoundLevels
{
    public static void Apply(AudioSystem audio, float sound, float music)
    {
        if (audio == null) return;
        audio.SetCategoryVolume(AudioCategory.Effects, sound);
        audio.SetCategoryVolume(AudioCategory.Voices, sound);
        audio.SetCategoryVolume(AudioCategory.Ambience, sound);
        audio.SetCategoryVolume(AudioCategory.Interface, sound);
        audio.SetCategoryVolume(AudioCategory.Music, music);
    }

    /// <summary>Which slider a mix group follows.</summary>
    public static bool FollowsMusic(AudioCategory c) => c == AudioCategory.Music;
}
