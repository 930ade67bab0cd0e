using Saurian.Engine;
using Saurian.Game.Content.Audio;

namespace Saurian.Game.Content.Tests.Audio;

/// <summary>The game's sounds played through the same mixer the desktop feeds the sound card from, rendered offline.</summary>
public class MixTests
{
    const float Dt = 1f / 60f;

    sealed class Rig
    {
        public readonly Runtime rt = new(new RuntimeOptions { catchExceptions = false, seed = 7 });
        public readonly AudioMixer mixer = new();
        public readonly Sound_Manager mgr;

        public Rig()
        {
            Sound_Manager._instance = null;
            rt.audio.backend = mixer;
            var root = GameSounds.CreateManager();
            mgr = root.GetComponent<Sound_Manager>()!;
        }

        public AudioSource Src(string field) => Sound_Manager.Source(mgr.ObjectNamed(field))!;

        public float[] Run(float seconds)
        {
            int steps = (int)MathF.Round(seconds / Dt), per = (int)MathF.Round(Dt * mixer.outputRate);
            var all = new float[steps * per * 2];
            for (int k = 0; k < steps; k++)
            {
                rt.Step(Dt);
                mixer.Render(all.AsSpan(k * per * 2, per * 2));
            }
            return all;
        }

        public AudioSource Gun(float suppression)
        {
            var go = new GameObject("Gun");
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = SoundSynth.RifleShot(suppression);
            s.volume = 1f - suppression * 0.6f;
            return s;
        }
    }

