using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// The animators the raptor's and the ankylosaurus's body controllers drive directly: named states
/// chosen by the integers "State" and "Idle" and the bools "Attack" and "Onground" that the keyboard
/// writes, with their own clips (jumps, steps, sniffing, calls, rising) beside the hunt's.
/// </summary>
public static partial class CreatureAnimations
{
    public const string State = "State", IdleParam = "Idle", AttackParam = "Attack", Onground = "Onground";

    static readonly Dictionary<int, Dictionary<string, AnimationClip>> bodyClips = new();
    static readonly Dictionary<int, AnimatorController> bodyControllers = new();

    /// <summary>Every clip of a species' driven animator, by state suffix; made once and shared.</summary>
    public static Dictionary<string, AnimationClip> BodyClips(int speciesIndex)
    {
        int i = Math.Clamp(speciesIndex, 0, Species.Count - 1);
        lock (gate)
        {
            if (!bodyClips.TryGetValue(i, out var d)) bodyClips[i] = d = new ClipAuthor(CreatureFactory.Blueprint(i)).BodyClips();
            return d;
        }
    }

    /// <summary>Frames a second the travel rules of the body controllers assume (they move by a step a frame).</summary>
    const float FrameRate = 60f;

    /// <summary>The driven animator of the raptor or the ankylosaurus; null for the species without one.</summary>
    public static AnimatorController? BodyController(int speciesIndex)
    {
        if (speciesIndex != Species.Rap && speciesIndex != Species.Anky) return null;
        lock (gate)
        {
            if (bodyControllers.TryGetValue(speciesIndex, out var c)) return c;
            c = speciesIndex == Species.Rap ? Raptor() : Ankylosaurus();
            bodyControllers[speciesIndex] = c;
            return c;
        }
    }

    static AnimatorController NewDriven(string prefix)
    {
        var c = new AnimatorController(prefix + " driven");
        c.AddParameter(State, 0);
        c.AddParameter(IdleParam, 0);
        c.AddParameter(AttackParam, false);
        c.AddParameter(Onground, true);
        return c;
    }

    /// <summary>Playback speed that makes a cycle's feet keep pace with travel of <paramref name="perFrame"/> units a frame at life size.</summary>
    static float FramePace(float perFrame, float authoredSpeed) => authoredSpeed > 0f ? perFrame * 0.25f * FrameRate / authoredSpeed : 1f;

    /// <summary>The raptor's "Idle" numbers for drinking and for sitting down (and, held on, sleeping).</summary>
    public const int DrinkIdle = 6, RestIdle = 7;

