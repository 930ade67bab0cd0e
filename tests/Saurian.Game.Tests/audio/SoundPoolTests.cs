/*
 * Plays creature voices, footsteps, the jeep and the ambience through a real Sound_Manager on a
 * small runtime, then inspects the audio sources. Each test builds a Rig, which resets the shared
 * statics and makes sound objects with generated clips. Calls go in through HuntSound, which
 * reaches the manager's sound objects and their SoundPool voices. Whatever depends on time, such
 * as a voice following its creature or being muffled, is checked only after the runtime has been
 * stepped.
 */
namespace Saurian.Game.Tests.Audio;

public class SoundPoolTests
{
    const float Dt = 0.05f;

    /// <summary>
    /// One runtime with a manager and a listener. Build it first in a test: the creatures, terrain
    /// and jeep made afterwards are meant to live in its runtime.
    /// </summary>
    sealed class Rig
    {
        public readonly Runtime rt = new(new RuntimeOptions { catchExceptions = false, seed = 11 });
        public readonly Sound_Manager mgr;

        /// <summary>
        /// With no spots function, no sound object is given ambience clips; a function may also
        /// return null for a single field to leave that one without.
        /// </summary>
        public Rig(Func<string, AudioClip[]?>? spots = null)
        {
            // Cleared before Create so that a manager left by an earlier test on this thread
            // cannot be taken for this one's.
            Sound_Manager._instance = null;
            GameManager.myScript = null!; // a hunt of an earlier test must not stop the jeep
            // two seconds of a quiet tone for every object, the loops where the game loops
            var root = Sound_Manager.Create(f => new AudioClip(f, Enumerable.Range(0, 200).Select(i => 0.1f * MathF.Sin(i * 0.3f)).ToArray(), 100),
                f => f is "Sound_Forest" or "Sound_Desert" or "Sound_VehicleMovement", spots);
            mgr = root.GetComponent<Sound_Manager>()!;
            // The listener is left at the origin, so distances in the tests can be read straight
            // from positions unless a test moves it.
            new GameObject("ears").AddComponent<AudioListener>();
        }

        public GameObject Creature(int species, Vector3 at)
        {
            var go = new GameObject("creature" + species);
            go.transform.position = at;
            go.AddComponent<CreatureVoice>().Species = species;
            return go;
        }

        /// <summary>
        /// Takes the manager's field name as text; a misspelt name ends in an exception here or at
        /// the first use, not in a skipped check.
        /// </summary>
        public SoundPool Pool(string field) => mgr.ObjectNamed(field)!.GetComponent<SoundPool>()!;
        public AudioSource Main(string field) => Sound_Manager.Source(mgr.ObjectNamed(field))!;
    }

    [Fact]
    public void Two_creatures_call_at_once_each_from_where_it_stands()
    {
        var r = new Rig();
        var a = r.Creature(Species.Rex, new Vector3(-30f, 0f, 40f));
        var b = r.Creature(Species.Rex, new Vector3(50f, 0f, 10f));
        var va = HuntSound.Voice(a.transform, CreatureVoice.Kind.Alert)!;
        var vb = HuntSound.Voice(b.transform, CreatureVoice.Kind.Alert)!;
        // Both are the same species and share one sound object, so two different sources show that
        // the pool handed out separate voices.
        Assert.NotSame(va, vb);
        Assert.True(va.isPlaying && vb.isPlaying);
        Assert.Equal(1f, va.spatialBlend);
        Assert.Equal(a.transform.position, va.transform.position);
        Assert.Equal(b.transform.position, vb.transform.position);
        Assert.False(r.Main("Sound_tirano").isPlaying); // the object's own, unplaced source stays quiet

        // a creature on the move takes its voice with it
        a.transform.position = new Vector3(-10f, 0f, 20f);
        // The voice is moved by the frame update, so the new position can be compared only after a
        // step.
        r.rt.Step(Dt);
        Assert.Equal(a.transform.position, va.transform.position);

        // a re-trigger by one does not cut the other
        HuntSound.Voice(a.transform, CreatureVoice.Kind.Alert);
        Assert.True(vb.isPlaying);
    }

