using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>One state of a creature's animator: the parameter value that selects it, its clip and blend time.</summary>
public sealed class CreatureStateSpec
{
    public int value;
    public string state = "";
    public AnimationClip clip;
    public float blend;
}

/// <summary>The clips of a species and the animator states they play in.</summary>
public sealed class CreatureClipSet
{
    public CreatureSpecies species;
    /// <summary>Animator integer that selects the state: "AnimCount" for ground creatures, "PteraCount" for the flyer.</summary>
    public string parameter = CreatureAnimations.AnimCount;
    public readonly List<CreatureStateSpec> states = new();
    public float walkCycle, runCycle;
    /// <summary>Distance the feet pass under the body per walk and run cycle (speed × cycle length).</summary>
    public float walkStride, runStride;

    public AnimationClip? this[string stateName] => states.FirstOrDefault(s => s.state == stateName)?.clip;
    public AnimationClip? ForValue(int value) => states.FirstOrDefault(s => s.value == value)?.clip;
    public IEnumerable<AnimationClip> clips => states.Select(s => s.clip);
}

/// <summary>
/// Keyframed clips for every species, authored in code from the model's proportions: idle breathing,
/// walk and run cycles whose feet stay planted at the table's speeds, attack, eating, hurt and two
/// deaths that end with the body lying on the ground.
/// </summary>
public static partial class CreatureAnimations
{
    public const string AnimCount = "AnimCount";
    public const string PteraCount = "PteraCount";
    /// <summary>Float parameters scaling the walk and run cycles, so feet keep pace at speeds other than the table's.</summary>
    public const string WalkPace = "WalkPace", RunPace = "RunPace";

    // the behaviours' state numbers, mirrored into the animator integer
    public const int Idle = (int)Dinos_Controller.Dino_State.Idle, Walk = (int)Dinos_Controller.Dino_State.Walk,
        Run = (int)Dinos_Controller.Dino_State.Run, Hurt = (int)Dinos_Controller.Dino_State.Hurt,
        Attack = (int)Dinos_Controller.Dino_State.Attack, HeadShot_Dead = (int)Dinos_Controller.Dino_State.HeadShot_Dead,
        Normal_Dead = (int)Dinos_Controller.Dino_State.Normal_Dead, Eat = (int)Dinos_Controller.Dino_State.Eat;
    public const int PteraFly = (int)Ptera_Controller.PteraState.Fly, PteraDead = (int)Ptera_Controller.PteraState.Dead;

    static readonly string[] stateSuffix = { "Idle", "Walk", "Run", "Hurt", "Attack", "HeadShot_Dead", "Normal_Dead", "Eat" };

    /// <summary>Per-species state names where the body controllers name them ("Rap|Walk", "Anky|Die1").</summary>
    static readonly Dictionary<int, string[]> namedStates = new()
    {
        [Species.Rap] = new[] { "StandA", "Walk", "Run", "Hurt", "AttackA", "Die", "Die2", "EatA" },
        [Species.Anky] = new[] { "Stand1A", "Walk", "Run", "Hurt", "AttackLoop", "Die1", "Die2", "EatA" },
    };

    /// <summary>Animator state name for a behaviour state (0..7) of a ground species.</summary>
    public static string StateName(CreatureSpecies s, int dinoState)
    {
        int i = Math.Clamp(dinoState, 0, 7);
        var names = namedStates.TryGetValue(s.index, out var n) ? n : stateSuffix;
        return s.prefix + "|" + names[i];
    }

    public static string FlyerStateName(CreatureSpecies s, int pteraState) => s.prefix + (pteraState == PteraDead ? "|Dead" : "|Fly");

    static readonly CreatureClipSet?[] cache = new CreatureClipSet?[Species.Count];
    static readonly object gate = new();

    /// <summary>The clips of a species, made on first use and shared.</summary>
    public static CreatureClipSet Clips(int speciesIndex)
    {
        int i = Math.Clamp(speciesIndex, 0, Species.Count - 1);
        lock (gate) return cache[i] ??= new ClipAuthor(CreatureFactory.Blueprint(i)).Run();
    }

    static readonly AnimatorController?[] controllers = new AnimatorController?[Species.Count];

    /// <summary>
    /// The species' animator controller: one state per clip and, from any state, a blend into the state
    /// whose number the behaviour writes into "AnimCount" ("PteraCount" for the flyer). Shared by every
    /// creature of the species; each animator keeps its own parameter values.
    /// </summary>
    public static AnimatorController Controller(int speciesIndex)
    {
        int i = Math.Clamp(speciesIndex, 0, Species.Count - 1);
        lock (gate)
        {
            if (controllers[i] != null) return controllers[i]!;
            var set = Clips(i);
            var c = new AnimatorController(set.species.prefix);
            c.AddParameter(set.parameter, 0);
            bool ground = !set.species.flies;
            if (ground)
            {
                c.AddParameter(WalkPace, 1f);
                c.AddParameter(RunPace, 1f);
            }
            AnimatorState? first = null;
            foreach (var st in set.states.OrderBy(x => x.value))
            {
                var state = c.AddState(st.state, st.clip);
                if (ground && st.value == Walk) state.WithSpeedParameter(WalkPace);
                if (ground && st.value == Run) state.WithSpeedParameter(RunPace);
                first ??= state;
                // the number is held every frame, so each state is entered once and left only for another number
                c.AddAnyStateTransition(state, st.blend).Equal(set.parameter, st.value).NoSelf();
            }
            c.defaultState = first;
            return controllers[i] = c;
        }
    }

    /// <summary>
    /// Tells a creature's animator how fast it really walks and runs (world units per second), so the
    /// cycles play faster or slower and planted feet still stay put.
    /// </summary>
    public static void MatchGait(Animator animator, int speciesIndex, float walkSpeed, float runSpeed)
    {
        if (animator == null) return;
        var s = CreatureTable.Get(speciesIndex);
        if (s.flies) return;
        animator.SetFloat(WalkPace, Pace(walkSpeed, s.walkSpeed));
        animator.SetFloat(RunPace, Pace(runSpeed, s.runSpeed));
    }

    static float Pace(float actual, float authored)
        => !(actual > 0f) || !(authored > 0f) || !float.IsFinite(actual) ? 1f : Math.Clamp(actual / authored, 0.2f, 5f);

    /// <summary>Stands a freshly built creature in the first frame of its idle (the flyer spreads its wings).</summary>
    public static void ApplyRestingPose(CreatureModel model)
    {
        var set = Clips(model.speciesIndex);
        set.states[0].clip.SampleAnimation(model.gameObject, 0f);
    }
}