    static AnimatorController Raptor()
    {
        var sp = CreatureTable.Get(Species.Rap);
        var k = BodyClips(Species.Rap);
        var c = NewDriven("Rap");
        AnimatorState S(string name, string clip, float speed = 1f) => c.AddState("Rap|" + name, k[clip], speed);
        var stand = S("StandA", "Idle");
        var sniff = S("StandB", "Sniff");
        var call = S("StandC", "Call");
        var growl = S("StandD", "Growl");
        var eat = S("EatA", "Eat");
        var swallow = S("StandEat", "Swallow");
        var walk = S("Walk", "Walk", FramePace(0.2f, sp.walkSpeed));
        var run = S("Run", "Run", FramePace(0.75f, sp.runSpeed));
        var walkGrowl = S("WalkGrowl", "Walk", FramePace(0.2f, sp.walkSpeed));
        var runGrowl = S("RunGrowl", "Run", FramePace(0.75f, sp.runSpeed));
        var creep = S("Steps+", "Creep");
        var back = S("Steps-", "Back");
        var left = S("Strafe+", "SideStep");
        var right = S("Strafe-", "SideStep");
        var jumpUp = S("StandJumpUp", "JumpUp");
        var runJumpUp = S("RunJumpUp", "JumpUp");
        var air = S("JumpLoop", "JumpLoop");
        var land = S("StandJumpDown", "JumpDown");
        var runLand = S("RunJumpDown", "JumpDown");
        var bite = S("AttackA", "Attack");
        var runBite = S("RunAttackA", "Attack", 1.3f);
        var die = S("Die", "Die");
        var rise = S("Rise", "Rise");
        var slowing = S("RunToStand", "Trot", FramePace(0.35f, ClipAuthor.TrotPace * sp.runSpeed));
        var drink = S("Drink", "Drink");
        var sitDown = S("Sit+", "SitDown");
        var sitting = S("SitLoop", "SitLoop");
        var sitUp = S("Sit-", "SitUp");
        var lieDown = S("Sleep+", "SleepDown");
        var asleep = S("SleepLoop", "SleepLoop");
        var wake = S("Sleep-", "WakeUp");
        c.defaultState = stand;

        // standing: the keys pick what comes next
        stand.AddTransition(die, 0.15f).Equal(IdleParam, -1);
        stand.AddTransition(jumpUp, 0.1f).Equal(State, 2);
        stand.AddTransition(bite, 0.15f).If(AttackParam);
        foreach (var (to, v) in new[] { (walk, 1), (run, 4), (creep, 3), (back, -1), (left, 10), (right, -10) })
            stand.AddTransition(to, 0.25f).Equal(State, v);
        foreach (var (to, v) in new[] { (sniff, 1), (call, 2), (eat, 3), (swallow, 4), (growl, 5), (drink, DrinkIdle) })
            stand.AddTransition(to, 0.3f).Equal(IdleParam, v);
        foreach (var (st, v) in new[] { (sniff, 1), (call, 2), (eat, 3), (swallow, 4), (growl, 5), (drink, DrinkIdle) })
            st.AddTransition(stand, 0.3f).NotEqual(IdleParam, v);

        // 7 held: down onto the haunches; held on through two breaths, down to sleep; let go, back up the same way
        stand.AddTransition(sitDown, 0.25f).Equal(IdleParam, RestIdle);
        sitDown.AddTransition(sitting, 0.1f).WithExitTime(1f);
        sitting.AddTransition(lieDown, 0.3f).WithExitTime(2f).Equal(IdleParam, RestIdle);
        sitting.AddTransition(sitUp, 0.2f).NotEqual(IdleParam, RestIdle);
        sitUp.AddTransition(stand, 0.15f).WithExitTime(1f);
        lieDown.AddTransition(asleep, 0.15f).WithExitTime(1f);
        asleep.AddTransition(wake, 0.3f).NotEqual(IdleParam, RestIdle);
        wake.AddTransition(sitting, 0.1f).WithExitTime(1f);

        // E on the move: the same gait with a call
        walk.AddTransition(walkGrowl, 0.2f).Equal(IdleParam, 2);
        run.AddTransition(runGrowl, 0.2f).Equal(IdleParam, 2);
        foreach (var (g, plain, keep) in new[] { (walkGrowl, walk, 1), (runGrowl, run, 4) })
        {
            g.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
            g.AddTransition(plain, 0.2f).NotEqual(IdleParam, 2);
            g.AddTransition(stand, 0.3f).NotEqual(State, keep).NotEqual(State, 2);
        }
        walk.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        walk.AddTransition(bite, 0.15f).If(AttackParam);
        walk.AddTransition(run, 0.3f).Equal(State, 4);
        walk.AddTransition(stand, 0.3f).NotEqual(State, 1).NotEqual(State, 4).NotEqual(State, 2);
        run.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        run.AddTransition(runBite, 0.12f).If(AttackParam);
        run.AddTransition(walk, 0.35f).Equal(State, 1);
        // letting go of a run slows through a trot before it stands
        run.AddTransition(slowing, 0.25f).NotEqual(State, 4).NotEqual(State, 1).NotEqual(State, 2);
        slowing.AddTransition(run, 0.25f).Equal(State, 4);
        slowing.AddTransition(walk, 0.25f).Equal(State, 1);
        slowing.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        slowing.AddTransition(stand, 0.25f).WithExitTime(1f);
        creep.AddTransition(stand, 0.25f).NotEqual(State, 3);
        back.AddTransition(stand, 0.25f).NotEqual(State, -1);
        left.AddTransition(stand, 0.2f).NotEqual(State, 10);
        right.AddTransition(stand, 0.2f).NotEqual(State, -10);

        // a jump runs its course: up, through the air until the ground is met, then down
        jumpUp.AddTransition(air, 0.08f).WithExitTime(1f);
        runJumpUp.AddTransition(air, 0.08f).WithExitTime(1f);
        air.AddTransition(runLand, 0.06f).If(Onground).Equal(State, 1);
        air.AddTransition(runLand, 0.06f).If(Onground).Equal(State, 4);
        air.AddTransition(land, 0.06f).If(Onground);
        land.AddTransition(stand, 0.2f).WithExitTime(1f);
        runLand.AddTransition(run, 0.2f).WithExitTime(0.8f).Equal(State, 4);
        runLand.AddTransition(walk, 0.2f).WithExitTime(0.8f).Equal(State, 1);
        runLand.AddTransition(stand, 0.2f).WithExitTime(1f);

        bite.AddTransition(stand, 0.2f).WithExitTime(1f).IfNot(AttackParam);
        runBite.AddTransition(run, 0.2f).WithExitTime(1f).Equal(State, 4);
        runBite.AddTransition(stand, 0.25f).WithExitTime(1f);

        // dead until a move key brings it back up
        die.AddTransition(rise, 0.2f).WithExitTime(1f).NotEqual(IdleParam, -1).NotEqual(State, 0);
        rise.AddTransition(stand, 0.2f).WithExitTime(1f);
        return c;
    }

