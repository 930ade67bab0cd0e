using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content.Tests.Creatures;

/// <summary>Notes every sound the audio system starts, by clip name and the frame it started on.</summary>
sealed class SoundLog : IAudioBackend
{
    public readonly List<(string clip, int frame, float pitch)> started = new();
    public int frame;
    public void Start(int voice, AudioClip clip, float startTime, bool loop, in VoiceParams p) => started.Add((clip.name, frame, p.pitch));
    public void Stop(int voice) { }
    public void SetParams(int voice, in VoiceParams p) { }
    public void SetLoop(int voice, bool loop) { }
    public void Seek(int voice, float time) { }
    public void Update() { }
}

/// <summary>
/// A runtime with a ground slab on the ground layer (tilted by <c>roll</c> degrees about the forward
/// axis when asked), a listener, and creatures built as the game builds them, stepped at 60 frames a second.
/// </summary>
sealed class BodyStage
{
    public const float Dt = 1f / 60f;
    public readonly Runtime rt;
    public readonly SoundLog sounds = new();
    public InputFeed feed => rt.input.feed;
    readonly List<Action> build = new();

    public BodyStage(float roll = 0f)
    {
        rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        // the last woken target behaviour is a static the ankylosaurus reads: none left from another test
        Dinos_Controller._instance = null!; // a scene without a hunted creature
        rt.audio.backend = sounds;
        rt.scenes.Register("Stage", _ =>
        {
            var ground = new GameObject("Ground") { layer = WorldBuilder.GroundLayer };
            ground.transform.rotation = Quat.Euler(0f, 0f, roll);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(400f, 1f, 400f);
            new GameObject("Listener").AddComponent<AudioListener>();
            foreach (var b in build) b();
        });
    }

    /// <summary>Adds a creature to the stage before it loads; the body is handed over once the scene is up.</summary>
    public Func<BodyController> Creature(int species, bool ai, bool driven, Vector3 at = default, float yaw = 0f, Action<GameObject>? before = null)
    {
        BodyController? made = null;
        build.Add(() =>
        {
            var go = CreatureFactory.Build(species);
            go.transform.position = at;
            go.transform.rotation = Quat.Euler(0f, yaw, 0f);
            before?.Invoke(go);
            made = CreatureBodies.Attach(go, ai, driven);
        });
        return () => made!;
    }

    /// <summary>Adds more to the stage (water, say) before it loads.</summary>
    public void Extra(Action add) => build.Add(add);

    public void Load()
    {
        rt.scenes.LoadScene("Stage");
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            sounds.frame++;
            rt.Step(Dt);
        }
    }
}