    // every sound object and the mix group (and so the slider) it belongs to
    public static TheoryData<string, AudioCategory> Groups => new()
    {
        { "Sound_Menu", AudioCategory.Music }, { "Sound_LevelSel", AudioCategory.Music }, { "gunsel", AudioCategory.Music },
        { "Sound_LeveFail", AudioCategory.Music }, { "Sound_Levelcomplete", AudioCategory.Music }, { "Sound_Win", AudioCategory.Music },
        { "Sound_Button", AudioCategory.Interface }, { "Sound_GunUpgrade", AudioCategory.Interface },
        { "Sound_Forest", AudioCategory.Ambience }, { "Sound_Desert", AudioCategory.Ambience },
        { "Sound_BeforeFire", AudioCategory.Effects }, { "Sound_AfterFire", AudioCategory.Effects }, { "Sound_Zoom", AudioCategory.Effects },
        { "Sound_DinoWalkGrass", AudioCategory.Effects }, { "Sound_DinoWalkMud", AudioCategory.Effects },
        { "Sound_VehicleMovement", AudioCategory.Effects }, { "Sound_Brake", AudioCategory.Effects },
        { "Sound_DinoAttack", AudioCategory.Voices }, { "Sound_Carnotaurus", AudioCategory.Voices }, { "Sound_Para", AudioCategory.Voices },
        { "Sound_Steg", AudioCategory.Voices }, { "Sound_Tric", AudioCategory.Voices }, { "Sound_tirano", AudioCategory.Voices },
        { "Sound_DinoHurt", AudioCategory.Voices },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_sound_object_is_in_one_group_and_follows_its_slider(string field, AudioCategory group)
    {
        var r = new Rig();
        var src = r.Src(field);
        Assert.Equal(group, src.category);
        float authored = src.volume;
        Assert.Equal(authored, r.rt.audio.EffectiveVolume(src), 4);

        SoundLevels.Apply(r.rt.audio, sound: 0.25f, music: 0.5f);
        float expected = authored * (group == AudioCategory.Music ? 0.5f : 0.25f);
        Assert.Equal(expected, r.rt.audio.EffectiveVolume(src), 4);
        Assert.Equal(authored, src.volume, 4); // the slider never rewrites the authored volume

        // and the mixer hears it: the object's own clip comes out at that level
        // (over a stretch long enough to take in the echo, which starts late)
        SoundLevels.Apply(r.rt.audio, 1f, 1f);
        src.Play();
        float full = Rms(r.Run(1.2f));
        src.Stop();
        r.Run(1f); // past the longest fade (music)
        SoundLevels.Apply(r.rt.audio, sound: 0.25f, music: 0.5f);
        src.Play();
        float low = Rms(r.Run(1.2f));
        Assert.Equal(group == AudioCategory.Music ? 0.5f : 0.25f, low / full, 1);
    }

    [Fact]
    public void The_table_covers_every_sound_object()
    {
        var table = Groups.Select(row => (string)row[0]).ToHashSet();
        Assert.True(table.SetEquals(SoundSynth.FieldNames));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.95f)]
    public void A_shot_with_everything_else_playing_stays_under_full_scale(float suppression)
    {
        var r = new Rig();
        var ambience = r.Src("Sound_Forest");
        ambience.Play();
        ambience.volume = 0.5f;
        r.Src("Sound_VehicleMovement").Play();
        r.Run(0.5f);
        // the worst pile-up a hunt can make: draw, shot and echo, a hit and a kill roar, the win sting and the jingle
        r.Src("Sound_BeforeFire").Play();
        r.Src("Sound_DinoWalkGrass").Play();
        r.Gun(suppression).Play();
        r.Src("Sound_AfterFire").Play();
        r.Src("Sound_DinoHurt").Play();
        r.Src("Sound_Carnotaurus").Play();
        r.Src("Sound_tirano").Play();
        r.Src("Sound_Win").Play();
        r.Src("Sound_Levelcomplete").Play();
        r.Src("Sound_Button").Play();
        var mix = r.Run(3f);
        float peak = Loudness.Peak(mix);
        Assert.True(peak < 1f, $"peak {peak}");
        Assert.True(peak <= r.mixer.ceiling + 1e-6f);
        Assert.True(peak > 0.3f, "the mix is nearly silent");
        Assert.All(mix, x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void Stop_all_fades_every_sound_out_and_leaves_the_click()
    {
        var r = new Rig();
        foreach (var f in new[] { "Sound_Forest", "Sound_VehicleMovement", "Sound_tirano" }) r.Src(f).Play();
        r.Run(0.5f);
        r.Src("Sound_Button").Play();
        r.mgr.Stop_AllSounds();
        Assert.True(r.Src("Sound_Button").isPlaying);
        Assert.False(r.Src("Sound_Forest").isPlaying);
        var after = r.Run(0.3f);
        // no cut: the first milliseconds still carry the fading sounds, no step larger than the music's own
        int fadeEnd = (int)((AudioMixer.StopFadeSeconds + 0.003f) * r.mixer.outputRate) * 2;
        float clickLen = SoundSynth.ForSoundObject("Sound_Button").length;
        int clickEnd = (int)((clickLen + 0.01f) * r.mixer.outputRate) * 2;
        Assert.True(Loudness.Peak(after.AsSpan(0, fadeEnd)) > 0.01f);
        Assert.True(Loudness.Peak(after.AsSpan(Math.Max(fadeEnd, clickEnd))) < 1e-5f, "something kept sounding");
    }

    [Fact]
    public void Music_cross_fades_when_the_screen_changes()
    {
        var r = new Rig();
        r.Src("Sound_Menu").Play();
        r.Run(1f);
        // a screen change: everything stops, the next screen's music starts
        r.mgr.Stop_AllSounds();
        r.Src("Sound_LevelSel").Play();
        var change = r.Run(1.5f);
        int rate = r.mixer.outputRate;
        float Window(float from, float len) => Rms(change.AsSpan((int)(from * rate) * 2, (int)(len * rate) * 2));
        float before = Window(0f, 0.05f);
        // no gap: every 50 ms of the change holds music
        for (float t = 0f; t < 1.4f; t += 0.05f) Assert.True(Window(t, 0.05f) > before * 0.3f, $"a hole at {t:F2} s");
        // and no jump: the new music rises over its fade rather than at once
        Assert.True(Rms(change.AsSpan(0, rate / 100 * 2)) < before * 1.5f);
        Assert.True(r.mixer.voiceCount <= 2);
        r.Run(0.5f);
        Assert.Equal(1, r.mixer.voiceCount); // the old music has faded and gone
    }

    static float Rms(ReadOnlySpan<float> s) { double a = 0; foreach (var x in s) a += x * x; return (float)Math.Sqrt(a / Math.Max(1, s.Length)); }
}
