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
        c.AddParameter(Saurian.Game.BodyController.WaterParam, false);
        AnimatorState S(string name, string clip, float speed = 1f) => c.AddState("Rap|" + name, k[clip], speed);
        float walkPace = FramePace(0.2f, sp.walkSpeed), runPace = FramePace(0.75f, sp.runSpeed);
        var stand = S("StandA", "Idle");
        var sniff = S("StandB", "Sniff");
        var call = S("StandC", "Call");
        var growl = S("StandD", "Growl");
        var eat = S("EatA", "Eat");
        var tear = S("EatB", "Tear");
        var snap = S("StandE", "Snap");
        var swallow = S("StandEat", "Swallow");
        var walk = S("Walk", "Walk", walkPace);
        var run = S("Run", "Run", runPace);
        var walkGrowl = S("WalkGrowl", "Walk", walkPace);
        var runGrowl = S("RunGrowl", "Run", runPace);
        var startWalk = S("StandToWalk", "StartWalk", walkPace);
        var stopWalk = S("WalkToStand", "StopWalk", walkPace);
        var creep = S("Steps+", "Creep");
        var back = S("Steps-", "Back");
        var creepGrowl = S("StepsGrowl+", "CreepGrowl");
        var backGrowl = S("StepsGrowl-", "BackGrowl");
        var crouch = S("StepsStand", "Crouch");
        var left = S("Strafe+", "SideStep");
        var right = S("Strafe-", "SideStep");
        var jumpUp = S("StandJumpUp", "JumpUp");
        var runJumpUp = S("RunJumpUp", "JumpUp");
        var air = S("JumpLoop", "JumpLoop");
        var airBite = S("JumpLoopAttack", "AirBite");
        var land = S("StandJumpDown", "JumpDown");
        var runLand = S("RunJumpDown", "JumpDown");
        var pounce = S("JumpAttack", "Pounce");
        var bite = S("AttackA", "Attack");
        var slash = S("AttackB", "Slash");
        var groundBite = S("GroundAttack", "GroundBite");
        var runBite = S("RunAttackA", "Attack", 1.3f);
        // the running bite's travel settles at 0.5 a frame: its feet keep that pace
        var runBite2 = S("RunAttackB", "RunBite", FramePace(0.5f, sp.runSpeed));
        var ride = S("OnDinoStand", "Ride");
        var rideBite = S("OnDinoAttack", "RideBite");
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
        var swim = S("Swim", "Swim");
        c.defaultState = stand;

        // deep water takes over from whatever the legs were doing; out of it the body stands
        foreach (var st in new[] { stand, sniff, call, growl, walk, run, walkGrowl, runGrowl, startWalk, stopWalk, creep, back,
                     creepGrowl, backGrowl, crouch, left, right, land, runLand, slowing, drink })
            st.AddTransition(swim, 0.4f).If(Saurian.Game.BodyController.WaterParam);
        swim.AddTransition(stand, 0.4f).IfNot(Saurian.Game.BodyController.WaterParam);

        // standing: the keys pick what comes next
        stand.AddTransition(die, 0.15f).Equal(IdleParam, -1);
        // something holding the body up (a prey's back) says so with 100
        stand.AddTransition(ride, 0.3f).Equal(IdleParam, 100);
        // jump with the button held: a pounce
        stand.AddTransition(pounce, 0.1f).Equal(State, 2).If(AttackParam);
        stand.AddTransition(jumpUp, 0.1f).Equal(State, 2);
        // the button from the crouch is a bite at the ground
        stand.AddTransition(crouch, 0.25f).Equal(State, -4);
        stand.AddTransition(bite, 0.15f).If(AttackParam);
        foreach (var (to, v) in new[] { (startWalk, 1), (run, 4), (creep, 3), (back, -1), (left, 10), (right, -10) })
            stand.AddTransition(to, 0.25f).Equal(State, v);
        foreach (var (to, v) in new[] { (sniff, 1), (call, 2), (eat, 3), (swallow, 4), (growl, 5), (drink, DrinkIdle) })
            stand.AddTransition(to, 0.3f).Equal(IdleParam, v);
        foreach (var (st, v) in new[] { (sniff, 1), (call, 2), (eat, 3), (swallow, 4), (growl, 5), (drink, DrinkIdle) })
            st.AddTransition(stand, 0.3f).NotEqual(IdleParam, v);

        // 3 held: bite into the carcass, tear at it, stand chewing, and down again
        eat.AddTransition(tear, 0.3f).WithExitTime(2f).Equal(IdleParam, 3);
        tear.AddTransition(snap, 0.3f).WithExitTime(1f).Equal(IdleParam, 3);
        snap.AddTransition(eat, 0.3f).WithExitTime(1f).Equal(IdleParam, 3);
        tear.AddTransition(stand, 0.3f).NotEqual(IdleParam, 3);
        snap.AddTransition(stand, 0.3f).NotEqual(IdleParam, 3);

        // 7 held: down onto the haunches; held on through two breaths, down to sleep; let go, back up the same way
        stand.AddTransition(sitDown, 0.25f).Equal(IdleParam, RestIdle);
        sitDown.AddTransition(sitting, 0.1f).WithExitTime(1f);
        sitting.AddTransition(lieDown, 0.3f).WithExitTime(2f).Equal(IdleParam, RestIdle);
        sitting.AddTransition(sitUp, 0.2f).NotEqual(IdleParam, RestIdle);
        sitUp.AddTransition(stand, 0.15f).WithExitTime(1f);
        lieDown.AddTransition(asleep, 0.15f).WithExitTime(1f);
        asleep.AddTransition(wake, 0.3f).NotEqual(IdleParam, RestIdle);
        wake.AddTransition(sitting, 0.1f).WithExitTime(1f);

        // setting off and pulling up take a step each
        startWalk.AddTransition(pounce, 0.1f).Equal(State, 2).If(AttackParam);
        startWalk.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        startWalk.AddTransition(run, 0.3f).Equal(State, 4);
        startWalk.AddTransition(walk, 0.15f).WithExitTime(1f).Equal(State, 1);
        startWalk.AddTransition(stopWalk, 0.2f).NotEqual(State, 1).NotEqual(State, 4);
        stopWalk.AddTransition(startWalk, 0.2f).Equal(State, 1);
        stopWalk.AddTransition(run, 0.3f).Equal(State, 4);
        stopWalk.AddTransition(stand, 0.2f).WithExitTime(1f);

        // E on the move: the same gait with a call
        walk.AddTransition(walkGrowl, 0.2f).Equal(IdleParam, 2);
        run.AddTransition(runGrowl, 0.2f).Equal(IdleParam, 2);
        foreach (var (g, plain, keep, halt) in new[] { (walkGrowl, walk, 1, stopWalk), (runGrowl, run, 4, slowing) })
        {
            g.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
            g.AddTransition(plain, 0.2f).NotEqual(IdleParam, 2);
            g.AddTransition(halt, 0.3f).NotEqual(State, keep).NotEqual(State, 2);
        }
        walk.AddTransition(pounce, 0.1f).Equal(State, 2).If(AttackParam);
        walk.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        walk.AddTransition(bite, 0.15f).If(AttackParam);
        walk.AddTransition(run, 0.3f).Equal(State, 4);
        walk.AddTransition(stopWalk, 0.25f).NotEqual(State, 1).NotEqual(State, 4).NotEqual(State, 2);
        run.AddTransition(pounce, 0.1f).Equal(State, 2).If(AttackParam);
        run.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        run.AddTransition(runBite, 0.12f).If(AttackParam);
        run.AddTransition(walk, 0.35f).Equal(State, 1);
        // letting go of a run slows through a trot before it stands
        run.AddTransition(slowing, 0.25f).NotEqual(State, 4).NotEqual(State, 1).NotEqual(State, 2);
        slowing.AddTransition(run, 0.25f).Equal(State, 4);
        slowing.AddTransition(walk, 0.25f).Equal(State, 1);
        slowing.AddTransition(runJumpUp, 0.1f).Equal(State, 2);
        slowing.AddTransition(stand, 0.25f).WithExitTime(1f);

        // LeftControl: down into the stalking crouch; with W it creeps, and from it the bite goes to the ground
        crouch.AddTransition(groundBite, 0.12f).If(AttackParam);
        crouch.AddTransition(creep, 0.25f).Equal(State, 3);
        crouch.AddTransition(stand, 0.3f).NotEqual(State, -4).NotEqual(State, 3);
        groundBite.AddTransition(crouch, 0.2f).WithExitTime(1f).IfNot(AttackParam).Equal(State, -4);
        groundBite.AddTransition(stand, 0.25f).WithExitTime(1f).IfNot(AttackParam);
        // E on the small steps growls
        creep.AddTransition(creepGrowl, 0.2f).Equal(IdleParam, 2);
        back.AddTransition(backGrowl, 0.2f).Equal(IdleParam, 2);
        creepGrowl.AddTransition(creep, 0.2f).NotEqual(IdleParam, 2);
        backGrowl.AddTransition(back, 0.2f).NotEqual(IdleParam, 2);
        foreach (var st in new[] { creep, creepGrowl })
        {
            st.AddTransition(crouch, 0.25f).Equal(State, -4);
            st.AddTransition(stand, 0.25f).NotEqual(State, 3);
        }
        foreach (var st in new[] { back, backGrowl }) st.AddTransition(stand, 0.25f).NotEqual(State, -1);
        left.AddTransition(stand, 0.2f).NotEqual(State, 10);
        right.AddTransition(stand, 0.2f).NotEqual(State, -10);

        // a jump runs its course: up, through the air until the ground is met, then down; the button bites in the air
        jumpUp.AddTransition(air, 0.08f).WithExitTime(1f);
        runJumpUp.AddTransition(air, 0.08f).WithExitTime(1f);
        air.AddTransition(airBite, 0.08f).If(AttackParam).IfNot(Onground);
        airBite.AddTransition(air, 0.1f).IfNot(AttackParam).IfNot(Onground);
        foreach (var st in new[] { air, airBite })
        {
            st.AddTransition(runLand, 0.06f).If(Onground).Equal(State, 1);
            st.AddTransition(runLand, 0.06f).If(Onground).Equal(State, 4);
            st.AddTransition(land, 0.06f).If(Onground);
        }
        land.AddTransition(stand, 0.2f).WithExitTime(1f);
        runLand.AddTransition(run, 0.2f).WithExitTime(0.8f).Equal(State, 4);
        runLand.AddTransition(walk, 0.2f).WithExitTime(0.8f).Equal(State, 1);
        runLand.AddTransition(stand, 0.2f).WithExitTime(1f);
        pounce.AddTransition(run, 0.2f).WithExitTime(1f).Equal(State, 4);
        pounce.AddTransition(walk, 0.2f).WithExitTime(1f).Equal(State, 1);
        pounce.AddTransition(stand, 0.2f).WithExitTime(1f);

        // the button held on: the bite and the slash take turns
        bite.AddTransition(slash, 0.15f).WithExitTime(1f).If(AttackParam);
        bite.AddTransition(stand, 0.2f).WithExitTime(1f).IfNot(AttackParam);
        slash.AddTransition(bite, 0.15f).WithExitTime(1f).If(AttackParam);
        slash.AddTransition(stand, 0.2f).WithExitTime(1f).IfNot(AttackParam);
        // on the run likewise, the second bite carried on at a slower pace
        runBite.AddTransition(runBite2, 0.12f).WithExitTime(1f).If(AttackParam).Equal(State, 4);
        runBite2.AddTransition(runBite, 0.12f).WithExitTime(1f).If(AttackParam).Equal(State, 4);
        foreach (var st in new[] { runBite, runBite2 })
        {
            st.AddTransition(run, 0.2f).WithExitTime(1f).Equal(State, 4);
            st.AddTransition(slowing, 0.25f).WithExitTime(1f);
        }

        // on a prey's back: the button bites down
        ride.AddTransition(rideBite, 0.12f).If(AttackParam);
        rideBite.AddTransition(ride, 0.2f).WithExitTime(1f).IfNot(AttackParam);
        foreach (var st in new[] { ride, rideBite }) st.AddTransition(stand, 0.3f).NotEqual(IdleParam, 100);

        // dead until a move key brings it back up
        die.AddTransition(rise, 0.2f).WithExitTime(1f).NotEqual(IdleParam, -1).NotEqual(State, 0);
        rise.AddTransition(stand, 0.2f).WithExitTime(1f);
        return c;
    }

    /// <summary>The ankylosaurus's "Idle" numbers past the first three (look, eat, bellow): grazing, and the second death.</summary>
    public const int GrazeIdle = 4, SecondDeathIdle = 6;

    /// <summary>The ankylosaurus's "State" for Space alone (its braced stance) and LeftControl alone (sitting).</summary>
    public const int BraceState = 100, SitState = -100;

    static AnimatorController Ankylosaurus()
    {
        var sp = CreatureTable.Get(Species.Anky);
        var k = BodyClips(Species.Anky);
        var c = NewDriven("Anky");
        AnimatorState S(string name, string clip, float speed = 1f) => c.AddState("Anky|" + name, k[clip], speed);
        float walkPace = FramePace(0.06f, sp.walkSpeed), runPace = FramePace(0.25f, sp.runSpeed);
        var stand = S("Stand1A", "Idle");
        var look = S("Stand1B", "Sniff");
        var eat = S("EatA", "Eat");
        var chew = S("EatB", "Chew");
        var graze = S("EatC", "Graze");
        var bellow = S("Stand1C", "Call");
        var brace = S("Stand2A", "Stance");
        var braceLook = S("Stand2B", "StanceLook");
        var braceBellow = S("Stand2C", "StanceCall");
        var walk = S("Walk", "Walk", walkPace);
        var walkGrowl = S("WalkGrowl", "Walk", walkPace);
        var back = S("Walk-", "Back");
        var run = S("Run", "Run", runPace);
        var runGrowl = S("RunGrowl", "Run", runPace);
        var step1 = S("Step1", "Step", walkPace);
        var step2 = S("Step2", "Step", walkPace);
        var step1Back = S("Step1-", "StepBack");
        var step2Back = S("Step2-", "StepBack");
        var toWalk = S("Step2ToWalk", "StartWalk", walkPace);
        var toBack = S("Step1ToWalk-", "StartBack");
        var toRun = S("Step2ToRun", "StartRun", runPace);
        var toEat = S("Step2ToEatA", "StepToEat", walkPace);
        var toGraze = S("Step2ToEatC", "StepToEat", walkPace);
        var toBellow = S("Step2ToStand1C", "StopWalk", walkPace);
        var toSwing = S("Step2ToAttackB", "StepToSwing", walkPace);
        var toSit = S("Step2-ToSit", "StopBack");
        var toBraceBellow = S("Step2-ToStand2C", "StopBack");
        var left = S("Strafe1+", "SideStep");
        var right = S("Strafe1-", "SideStep");
        var braceLeft = S("Strafe2-", "SideStep");
        var braceRight = S("Strafe2+", "SideStep");
        var swing = S("Stand1ToAttackA", "Attack");
        var swingBack = S("Stand1ToAttackB", "SwingBack");
        var braceSwing = S("Stand2ToAttack", "StanceSwing");
        var swingLoop = S("AttackLoop", "SwingLoop");
        var swingGrowl = S("AttackLoopGrowl", "SwingGrowl");
        var bigSwing = S("AttackC", "BigSwing");
        var sitDown = S("Sitting+", "SitDown");
        var sitting = S("SitLoop", "SitLoop");
        var sitGrowl = S("SitGrowl", "SitGrowl");
        var sitUp = S("Sitting-", "SitUp");
        var asleep = S("SleepLoop", "SleepLoop");
        var die = S("Die1", "Die");
        var die2 = S("Die2", "Die2");
        var rise = S("Rise1", "Rise");
        var rise2 = S("Rise2", "Rise2");
        c.defaultState = stand;

        stand.AddTransition(die, 0.15f).Equal(IdleParam, -1);
        stand.AddTransition(die2, 0.15f).Equal(IdleParam, SecondDeathIdle);
        stand.AddTransition(swing, 0.2f).If(AttackParam);
        // a walk starts with a single step, forward or back; Space with it steps off from the braced stance
        foreach (var (to, v) in new[] { (step1, 1), (step2, 2), (run, 3), (step1Back, -1), (step2Back, -2), (left, 10), (right, -10),
                     (brace, BraceState), (sitDown, SitState) })
            stand.AddTransition(to, 0.3f).Equal(State, v);
        foreach (var (to, v) in new[] { (look, 1), (eat, 2), (bellow, 3), (graze, GrazeIdle) })
            stand.AddTransition(to, 0.35f).Equal(IdleParam, v);
        foreach (var (st, v) in new[] { (look, 1), (eat, 2), (bellow, 3), (graze, GrazeIdle) })
            st.AddTransition(stand, 0.35f).NotEqual(IdleParam, v);
        // eating: a few mouthfuls, then the head comes half up to chew
        eat.AddTransition(chew, 0.35f).WithExitTime(2f).Equal(IdleParam, 2);
        chew.AddTransition(eat, 0.35f).WithExitTime(2f).Equal(IdleParam, 2);
        chew.AddTransition(stand, 0.35f).NotEqual(IdleParam, 2);

        // the single steps lead on into whatever is held when they end
        step1.AddTransition(walk, 0.2f).WithExitTime(1f).Equal(State, 1);
        step1.AddTransition(walk, 0.2f).WithExitTime(1f).Equal(State, 2);
        step1.AddTransition(run, 0.3f).WithExitTime(1f).Equal(State, 3);
        step1.AddTransition(stand, 0.3f).WithExitTime(1f);
        step2.AddTransition(toSwing, 0.2f).WithExitTime(1f).If(AttackParam);
        step2.AddTransition(toEat, 0.2f).WithExitTime(1f).Equal(IdleParam, 2);
        step2.AddTransition(toGraze, 0.2f).WithExitTime(1f).Equal(IdleParam, GrazeIdle);
        step2.AddTransition(toBellow, 0.2f).WithExitTime(1f).Equal(IdleParam, 3);
        step2.AddTransition(toRun, 0.2f).WithExitTime(1f).Equal(State, 3);
        step2.AddTransition(toWalk, 0.15f).WithExitTime(1f).Equal(State, 2);
        step2.AddTransition(toWalk, 0.15f).WithExitTime(1f).Equal(State, 1);
        step2.AddTransition(brace, 0.3f).WithExitTime(1f).Equal(State, BraceState);
        step2.AddTransition(stand, 0.3f).WithExitTime(1f);
        toWalk.AddTransition(walk, 0.15f).WithExitTime(1f);
        toRun.AddTransition(run, 0.2f).WithExitTime(1f);
        toEat.AddTransition(eat, 0.25f).WithExitTime(1f);
        toGraze.AddTransition(graze, 0.25f).WithExitTime(1f);
        toBellow.AddTransition(bellow, 0.25f).WithExitTime(1f);
        toSwing.AddTransition(swingLoop, 0.2f).WithExitTime(1f);
        step1Back.AddTransition(toBack, 0.15f).WithExitTime(1f).Equal(State, -1);
        step1Back.AddTransition(toBack, 0.15f).WithExitTime(1f).Equal(State, -2);
        step1Back.AddTransition(stand, 0.3f).WithExitTime(1f);
        toBack.AddTransition(back, 0.15f).WithExitTime(1f);
        step2Back.AddTransition(toSit, 0.2f).WithExitTime(1f).Equal(State, SitState);
        step2Back.AddTransition(toBraceBellow, 0.2f).WithExitTime(1f).Equal(IdleParam, 3);
        step2Back.AddTransition(back, 0.2f).WithExitTime(1f).Equal(State, -2);
        step2Back.AddTransition(back, 0.2f).WithExitTime(1f).Equal(State, -1);
        step2Back.AddTransition(brace, 0.3f).WithExitTime(1f).Equal(State, BraceState);
        step2Back.AddTransition(stand, 0.3f).WithExitTime(1f);
        toSit.AddTransition(sitDown, 0.15f).WithExitTime(1f);
        toBraceBellow.AddTransition(braceBellow, 0.25f).WithExitTime(1f);

        walk.AddTransition(swing, 0.2f).If(AttackParam);
        walk.AddTransition(walkGrowl, 0.25f).Equal(IdleParam, 3);
        walkGrowl.AddTransition(walk, 0.25f).NotEqual(IdleParam, 3);
        foreach (var st in new[] { walk, walkGrowl })
        {
            st.AddTransition(run, 0.35f).Equal(State, 3);
            st.AddTransition(stand, 0.35f).NotEqual(State, 1).NotEqual(State, 2).NotEqual(State, 3);
        }
        run.AddTransition(runGrowl, 0.25f).Equal(IdleParam, 3);
        runGrowl.AddTransition(run, 0.25f).NotEqual(IdleParam, 3);
        foreach (var st in new[] { run, runGrowl })
        {
            st.AddTransition(walk, 0.4f).Equal(State, 1);
            st.AddTransition(stand, 0.4f).NotEqual(State, 3).NotEqual(State, 1);
        }
        back.AddTransition(stand, 0.3f).NotEqual(State, -1).NotEqual(State, -2);
        left.AddTransition(stand, 0.25f).NotEqual(State, 10);
        right.AddTransition(stand, 0.25f).NotEqual(State, -10);

        // Space held: the braced stance, from which it steps, strafes, looks, bellows and swings
        brace.AddTransition(die, 0.15f).Equal(IdleParam, -1);
        brace.AddTransition(braceSwing, 0.2f).If(AttackParam);
        foreach (var (to, v) in new[] { (step2, 2), (step2, 1), (step2Back, -2), (step2Back, -1), (braceLeft, 10), (braceRight, -10), (sitDown, SitState) })
            brace.AddTransition(to, 0.3f).Equal(State, v);
        foreach (var (to, v) in new[] { (braceLook, 1), (braceBellow, 3) })
            brace.AddTransition(to, 0.35f).Equal(IdleParam, v);
        foreach (var (st, v) in new[] { (braceLook, 1), (braceBellow, 3) })
            st.AddTransition(brace, 0.35f).NotEqual(IdleParam, v);
        brace.AddTransition(stand, 0.4f).Equal(State, 0);
        braceLeft.AddTransition(brace, 0.25f).NotEqual(State, 10);
        braceRight.AddTransition(brace, 0.25f).NotEqual(State, -10);

        // the club: held on, one swing follows another, round and back and then a big one
        swing.AddTransition(swingBack, 0.2f).WithExitTime(1f).If(AttackParam);
        swing.AddTransition(stand, 0.25f).WithExitTime(1f).IfNot(AttackParam);
        swingBack.AddTransition(swingLoop, 0.2f).WithExitTime(1f).If(AttackParam);
        swingBack.AddTransition(stand, 0.25f).WithExitTime(1f);
        braceSwing.AddTransition(swingLoop, 0.2f).WithExitTime(1f).If(AttackParam);
        braceSwing.AddTransition(brace, 0.25f).WithExitTime(1f);
        swingLoop.AddTransition(swingGrowl, 0.2f).Equal(IdleParam, 3);
        swingGrowl.AddTransition(swingLoop, 0.2f).NotEqual(IdleParam, 3);
        swingLoop.AddTransition(bigSwing, 0.2f).WithExitTime(2f).If(AttackParam);
        bigSwing.AddTransition(swingLoop, 0.2f).WithExitTime(1f).If(AttackParam);
        bigSwing.AddTransition(stand, 0.3f).WithExitTime(1f);
        foreach (var st in new[] { swingLoop, swingGrowl }) st.AddTransition(stand, 0.3f).IfNot(AttackParam);

        // LeftControl held: sits; held on through three breaths it sleeps; 3 growls from the seat
        sitDown.AddTransition(sitting, 0.1f).WithExitTime(1f);
        sitting.AddTransition(sitGrowl, 0.25f).Equal(IdleParam, 3);
        sitGrowl.AddTransition(sitting, 0.25f).NotEqual(IdleParam, 3);
        sitting.AddTransition(asleep, 0.8f).WithExitTime(3f).Equal(State, SitState);
        foreach (var st in new[] { sitting, sitGrowl, asleep }) st.AddTransition(sitUp, 0.3f).NotEqual(State, SitState);
        sitUp.AddTransition(stand, 0.15f).WithExitTime(1f);

        die.AddTransition(rise, 0.25f).WithExitTime(1f).NotEqual(IdleParam, -1).NotEqual(State, 0);
        die2.AddTransition(rise2, 0.25f).WithExitTime(1f).NotEqual(IdleParam, SecondDeathIdle).NotEqual(State, 0);
        rise.AddTransition(stand, 0.25f).WithExitTime(1f);
        rise2.AddTransition(stand, 0.25f).WithExitTime(1f);
        return c;
    }
}
