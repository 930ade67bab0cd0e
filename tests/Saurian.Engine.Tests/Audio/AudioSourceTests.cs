/*
 * Checks the play state and clock of audio sources, and what the audio system tells its backend
 * about them. Many tests need no backend at all: the source keeps its own time as the runtime
 * steps. The others install FakeBackend before playing, then read its table of live voices and its
 * call log. Times follow from 0.1 s steps and a one-second clip, so the expected values can be
 * worked out by hand.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Audio;

public class AudioSourceTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// A backend that makes no sound but holds its caller to the protocol: a voice starts once, is
    /// changed only while it lives, and is stopped once.
    /// </summary>
    sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// Holds the voices that have started and not yet stopped, each with the latest settings
        /// sent for it.
        /// </summary>
        public readonly Dictionary<int, (AudioClip clip, bool loop, VoiceParams p)> voices = new();
        public readonly List<string> calls = new();
        public void Start(int voice, AudioClip clip, float startTime, bool loop, in VoiceParams p)
        {
            Assert.False(voices.ContainsKey(voice), $"voice {voice} started twice");
            voices[voice] = (clip, loop, p);
            // Invariant formatting keeps the decimal point on machines whose culture writes a
            // comma, which the text comparison on "seek 0.5" relies on.
            calls.Add(FormattableString.Invariant($"start {clip.name} at {startTime:0.##}"));
        }
        public void Stop(int voice) { Assert.True(voices.Remove(voice), $"stop of unknown voice {voice}"); calls.Add("stop"); }
        /// <summary>
        /// The indexer throws for an unknown voice, so changing one that was never started or has
        /// already stopped fails the test.
        /// </summary>
        public void SetParams(int voice, in VoiceParams p) { var v = voices[voice]; voices[voice] = (v.clip, v.loop, p); calls.Add("params"); }
        public void SetLoop(int voice, bool loop) { var v = voices[voice]; voices[voice] = (v.clip, loop, v.p); }
        public void Seek(int voice, float time) => calls.Add(FormattableString.Invariant($"seek {time:0.##}"));
        public void Update() { }
    }

    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    // one second of silence at 100 Hz keeps the arithmetic readable
    static AudioClip Clip(string name = "c", float seconds = 1f) => new(name, new float[(int)(seconds * 100)], 100);

    /// <summary>
    /// The component is added before its clip is set, so there is nothing to play when it wakes;
    /// tests call Play themselves.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip ?? Clip();
        return s;
    }

    [Fact]
    public void A_clip_plays_on_unscaled_time_times_pitch_and_ends_by_itself()
    {
        var rt = NewRuntime();
        var s = Source();
        s.pitch = 2f;
        rt.time.timeScale = 0f; // a paused game keeps its sounds going
        s.Play();
        Assert.True(s.isPlaying);
        rt.RunFrames(3, Dt);
        // Three steps of 0.1 s at pitch 2 make 0.6 s; two more reach the clip's one-second end,
        // where the time returns to 0.
        Assert.Equal(0.6f, s.time, 3);
        rt.RunFrames(2, Dt);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Equal(0, rt.audio.playingSourceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing_until_stopped()
    {
        var rt = NewRuntime();
        var s = Source();
        s.loop = true;
        s.Play();
        rt.RunFrames(13, Dt);
        Assert.True(s.isPlaying);
        // 1.3 s into a one-second loop is 0.3 s into its second pass.
        Assert.Equal(0.3f, s.time, 3);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        rt.RunFrames(2, Dt);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void PlayDelayed_waits_then_counts_only_the_rest_of_the_frame()
    {
        var rt = NewRuntime();
        var s = Source();
        s.PlayDelayed(0.25f);
        // A source waiting out its delay already counts as playing, though its time stays at 0.
        Assert.True(s.isPlaying);
        rt.RunFrames(2, Dt);
        Assert.Equal(0f, s.time);
        rt.Step(Dt);
        // The third step ends at 0.3 s, and 0.25 s of that was delay, so the clip has moved on by
        // just 0.05 s.
        Assert.Equal(0.05f, s.time, 3);
    }

    [Fact]
    public void Pause_freezes_a_source_and_the_system_pause_spares_sources_that_ignore_it()
    {
        var rt = NewRuntime();
        var music = Source();
        var click = Source();
        click.ignoreListenerPause = true;
        music.Play(); click.Play();
        rt.Step(Dt);

        music.Pause();
        // Pausing the source itself clears isPlaying, unlike the listener pause further down.
        Assert.False(music.isPlaying);
        rt.Step(Dt);
        Assert.Equal(0.1f, music.time, 3);
        music.Play(); // resumes rather than restarts, like UnPause
        rt.Step(Dt);
        Assert.Equal(0.2f, music.time, 3);

        rt.audio.paused = true;
        rt.RunFrames(2, Dt);
        Assert.Equal(0.2f, music.time, 3);
        // The click has advanced in all five steps so far, through both the music's pause and the
        // listener's.
        Assert.Equal(0.5f, click.time, 3);
        Assert.True(music.isPlaying); // still playing, the listener is what is paused
        rt.audio.paused = false;
        rt.Step(Dt);
        Assert.Equal(0.3f, music.time, 3);
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_stop_with_the_source()
    {
        var rt = NewRuntime();
        var s = Source();
        var shot = Clip("shot", 0.3f);
        s.PlayOneShot(shot);
        rt.Step(Dt);
        s.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, s.playingOneShots);
        Assert.False(s.isPlaying); // one-shots are not the source's own clip
        rt.RunFrames(2, Dt);
        // The first shot ran from 0 to 0.3 s and is over; the second began at 0.1 s and has one
        // step left.
        Assert.Equal(1, s.playingOneShots);
        rt.Step(Dt);
        Assert.Equal(0, s.playingOneShots);

        s.PlayOneShot(shot);
        s.Stop();
        Assert.Equal(0, rt.audio.playingOneShotCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_silences_everything()
    {
        var rt = NewRuntime();
        var go = new GameObject("music");
        // Deactivated before the component is added, so the clip can be set before the source
        // first wakes and play-on-awake has something to start.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip();
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        s.PlayOneShot(Clip("bang"));
        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.Equal(0, rt.audio.playingOneShotCount);
        s.Play(); // refused on a disabled source
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_a_restart_begins_at_zero()
    {
        var rt = NewRuntime();
        var s = Source();
        s.Play();
        rt.Step(Dt);
        s.Play();
        // Play on a source that is already playing starts over, whereas on a paused one it
        // resumes.
        Assert.Equal(0f, s.time);
        rt.Step(Dt);
        s.clip = Clip("other");
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void The_backend_hears_starts_stops_and_only_real_changes_of_gain()
    {
        var rt = NewRuntime();
        var be = new FakeBackend();
        rt.audio.backend = be;
        rt.audio.masterVolume = 0.5f;
        var s = Source(Clip("music"));
        s.volume = 0.8f;
        s.loop = true;
        s.Play();
        // The voice exists as soon as Play returns, with no step in between.
        var (clip, loop, p) = Assert.Single(be.voices).Value;
        Assert.Equal("music", clip.name);
        Assert.True(loop);
        // Gain is the product of master volume and source volume: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, p.gain, 4);

        rt.RunFrames(3, Dt);
        // The system compares with what it last sent, so steady playback makes no SetParams calls.
        Assert.DoesNotContain("params", be.calls);
        s.mute = true;
        rt.Step(Dt);
        // Muting keeps the voice alive at zero gain, so the clip holds its place instead of being
        // stopped and restarted.
        Assert.Equal(0f, be.voices.Single().Value.p.gain);
        rt.audio.paused = true;
        rt.Step(Dt);
        Assert.True(be.voices.Single().Value.p.paused);

        s.PlayOneShot(Clip("shot", 0.15f), 0.5f);
        // A one-shot gets its own voice even while the listener is paused, but its 0.15 s run out
        // only in the two steps after the pause ends.
        Assert.Equal(2, be.voices.Count);
        rt.audio.paused = false;
        rt.RunFrames(2, Dt);
        Assert.Single(be.voices); // the one-shot ran out and its voice was stopped

        s.time = 0.5f;
        rt.Step(Dt);
        Assert.Contains("seek 0.5", be.calls);
        s.Stop();
        Assert.Empty(be.voices);
    }

    [Fact]
    public void Sources_placed_in_the_world_fade_with_distance_and_pan_towards_their_side()
    {
        var rt = NewRuntime();
        var be = new FakeBackend();
        rt.audio.backend = be;
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        var s = Source();
        s.spatialBlend = 1f;
        s.minDistance = 2f;
        s.transform.position = new Vector3(8f, 0f, 0f); // to the listener's right (+X)
        s.Play();
        var p = be.voices.Single().Value.p;
        // Gain falls as minDistance / distance, here 2 / 8 = 0.25, and a source straight to the
        // right pans fully to 1.
        Assert.Equal(0.25f, p.gain, 4);
        Assert.Equal(1f, p.pan, 4);

        s.rolloffMode = AudioRolloffMode.Linear;
        s.maxDistance = 10f;
        s.transform.position = new Vector3(0f, 0f, 20f); // straight ahead, past the far end
        rt.Step(Dt);
        // Read again because SetParams stores a new entry instead of altering the one fetched
        // earlier.
        p = be.voices.Single().Value.p;
        Assert.Equal(0f, p.gain, 4);
        Assert.Equal(0f, p.pan, 4);
    }
    [Fact]
    public void An_instantiated_copy_keeps_the_settings_and_plays_on_its_own_voice()
    {
        var rt = NewRuntime();
        var be = new FakeBackend();
        rt.audio.backend = be;
        var template = Source(Clip("roar"), playOnAwake: true);
        template.volume = 0.5f;
        template.pitch = 1.5f;
        template.loop = true;
        // The template woke before it had a clip, so it is started by hand. The copy wakes with
        // the clip already set and starts by itself.
        template.Play();

        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<AudioSource>()!;
        Assert.Equal(("roar", 0.5f, 1.5f, true), (copy.clip!.name, copy.volume, copy.pitch, copy.loop));
        Assert.True(copy.isPlaying);
        Assert.Equal(2, be.voices.Count);
        template.Stop();
        rt.Step(Dt);
        // One step of 0.1 s at pitch 1.5; the copy had not moved before, as no step ran until now.
        Assert.Equal(0.15f, copy.time, 3);
        Assert.Equal(0.5f, be.voices.Single().Value.p.gain, 4);
    }
}
