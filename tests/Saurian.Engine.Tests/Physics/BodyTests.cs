/*
 * Tests moving bodies against the ground and boxes: rigid bodies that fall, collide, sleep and
 * answer forces, and a character controller that walks. Scenes come from the P builders, with the
 * Runtime made before any object. The rigid body tests run frames and then compare positions with
 * the geometry. The walking tests share Player, which sets up ground and a Walker, and then steer
 * it by changing its speed between runs of frames.
 */
using System.Numerics;

namespace Saurian.Engine.Tests.Physics;

public class CollisionLog : Behaviour
{
    /// <summary>
    /// Names of the objects touched, in order, with one entry per OnCollisionEnter, so a repeated
    /// contact would show as a second entry.
    /// </summary>
    public List<string> hits = new();
    public override void OnCollisionEnter(Collision c) => hits.Add(c.gameObject.name);
}

public class Walker : Behaviour
{
    /// <summary>
    /// In units per second, as SimpleMove takes it; tests may change it between frames and the next
    /// Update uses the new value.
    /// </summary>
    public Vector3 speed;
    public override void Update() => GetComponent<CharacterController>()!.SimpleMove(speed);
}

public class BodyTests
{
    /// <summary>
    /// Takes terrain-local x and z, because the terrain builder samples it from the corner.
    /// </summary>
    static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.15f) + 1.5f * MathF.Cos(z * 0.2f);

    [Fact]
    public void A_dead_creature_with_several_colliders_falls_and_rests_on_the_terrain()
    {
        var rt = P.NewRuntime();
        var terrain = P.Terrain(new Vector3(-50, 0, -50), 101, 100f, Hills);
        var ground = terrain.GetComponent<Terrain>()!;
        var root = new GameObject("Rap");
        root.transform.position = new Vector3(3f, 8f, -2f);
        root.transform.rotation = Quat.Euler(0f, 30f, 10f);
        var rb = root.AddComponent<Rigidbody>();
        rb.angularVelocity = new Vector3(0.5f, 0f, 0.3f);
        // The log sits on the root beside the Rigidbody, while the colliders are on its
        // descendants, so contacts of the children must be reported to the body's object.
        var log = root.AddComponent<CollisionLog>();
        var body = new GameObject("Rap_Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 2f);
        var head = new GameObject("Rap_Head");
        head.transform.SetParent(body.transform, false);
        head.transform.localPosition = new Vector3(0f, 0.6f, 1.2f);
        head.AddComponent<SphereCollider>().radius = 0.3f;

        rt.RunFrames(240);

        // The body's extent is the union of both colliders' world bounds, since either may be the
        // lowest part after the fall.
        var b = Bounds.FromMinMax(body.GetComponent<BoxCollider>()!.bounds.min, body.GetComponent<BoxCollider>()!.bounds.max);
        b.Encapsulate(head.GetComponent<SphereCollider>()!.bounds);
        float highest = float.NegativeInfinity;
        // Scans the footprint on a 0.05 grid for the highest ground, because on uneven terrain the
        // body is held up by a high spot and not by the ground under its centre.
        for (float x = b.min.X; x <= b.max.X; x += 0.05f)
            for (float z = b.min.Z; z <= b.max.Z; z += 0.05f)
                highest = MathF.Max(highest, ground.SampleHeight(new Vector3(x, 0, z)));
        // resting on the ground: not sunk into it, not floating above it
        Assert.InRange(b.min.Y - highest, -0.02f, 0.05f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(rb.IsSleeping());
        // A single entry although there are two colliders and many frames of contact: settling
        // must not raise further enter events.
        Assert.Equal(new[] { "Terrain" }, log.hits);

        // a shove wakes it; it slides, then settles again
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        rt.RunFrames(120);
        Assert.True(rb.IsSleeping());
        // The slack of 0.6 is needed because the ground is sampled at the root while the box's
        // lowest corner may lie elsewhere on the slope.
        Assert.True(root.GetComponentInChildren<BoxCollider>()!.bounds.min.Y >= ground.SampleHeight(root.transform.position) - 0.6f);
    }

    [Fact]
    public void A_ball_lands_on_a_static_crate_and_kinematic_bodies_stay_put()
    {
        var rt = P.NewRuntime();
        var crate = P.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // Turning about the vertical axis leaves the top level at y = 2, so the ball of radius 0.5
        // should rest with its centre at 2.5.
        crate.transform.rotation = Quat.Euler(0f, 20f, 0f);
        var crateLog = crate.gameObject.AddComponent<CollisionLog>();
        var ball = P.Sphere("Ball", new Vector3(0.3f, 6f, 0.2f), 0.5f);
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        var still = P.Sphere("Still", new Vector3(5f, 6f, 0f), 0.5f);
        var kin = still.gameObject.AddComponent<Rigidbody>();
        kin.isKinematic = true;

        rt.RunFrames(180);
        Assert.Equal(2.5f, ball.transform.position.Y, 1);
        Assert.InRange(ball.transform.position.Y, 2.49f, 2.55f);
        // The crate has no Rigidbody, yet it is told of the contact too.
        Assert.Equal(new[] { "Ball" }, crateLog.hits);
        // Compared exactly: a kinematic body must not take even one step of gravity.
        Assert.Equal(6f, still.transform.position.Y);
        Assert.Equal(Vector3.Zero, kin.velocity);
    }

    /// <summary>
    /// For a push of 10 on a mass of 2 over 0.02 s: Acceleration gives 10 * 0.02 = 0.2, Impulse
    /// gives 10 / 2 = 5, and VelocityChange gives 10 whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Forces_act_on_the_next_fixed_step_by_mode(ForceMode mode, float expected)
    {
        var rt = P.NewRuntime();
        var go = new GameObject("b");
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.AddForce(new Vector3(0f, 0f, 10f), mode);
        // The force is only stored here; the velocity changes when the step runs.
        Assert.Equal(Vector3.Zero, rb.velocity);
        rt.Step(0.02f);
        Assert.Equal(expected, rb.velocity.Z, 4);
        // The position moves by the new velocity within the same step, so Force gives 0.1 * 0.02 =
        // 0.002.
        Assert.Equal(expected * 0.02f, go.transform.position.Z, 4);
        rt.Step(0.02f);
        // Also shows that the force was used up by the first step and is not applied again.
        Assert.Equal(expected, rb.velocity.Z, 4); // no drag: it keeps its speed

        // Freezing the axis must cancel the speed the body already has, while rotation stays free.
        rb.constraints = RigidbodyConstraints.FreezePositionZ;
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        rt.Step(0.02f);
        Assert.Equal(0f, rb.velocity.Z);
        Assert.Equal(1f, rb.angularVelocity.Y, 4);
        // One radian per second for 0.02 s is 0.02 radians, about 1.15 degrees.
        Assert.Equal(0.02f * Mathf.Rad2Deg, go.transform.eulerAngles.Y, 2);
    }

    // --- the walking body -------------------------------------------------------------------

    static (Runtime rt, CharacterController cc, Walker walker) Player(Vector3 at, Func<float, float, float> ground)
    {
        // The terrain's corner is at -50, so the ground function's x and z are world coordinates
        // plus 50.
        var rt = P.NewRuntime();
        P.Terrain(new Vector3(-50, 0, -50), 201, 100f, ground);
        var go = new GameObject("Player");
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        var walker = go.AddComponent<Walker>();
        return (rt, cc, walker);
    }

    [Fact]
    public void Walker_goes_up_a_gentle_slope_on_the_ground()
    {
        var (rt, cc, walker) = Player(new Vector3(-20f, -3f, 0f), (x, z) => 0.2f * (x - 50f) + 10f); // about 11 degrees
        walker.speed = new Vector3(3f, 0f, 0f);
        rt.RunFrames(120, 1 / 60f);
        var p = cc.transform.position;
        // Two seconds at 3 units per second cover 6 units from -20, so the slope must not shorten
        // the horizontal distance.
        Assert.InRange(p.X, -14.2f, -13.8f);
        Assert.Equal(0.2f * p.X + 10f, p.Y, 1);
        Assert.True(cc.isGrounded);

        // and back down without leaving the ground
        walker.speed = new Vector3(-3f, 0f, 0f);
        // Checked on every frame, as a brief hop would be missed at the end; the ground falls by
        // only 0.01 per frame here.
        for (int i = 0; i < 60; i++)
        {
            rt.Step(1 / 60f);
            Assert.True(cc.isGrounded, $"airborne on frame {i}");
            Assert.Equal(0.2f * cc.transform.position.X + 10f, cc.transform.position.Y, 1);
        }
    }

    [Fact]
    public void Walker_is_stopped_by_a_wall_and_slides_along_it()
    {
        var (rt, cc, walker) = Player(new Vector3(0f, 0f, 0f), (x, z) => 0f);
        P.Box("Wall", new Vector3(5f, 1.5f, 0f), new Vector3(1f, 3f, 20f));
        walker.speed = new Vector3(4f, 0f, 0f);
        rt.RunFrames(120, 1 / 60f);
        // The wall is 1 thick around x = 5, so its near face is at 4.5; unhindered, the walker
        // would reach x = 8.
        float stop = 4.5f - cc.radius;
        Assert.InRange(cc.transform.position.X, stop - 0.05f, stop);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 2);

        walker.speed = new Vector3(4f, 0f, 3f);
        rt.RunFrames(60, 1 / 60f);
        Assert.InRange(cc.transform.position.X, stop - 0.05f, stop);
        // One second at 3 along the wall: the blocked X part must not take speed from the Z part.
        Assert.InRange(cc.transform.position.Z, 2.9f, 3.05f);
    }

    [Theory]
    [InlineData(0.25f, true)]   // under the step height: walked onto
    [InlineData(0.6f, false)]   // a ledge too high: a wall
    public void Walker_climbs_low_steps_only(float stepHeight, bool climbs)
    {
        var (rt, cc, walker) = Player(new Vector3(0f, 0f, 0f), (x, z) => 0f);
        P.Box("Step", new Vector3(5f, stepHeight / 2f, 0f), new Vector3(4f, stepHeight, 4f));
        walker.speed = new Vector3(3f, 0f, 0f);
        // In 1.5 seconds the walker could cover 4.5 units; the step spans x = 3 to 7, so past 4 it
        // stands on top.
        rt.RunFrames(90, 1 / 60f);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.X > 4f, $"stuck at {p}");
            Assert.InRange(p.Y, stepHeight, stepHeight + cc.skinWidth + 0.005f); // colliders are kept a skin away
            // off the far side it drops back to the ground under gravity
            rt.RunFrames(120, 1 / 60f);
            Assert.True(cc.transform.position.X > 8f);
            Assert.Equal(0f, cc.transform.position.Y, 2);
        }
        else
        {
            // Stopped one radius short of the near face at x = 3, with its feet still on the
            // ground.
            Assert.InRange(p.X, 2.9f - cc.radius - 0.05f, 3f - cc.radius);
            Assert.Equal(0f, p.Y, 2);
        }
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Walker_cannot_climb_terrain_steeper_than_its_slope_limit()
    {
        // flat up to x = 10, then 2 up for every 1 across (63 degrees)
        var (rt, cc, walker) = Player(new Vector3(0f, 0f, 0f), (x, z) => MathF.Max(0f, (x - 60f) * 2f));
        walker.speed = new Vector3(3f, 0f, 0f);
        // Five seconds would carry it 15 units on the flat, so it has ample time to creep up the
        // slope if the limit fails.
        rt.RunFrames(300, 1 / 60f);
        Assert.InRange(cc.transform.position.X, 9.5f, 10.3f);
        Assert.True(cc.transform.position.Y < 0.6f, $"climbed to {cc.transform.position}");
    }
}
