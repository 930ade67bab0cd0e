/*
 * Simulates particles on the CPU and exposes the live ones as a span for drawing. While a system
 * is playing, Simulate advances its clock, lets Emitting turn rate and bursts into Emit calls,
 * then has Age move the particles and retire expired ones. Emit also works alone, and Age runs
 * whether or not the system is playing, so hand-emitted particles still move and die. Live
 * particles fill the first count slots of one buffer, in no lasting order. Play, Stop, Pause and
 * Clear only change flags, clocks and that count.
 */
using System.Numerics;

namespace Saurian.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Cone, Sphere, Box }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A value drawn uniformly between two bounds for every new particle.</summary>
public struct ParticleRange
{
    public float min, max;
    public ParticleRange(float value) { min = max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator ParticleRange(float v) => new(v);
    /// <summary>
    /// Equal bounds return at once without using a random number, so making a range constant shifts
    /// the later draws from the same generator.
    /// </summary>
    internal float Draw(GameRandom r) => min == max ? min : r.Range(min, max);
}

/// <summary>A colour drawn between two colours for every new particle.</summary>
public struct ParticleColorRange
{
    public Color min, max;
    public ParticleColorRange(Color c) { min = max = c; }
    public ParticleColorRange(Color min, Color max) { this.min = min; this.max = max; }
    public static implicit operator ParticleColorRange(Color c) => new(c);
    internal Color Draw(GameRandom r) => min == max ? min : Color.Lerp(min, max, r.value);
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into every cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>Where particles are born and which way they leave, in the system's own frame (emitting along +Z).</summary>
public struct ParticleShape
{
    public ParticleSystemShapeType shapeType;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle;
    public float radius;
    /// <summary>Size of the box shape.</summary>
    public Vector3 boxSize;

    public static ParticleShape Cone(float angle, float radius) => new() { shapeType = ParticleSystemShapeType.Cone, angle = angle, radius = radius };
    public static ParticleShape Sphere(float radius) => new() { shapeType = ParticleSystemShapeType.Sphere, radius = radius };
    public static ParticleShape Box(Vector3 size) => new() { shapeType = ParticleSystemShapeType.Box, boxSize = size };
}

/// <summary>One live particle as the renderer draws it.</summary>
public struct Particle
{
    /// <summary>World position (for either simulation space).</summary>
    public Vector3 position;
    public float size;
    public Color color;
    public float remainingLifetime;
    public float startLifetime;
    /// <summary>
    /// Expressed in the simulation frame: along the transform's axes in Local space, world axes in
    /// World space. Unlike position, it is therefore not always a world vector.
    /// </summary>
    public Vector3 velocity;
    /// <summary>
    /// The position that is integrated, in the same frame as velocity; position is recomputed from
    /// it on each step.
    /// </summary>
    internal Vector3 simPosition;
    internal float startSize;
    internal Color startColor;
}

/// <summary>
/// Simulated particles (the renderer draws them from <see cref="particles"/>). Emits by rate and
/// bursts while playing, or on demand with <see cref="Emit(int)"/>; emitted particles live out their
/// lifetime even after the system stops. Randomness comes from the runtime's cosmetic generator.
/// The buffer is sized once to <see cref="maxParticles"/>, so steady play allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public ParticleColorRange startColor = Color.white;
    /// <summary>Share of the world's gravity the particles feel.</summary>
    public float gravityModifier;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone(25f, 1f);
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public int maxParticles = 1000;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    /// <summary>Size multiplier from birth to death, when enabled.</summary>
    public bool sizeOverLifetimeEnabled;
    public float sizeOverLifetimeStart = 1f, sizeOverLifetimeEnd;
    /// <summary>Colour multiplier from birth to death, when enabled.</summary>
    public bool colorOverLifetimeEnabled;
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.clear;

    Particle[] buffer = Array.Empty<Particle>();
    int count;
    /// <summary>
    /// playing outlasts emitting: once emission ends, playing stays true until the last particle
    /// has died. paused is independent of both and freezes clock and particles alike.
    /// </summary>
    bool playing, paused, emitting;
    /// <summary>
    /// emitCarry holds the fraction of a particle still owed by the rate, so slow rates emit
    /// correctly over many short steps.
    /// </summary>
    float cycleTime, delayLeft, emitCarry;

    public int particleCount => count;
    /// <summary>
    /// A view straight into the buffer, not a copy. Take it anew after simulating or emitting,
    /// since slots get reused and a resize swaps the array.
    /// </summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);
    /// <summary>Playing: emitting, or still showing particles of a cycle that ended.</summary>
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    /// <summary>
    /// Needs an empty buffer too: after Emit(5) on an idle system both isPlaying and isStopped are
    /// false until those five die.
    /// </summary>
    public bool isStopped => !playing && count == 0;
    public bool isEmitting => playing && emitting && !paused;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public override void OnEnable()
    {
        runtime.animation.Add(this);
        // Starts only this system; its descendants follow their own playOnAwake.
        if (playOnAwake) Play(false);
    }