    [Fact]
    public void A_full_pool_gives_up_its_oldest_voice_and_stop_all_silences_every_copy()
    {
        var r = new Rig();
        var pool = r.Pool("Sound_DinoHurt");
        // One creature more than the pool has voices, so the last call finds none free.
        var creatures = Enumerable.Range(0, pool.Size + 1).Select(i => r.Creature(Species.Rap, new Vector3(i * 10f, 0f, 30f))).ToArray();
        var first = HuntSound.Voice(creatures[0].transform, CreatureVoice.Kind.Hurt);
        // Puts the first call 0.05 s ahead of the others, which makes it clearly the oldest;
        // without the step all would start at the same time.
        r.rt.Step(Dt);
        for (int i = 1; i < pool.Size; i++) HuntSound.Voice(creatures[i].transform, CreatureVoice.Kind.Hurt);
        // The clips last 2 s and only 0.05 s has passed, so the first voice still sounds and the
        // pool is truly full.
        Assert.Equal(pool.Size, pool.Voices.Count(v => v.isPlaying));
        var last = HuntSound.Voice(creatures[^1].transform, CreatureVoice.Kind.Hurt);
        // The same source object comes back and the count stays at Size: a full pool reuses a
        // voice instead of growing.
        Assert.Same(first, last);
        Assert.Equal(pool.Size, pool.VoiceCount);
        // Ownership moves with the voice, so the creature that lost it no longer counts as heard.
        Assert.False(pool.IsPlayingFor(creatures[0].transform));
        Assert.True(pool.IsPlayingFor(creatures[^1].transform));

        r.mgr.Stop_AllSounds();
        Assert.DoesNotContain(pool.Voices, v => v.isPlaying);
    }

