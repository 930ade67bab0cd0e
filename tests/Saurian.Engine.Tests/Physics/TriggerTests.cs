/*
 * Checks when trigger volumes report enter, stay and exit, and to which objects. TriggerLog writes
 * each callback down as a line of text, and the tests compare those lines in order. Scene builds a
 * water volume and a creature that starts clear of it; the last test builds its own zone with a
 * static rock and a player. Events are looked at after rt.Step, so a test first moves or removes
 * something, then steps.
 */
using System.Numerics;

namespace Saurian.Engine.Tests.Physics;

/// <summary>
/// A line names the receiver first and the other collider's object second, so one pair gives "Water
/// enter Rap_Body" on one side and "Rap enter Water" on the other.
/// </summary>
public class TriggerLog : Behaviour
{
    public List<string> log = new();
    public override void OnTriggerEnter(Collider other) => log.Add($"{name} enter {other.gameObject.name}");
    public override void OnTriggerStay(Collider other) => log.Add($"{name} stay {other.gameObject.name}");
    public override void OnTriggerExit(Collider other) => log.Add($"{name} exit {other.gameObject.name}");
}

public class TriggerTests
{
    /// <summary>
    /// The water spans x from -2 to 2. The sphere has radius 0.5 and starts at x = -5, so its near
    /// side is at -4.5 and the pair begins apart.
    /// </summary>
    static (Runtime rt, BoxCollider water, SphereCollider body, TriggerLog waterLog, TriggerLog bodyLog) Scene()
    {
        var rt = P.NewRuntime();
        var water = P.Box("Water", Vector3.Zero, new Vector3(4, 2, 4));
        water.isTrigger = true;
        var waterLog = water.gameObject.AddComponent<TriggerLog>();
        // the creature: a kinematic body on the root, its collider on a child
        var root = new GameObject("Rap");
        root.transform.position = new Vector3(-5, 0, 0);
        root.AddComponent<Rigidbody>().isKinematic = true;
        // The log sits on the root with the rigidbody, not on the child with the collider, so its
        // lines prove that events reach the body's object.
        var bodyLog = root.AddComponent<TriggerLog>();
        var child = new GameObject("Rap_Body");
        child.transform.SetParent(root.transform, false);
        var body = child.AddComponent<SphereCollider>();
        body.radius = 0.5f;
        return (rt, water, body, waterLog, bodyLog);
    }

    [Fact]
    public void Enter_stay_exit_reach_both_sides_and_the_body_object()
    {
        var (rt, _, body, waterLog, bodyLog) = Scene();
        var root = body.transform.parent!;
        rt.Step(0.02f);
        Assert.Empty(waterLog.log);

        root.position = new Vector3(-2.4f, 0, 0); // sphere reaches x = -1.9: inside the box's face at -2
        rt.Step(0.02f);
        rt.Step(0.02f);
        // The first step after the move gives the enter and the second gives the stay; an exact
        // match rules out a stay in the same step as the enter.
        Assert.Equal(new[] { "Water enter Rap_Body", "Water stay Rap_Body" }, waterLog.log);
        Assert.Equal(new[] { "Rap enter Water", "Rap stay Water" }, bodyLog.log);

        root.position = new Vector3(3f, 0, 0);
        rt.Step(0.02f);
        rt.Step(0.02f);
        Assert.Equal("Water exit Rap_Body", waterLog.log[^1]);
        // The sphere now spans 2.5 to 3.5, past the face at 2. Two steps added one line, so the
        // exit is not repeated.
        Assert.Equal(3, waterLog.log.Count);
        Assert.Equal("Rap exit Water", bodyLog.log[^1]);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Exit_fires_when_a_collider_inside_goes_away(string how)
    {
        var (rt, _, body, waterLog, _) = Scene();
        body.transform.parent!.position = Vector3.Zero;
        rt.Step(0.02f);
        Assert.Equal(new[] { "Water enter Rap_Body" }, waterLog.log);
        switch (how)
        {
            case "disable collider": body.enabled = false; break;
            // This and the destroy act on the root, so the collider goes away through its parent.
            case "deactivate object": body.transform.parent!.gameObject.SetActive(false); break;
            default: EngineObject.Destroy(body.transform.parent!.gameObject); break;
        }
        rt.Step(0.02f); // a destroy lands at the end of this frame, after its fixed step
        rt.Step(0.02f);
        rt.Step(0.02f);
        Assert.Equal("Water enter Rap_Body", waterLog.log[0]);
        Assert.Equal("Water exit Rap_Body", waterLog.log[^1]);
        Assert.Single(waterLog.log, e => e.Contains("exit"));
        // Enter and exit, plus at most one stay for the destroy, whose object still takes part in
        // one more fixed step.
        Assert.True(waterLog.log.Count <= 3);
        Assert.Equal(0, rt.physics.triggerPairCount);
    }

    [Fact]
    public void Static_colliders_raise_no_trigger_events_but_a_walker_does()
    {
        var rt = P.NewRuntime();
        var zone = P.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.isTrigger = true;
        var log = zone.gameObject.AddComponent<TriggerLog>();
        P.Box("Rock", Vector3.Zero, Vector3.One); // no body: the pair is ignored, as in the usual engine
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0.5f, -1f, 0f);
        player.AddComponent<CharacterController>();
        rt.Step(0.02f);
        // The rock lies at the zone's centre, so a line for it would break this exact match.
        Assert.Equal(new[] { "Zone enter Player" }, log.log);
    }
}