    /// <summary>
    /// Particles, clock and flags stay as they are, so enabling again continues from them.
    /// </summary>
    public override void OnDisable() => runtime.animation.Remove(this);

    internal int _renderSlot = -1;
    internal override void OnHierarchyActiveChanged(bool active) { base.OnHierarchyActiveChanged(active); RendererRegistry.Refresh(this); }
    internal override void OnEnabledChanged() { base.OnEnabledChanged(); RendererRegistry.Refresh(this); }
    /// <summary>
    /// The flag is raised before Refresh so the registry is called with it already set; Walk skips
    /// systems that carry it.
    /// </summary>
    internal override void OnRemoved() { base.OnRemoved(); _destroyed = true; RendererRegistry.Refresh(this); }

    public void Play(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Play(false));
        // Resuming keeps the cycle time, remaining delay and carry; only a fresh start resets them
        // below.
        if (paused) { paused = false; return; }
        // A system that has stopped emitting but still shows particles passes this test and begins
        // a new cycle, keeping those particles.
        if (playing && emitting) return;
        playing = emitting = true;
        cycleTime = 0f;
        delayLeft = startDelay;
        emitCarry = 0f;
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) ForChildren(p => p.Stop(false, stopBehavior));
        emitting = false;
        paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { count = 0; playing = false; }
        else if (count == 0) playing = false;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Pause(false));
        paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Clear(false));
        count = 0;
    }

    public bool IsAlive(bool withChildren = true) => isEmitting || count > 0;

    /// <summary>
    /// Visits every descendant but not this object itself. The callbacks pass false for
    /// withChildren, because Walk already recurses and each nested system would otherwise be
    /// handled repeatedly.
    /// </summary>
    void ForChildren(Action<ParticleSystem> act)
    {
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], act);
    }

    static void Walk(Transform t, Action<ParticleSystem> act)
    {
        var cs = t.gameObject._components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is ParticleSystem p && !p._destroyed) act(p);
        for (int i = 0; i < t._children.Count; i++) Walk(t._children[i], act);
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || _gameObject == null) return;
        EnsureBuffer();
        var rnd = runtime.cosmeticRandom;
        var tr = transform;
        var rot = tr.rotation;
        var origin = tr.position;
        bool world = simulationSpace == ParticleSystemSimulationSpace.World;
        // A full buffer drops the rest of the request; nothing is queued for later.
        for (int k = 0; k < n && count < buffer.Length; k++)
        {
            ShapePoint(rnd, out var p, out var dir);
            float spd = startSpeed.Draw(rnd);
            // The slot may still hold a dead particle, so each field has to be written here.
            ref var q = ref buffer[count++];
            if (world)
            {
                q.simPosition = origin + Vector3.Transform(p, rot);
                q.velocity = Vector3.Transform(dir, rot) * spd;
                q.position = q.simPosition;
            }
            else
            {
                q.simPosition = p;
                q.velocity = dir * spd;
                q.position = tr.TransformPoint(p);
            }
            // The floor keeps the lifetime above zero, as Age divides by it.
            q.startLifetime = q.remainingLifetime = MathF.Max(0.0001f, startLifetime.Draw(rnd));
            q.startSize = q.size = startSize.Draw(rnd);
            q.startColor = q.color = startColor.Draw(rnd);
            if (sizeOverLifetimeEnabled) q.size = q.startSize * sizeOverLifetimeStart;
            if (colorOverLifetimeEnabled) q.color = q.startColor * colorOverLifetimeStart;
        }
    }

    /// <summary>
    /// Runs only from Emit, so a changed maxParticles takes effect at the next emission. Shrinking
    /// from 1000 to 200 with 300 alive keeps the first 200 slots and drops the rest.
    /// </summary>
    void EnsureBuffer()
    {
        int cap = Math.Max(1, maxParticles);
        if (buffer.Length == cap) return;
        var nb = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(buffer, nb, count);
        buffer = nb;
    }

    void ShapePoint(GameRandom r, out Vector3 pos, out Vector3 dir)
    {
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                dir = r.onUnitSphere;
                pos = dir * (shape.radius * r.value);
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var b = shape.boxSize;
                // Each axis is centred on the origin, so a size of 2 spans -1 to 1.
                pos = new Vector3(r.Range(-0.5f, 0.5f) * b.X, r.Range(-0.5f, 0.5f) * b.Y, r.Range(-0.5f, 0.5f) * b.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                // a point on the base disc; its direction leans out with its distance from the axis
                var d = r.insideUnitCircle;
                pos = new Vector3(d.X * shape.radius, d.Y * shape.radius, 0f);
                float lean = Math.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad;
                float len = d.Length();
                // On the axis there is no outward direction, and dividing by len would fail.
                if (len < 1e-6f) { dir = Vector3.UnitZ; break; }
                // The lean grows linearly with distance from the axis: at 25 degrees, a point
                // halfway out leans 12.5. Dividing the sine by len normalises d, which makes dir a
                // unit vector.
                float a = lean * len;
                float s = MathF.Sin(a) / len;
                dir = new Vector3(d.X * s, d.Y * s, MathF.Cos(a));
                break;
            }
        }
    }

    /// <summary>
    /// Advances by dt seconds scaled by simulationSpeed. Emission comes before ageing, so new
    /// particles already move and age within the step that created them.
    /// </summary>
    internal void Simulate(float dt)
    {
        if (paused || _gameObject == null) return;
        dt *= simulationSpeed;
        if (dt <= 0f) return;

        if (playing && emitting)
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > 0f) { Age(dt); return; }
                // Only the time past the delay goes to emission: 0.1 s left and a 0.25 s step
                // leave 0.15 s.
                dt = -delayLeft;
                delayLeft = 0f;
            }
            Emitting(dt);
        }
        Age(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    /// <summary>
    /// Walks the step cycle by cycle, handling the stretch from t0 to end in each pass. A step of
    /// 0.7 s starting at 4.5 of a 5 s loop covers 4.5 to 5, then 0 to 0.2.
    /// </summary>
    void Emitting(float dt)
    {
        float dur = MathF.Max(0.0001f, duration);
        float t0 = cycleTime, t1 = cycleTime + dt;
        int guard = 0;
        // At most eight cycles are emitted per call, which bounds the work when duration is tiny
        // or the step huge. Time beyond that only moves the clock, through Repeat below.
        while (guard++ < 8)
        {
            float end = MathF.Min(t1, dur);
            emitCarry += rateOverTime * (end - t0);
            // At rate 10, a 0.25 s step adds 2.5: two are emitted and 0.5 carries over.
            int whole = (int)emitCarry;
            if (whole > 0) { emitCarry -= whole; Emit(whole); }
            var bs = bursts;
            if (bs != null)
                for (int i = 0; i < bs.Length; i++)
                {
                    float bt = bs[i].time;
                    // The window excludes t0 and includes end, so a burst on a step boundary fires
                    // once. Time zero needs its own case, or a burst at 0 would never fire.
                    if ((bt > t0 || (t0 == 0f && bt <= 0f)) && bt <= end) Emit(bs[i].count);
                }
            if (t1 < dur) { cycleTime = t1; return; }
            // the cycle ended
            if (!looping)
            {
                cycleTime = dur;
                emitting = false;
                return;
            }
            t1 -= dur;
            t0 = 0f;
            cycleTime = 0f;
            // A step ending exactly on the boundary stops here; the next call starts at zero and
            // fires the bursts at 0.
            if (t1 <= 0f) return;
        }
        cycleTime = Mathf.Repeat(t1, dur);
    }

    void Age(float dt)
    {
        if (count == 0) return;
        var tr = transform;
        Vector3 g = runtime.physics.gravity * gravityModifier;
        bool world = simulationSpace == ParticleSystemSimulationSpace.World;
        // Local velocities use the transform's axes, so world gravity is turned into that frame
        // before being added.
        if (!world && gravityModifier != 0f) g = tr.InverseTransformDirection(g);
        Matrix4x4 toWorld = world ? Matrix4x4.Identity : tr.localToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref buffer[i];
            q.remainingLifetime -= dt;
            if (q.remainingLifetime <= 0f)
            {
                // The last live particle fills the gap, avoiding a shift of the array. Stepping i
                // back makes the loop process the moved particle too, which has not been aged yet.
                buffer[i] = buffer[count - 1];
                count--;
                i--;
                continue;
            }
            q.velocity += g * dt;
            q.simPosition += q.velocity * dt;
            q.position = world ? q.simPosition : Vector3.Transform(q.simPosition, toWorld);
            // Runs from 0 at birth towards 1 at death. With size going from 1 to 0, an age of 0.25
            // gives 0.75 of startSize.
            float age = 1f - q.remainingLifetime / q.startLifetime;
            if (sizeOverLifetimeEnabled) q.size = q.startSize * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * age);
            if (colorOverLifetimeEnabled) q.color = q.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, age);
        }
    }
}