    /// <summary>
    /// Species, kind of call and the sound object expected to carry it. The last row uses -1, which
    /// is no species, and must still get the general attack voice instead of nothing.
    /// </summary>
    public static TheoryData<int, CreatureVoice.Kind, string> Voices => new()
    {
        { Species.Rex, CreatureVoice.Kind.Alert, "Sound_tirano" },
        { Species.Para, CreatureVoice.Kind.Alert, "Sound_Para" },
        { Species.Steg, CreatureVoice.Kind.Death, "Sound_Steg" },
        { Species.Tric, CreatureVoice.Kind.Charge, "Sound_Tric" },
        { Species.Carnotaurus, CreatureVoice.Kind.Death, "Sound_Carnotaurus" },
        { Species.Rap, CreatureVoice.Kind.Charge, "Sound_DinoAttack" },
        { Species.Spino, CreatureVoice.Kind.Hurt, "Sound_DinoHurt" },
        { -1, CreatureVoice.Kind.Alert, "Sound_DinoAttack" },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Each_species_calls_with_its_own_voice(int species, CreatureVoice.Kind kind, string field)
    {
        var r = new Rig();
        var c = r.Creature(species, new Vector3(0f, 0f, 25f));
        var v = HuntSound.Voice(c.transform, kind);
        Assert.NotNull(v);
        // Pool voices are children of their sound object, so the parent tells which object the
        // call was routed to.
        Assert.Same(r.mgr.ObjectNamed(field)!.transform, v.transform.parent);
        Assert.Equal(AudioCategory.Voices, v.category);
    }

    [Fact]
    public void Species_sharing_a_voice_sit_at_different_pitches_and_every_play_varies()
    {
        Assert.NotEqual(CreatureVoice.For(Species.Rap, CreatureVoice.Kind.Charge).pitch, CreatureVoice.For(Species.Comp, CreatureVoice.Kind.Charge).pitch);
        Assert.True(CreatureVoice.For(Species.Rex, CreatureVoice.Kind.Death).pitch < CreatureVoice.For(Species.Rex, CreatureVoice.Kind.Alert).pitch);
        var r = new Rig();
        var c = r.Creature(Species.Rex, new Vector3(0f, 0f, 25f));
        // Pitch and volume are copied out right after each call, because a later call may reuse
        // the same source and overwrite them.
        var plays = Enumerable.Range(0, 6).Select(_ => { var v = HuntSound.Voice(c.transform, CreatureVoice.Kind.Alert)!; return (v.pitch, v.volume); }).ToArray();
        // Five different values out of six leave room for one chance repeat, yet fail if the
        // variation is gone.
        Assert.True(plays.Select(p => p.pitch).Distinct().Count() >= 5);
        Assert.True(plays.Select(p => p.volume).Distinct().Count() >= 5);
        Assert.All(plays, p => Assert.InRange(p.pitch, 0.94f, 1.06f));
    }

    [Fact]
    public void A_call_is_one_of_its_takes_picked_afresh_each_time()
    {
        var r = new Rig();
        var pool = r.Pool("Sound_Para");
        // The added takes do not replace the object's own clip, which the Rig names after its
        // field; that is why three names are expected below.
        pool.Takes = new[] { new AudioClip("take1", new float[150], 100), new AudioClip("take2", new float[250], 100) };
        var c = r.Creature(Species.Para, new Vector3(0f, 0f, 30f));
        // If the three are equally likely, 20 calls miss a given one with a chance of (2/3)^20,
        // about 0.0003.
        var heard = Enumerable.Range(0, 20).Select(_ => HuntSound.Voice(c.transform, CreatureVoice.Kind.Alert)!.clip!.name).ToHashSet();
        Assert.True(heard.SetEquals(new[] { "Sound_Para", "take1", "take2" }), string.Join(", ", heard));
    }

    [Fact]
    public void Creatures_on_the_shore_squelch_and_elsewhere_rustle()
    {
        var r = new Rig();
        // With the water at 2, the wet creature stands 0.5 above it and the dry one 4 above, so
        // the edge of the mud must lie between the two.
        new GameObject("World").AddComponent<MudLine>().WaterLevel = 2f;
        var wet = r.Creature(Species.Tric, new Vector3(0f, 2.5f, 30f));
        var dry = r.Creature(Species.Tric, new Vector3(0f, 6f, 30f));
        HuntSound.Steps(wet.transform);
        HuntSound.Steps(dry.transform);
        Assert.True(r.Pool("Sound_DinoWalkMud").IsPlayingFor(wet.transform));
        Assert.False(r.Pool("Sound_DinoWalkGrass").IsPlayingFor(wet.transform));
        Assert.True(r.Pool("Sound_DinoWalkGrass").IsPlayingFor(dry.transform));
        Assert.False(r.Pool("Sound_DinoWalkMud").IsPlayingFor(dry.transform));
        // a second step while the tread still sounds does not restart it
        var v = r.Pool("Sound_DinoWalkGrass").Voices.Single(x => x.isPlaying);
        // Moves the play position off zero; without it a restart would also read 0 and go
        // unnoticed.
        r.rt.Step(Dt);
        float t = v.time;
        HuntSound.Steps(dry.transform);
        Assert.Equal(t, v.time);
    }

    /// <summary>
    /// Builds the ground for the muffling test: a wall of earth that a low line of sight must cross
    /// and a high one clears.
    /// </summary>
    static Terrain Ridge()
    {
        // 100 m of flat ground at height 0 with a 10 m ridge across it at z = 50
        int res = 101;
        // 101 samples over 100 m lie 1 m apart, so a sample index is also a distance in metres.
        // The ridge covers rows 47 to 53.
        var data = new TerrainData(res, 100f);
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                data.heights[z * res + x] = MathF.Abs(z - 50) < 4 ? 10f : 0f;
        var go = new GameObject("Terrain");
        // Shifts the ground to x from -50 to 50 while z stays 0 to 100, so the ears and creatures
        // near x = 0 are well inside it.
        go.transform.position = new Vector3(-50f, 0f, 0f);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        return t;
    }

    [Fact]
    public void A_creature_behind_a_hill_sounds_muffled_and_one_in_the_open_does_not()
    {
        var r = new Rig();
        var ground = Ridge();
        var ears = new Vector3(0f, 1.7f, 5f);
        // The ridge starts at about z = 47, so a source at z = 40 is still on the listener's side
        // of it.
        Assert.Equal(0f, SoundPool.Occlusion(ground, ears, new Vector3(0f, 2f, 40f)));
        // At z = 50 this line is about 1.9 m high, far below the 10 m crest, so the ground blocks
        // it.
        Assert.Equal(1f, SoundPool.Occlusion(ground, ears, new Vector3(0f, 2f, 90f)));
        Assert.Equal(0f, SoundPool.Occlusion(ground, new Vector3(0f, 30f, 5f), new Vector3(0f, 30f, 90f))); // over the top

        r.rt.FindObjectOfType<AudioListener>()!.transform.position = ears;
        var open = r.Creature(Species.Rex, new Vector3(-5f, 2f, 40f));
        var hidden = r.Creature(Species.Rex, new Vector3(5f, 2f, 90f));
        var vo = HuntSound.Voice(open.transform, CreatureVoice.Kind.Alert)!;
        var vh = HuntSound.Voice(hidden.transform, CreatureVoice.Kind.Alert)!;
        // The static function above was given its points directly; the step lets the pool work out
        // the same values from the live listener and voices.
        r.rt.Step(Dt);
        Assert.Equal(0f, vo.occlusion);
        Assert.Equal(1f, vh.occlusion);
    }

    [Fact]
    public void The_jeep_runs_at_full_revs_and_pulls_up_with_one_squeal()
    {
        var r = new Rig();
        HuntSound.Play(m => m.Sound_VehicleMovement);
        HuntSound.SetPitch(m => m.Sound_VehicleMovement, 0.5f); // as an intro drive leaves it
        var jeep = new GameObject("Jeep").AddComponent<Safari_Movement>();
        jeep.Safari_Target = new GameObject("Goal");
        // The goal is just 1 m ahead, so the jeep has a short drive before it must brake.
        jeep.Safari_Target.transform.position = new Vector3(0f, 0f, 1f);
        jeep.mf_Speed = 5f;
        jeep.Move_Vehicle();
        // The first move must put the pitch back to 1 even though the engine loop was already
        // playing at 0.5.
        Assert.Equal(1f, r.Main("Sound_VehicleMovement").pitch);
        Assert.False(r.Main("Sound_Brake").isPlaying);
        // Drives until the brake sounds, with 100 moves as a limit so that a jeep which never
        // brakes fails the next check instead of hanging the test.
        for (int i = 0; i < 100 && !r.Main("Sound_Brake").isPlaying; i++) jeep.Move_Vehicle();
        Assert.True(r.Main("Sound_Brake").isPlaying);
        // Silences the first squeal, so a brake sound found after the next move could only be a
        // new one.
        r.mgr.Stop_AllSounds();
        jeep.Move_Vehicle();
        Assert.False(r.Main("Sound_Brake").isPlaying); // once, not at every step at the goal
    }

    [Fact]
    public void Temporary_volume_and_pitch_changes_do_not_outlive_their_play()
    {
        var r = new Rig();
        // The authored volumes are the reference for the checks below, so retuning a sound does
        // not break this test.
        var authored = Sound_Manager.Authored.ToDictionary(a => a.field, a => a.volume);
        var c = r.Creature(Species.Rap, new Vector3(0f, 0f, 20f));
        // the fighting roar at 0.15, then a charge: the charge is at full voice
        var quiet = HuntSound.Voice(c.transform, CreatureVoice.Kind.Charge, 0.15f)!;
        // The 0.8 to 1.2 margin leaves room for the variation that each play adds to its volume.
        Assert.InRange(quiet.volume, authored["Sound_DinoAttack"] * 0.15f * 0.8f, authored["Sound_DinoAttack"] * 0.15f * 1.2f);
        var loud = HuntSound.Voice(c.transform, CreatureVoice.Kind.Charge)!;
        Assert.InRange(loud.volume, authored["Sound_DinoAttack"] * 0.8f, 1f);

        // a caller lowering a sound object directly (the old way) is undone by its next play
        HuntSound.Play(m => m.Sound_DinoAttack);
        HuntSound.SetVolume(m => m.Sound_DinoAttack, 0.15f);
        HuntSound.Play(m => m.Sound_DinoAttack);
        // This play goes through the object's main source, not a pool voice, so it must match the
        // authored volume with no variation.
        Assert.Equal(authored["Sound_DinoAttack"], r.Main("Sound_DinoAttack").volume, 4);

        // the engine winding down at the end of a ride does not leave the next ride an octave low
        HuntSound.Play(m => m.Sound_VehicleMovement);
        HuntSound.SetPitch(m => m.Sound_VehicleMovement, 0.5f);
        r.mgr.Stop_AllSounds();
        HuntSound.Play(m => m.Sound_VehicleMovement);
        Assert.Equal(1f, r.Main("Sound_VehicleMovement").pitch);
    }

    [Fact]
    public void The_ambience_bed_gets_one_shots_at_random_places_round_the_listener_while_it_plays()
    {
        var bird = new AudioClip("bird", new float[50], 100);
        // Only the forest gets a spot clip, 0.5 s long; the desert gets null and so must have no
        // AmbienceSpots.
        var r = new Rig(f => f == "Sound_Forest" ? new[] { bird } : null);
        var pool = r.Pool("Sound_Forest");
        var spots = r.mgr.Sound_Forest.GetComponent<AmbienceSpots>();
        Assert.NotNull(spots);
        Assert.Null(r.mgr.Sound_Desert.GetComponent<AmbienceSpots>());

        var places = new List<Vector3>();
        r.rt.RunFrames(200, Dt); // bed not playing: nothing calls
        Assert.DoesNotContain(pool.Voices, v => v.isPlaying);

        HuntSound.Play(m => m.Sound_Forest);
        for (int k = 0; k < 600; k++) // 30 s
        {
            r.rt.Step(Dt);
            // A call sounds over several steps, so its position is noted once and stands for the
            // whole call.
            foreach (var v in pool.Voices)
                if (v.isPlaying && !places.Contains(v.transform.position)) places.Add(v.transform.position);
        }
        // The count must fit the gaps: at least one call per MaxGap in 30 s and at most one per
        // MinGap, plus one for a call right at the start.
        Assert.InRange(places.Count, 30f / spots.MaxGap, 30f / spots.MinGap + 1);
        Assert.All(places, p =>
        {
            // The distance is taken on the ground plane, without height, and from the origin,
            // where the listener stands. The 0.01 allows for rounding.
            float flat = new Vector2(p.X, p.Z).Length();
            Assert.InRange(flat, spots.MinRadius - 0.01f, spots.MaxRadius + 0.01f);
        });
        Assert.Equal(places.Count, places.Distinct().Count());
        // The signs of X must include both -1 and 1, so calls come from the left and the right.
        Assert.True(places.Select(p => MathF.Sign(p.X)).Distinct().Count() == 2, "every call from the same side");

        r.mgr.Stop_AllSounds();
        // 20 s more of running after the bed was stopped, in which the spots must not call on
        // their own.
        r.rt.RunFrames(400, Dt);
        Assert.DoesNotContain(pool.Voices, v => v.isPlaying);
    }
}