    static AnimatorController Ankylosaurus()
    {
        var sp = CreatureTable.Get(Species.Anky);
        var k = BodyClips(Species.Anky);
        var c = NewDriven("Anky");
        AnimatorState S(string name, string clip, float speed = 1f) => c.AddState("Anky|" + name, k[clip], speed);
        var stand = S("Stand1A", "Idle");
        var look = S("Stand1B", "Sniff");
        var eat = S("EatA", "Eat");
        var bellow = S("Stand1C", "Call");
        var walk = S("Walk", "Walk", FramePace(0.06f, sp.walkSpeed));
        var back = S("Walk-", "Back");
        var run = S("Run", "Run", FramePace(0.25f, sp.runSpeed));
        var left = S("Strafe1+", "SideStep");
        var right = S("Strafe1-", "SideStep");
        var swing = S("Stand1ToAttackA", "Attack");
        var die = S("Die1", "Die");
        var rise = S("Rise1", "Rise");
        c.defaultState = stand;

        stand.AddTransition(die, 0.15f).Equal(IdleParam, -1);
        stand.AddTransition(swing, 0.2f).If(AttackParam);
        foreach (var (to, v) in new[] { (walk, 1), (walk, 2), (run, 3), (back, -1), (back, -2), (left, 10), (right, -10) })
            stand.AddTransition(to, 0.3f).Equal(State, v);
        foreach (var (to, v) in new[] { (look, 1), (eat, 2), (bellow, 3) })
            stand.AddTransition(to, 0.35f).Equal(IdleParam, v);
        foreach (var (st, v) in new[] { (look, 1), (eat, 2), (bellow, 3) })
            st.AddTransition(stand, 0.35f).NotEqual(IdleParam, v);

        walk.AddTransition(swing, 0.2f).If(AttackParam);
        walk.AddTransition(run, 0.35f).Equal(State, 3);
        walk.AddTransition(stand, 0.35f).NotEqual(State, 1).NotEqual(State, 2).NotEqual(State, 3);
        run.AddTransition(walk, 0.4f).Equal(State, 1);
        run.AddTransition(stand, 0.4f).NotEqual(State, 3).NotEqual(State, 1);
        back.AddTransition(stand, 0.3f).NotEqual(State, -1).NotEqual(State, -2);
        left.AddTransition(stand, 0.25f).NotEqual(State, 10);
        right.AddTransition(stand, 0.25f).NotEqual(State, -10);
        swing.AddTransition(stand, 0.25f).WithExitTime(1f).IfNot(AttackParam);

        die.AddTransition(rise, 0.25f).WithExitTime(1f).NotEqual(IdleParam, -1).NotEqual(State, 0);
        rise.AddTransition(stand, 0.25f).WithExitTime(1f);
        return c;
    }
}
