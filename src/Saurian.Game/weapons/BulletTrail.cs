namespace Saurian.Game;

/// <summary>
/// Leaves a streak behind a moving object: each frame it drops puffs evenly along the stretch it covered,
/// so a fast bullet draws an unbroken line rather than a row of dots.
/// </summary>
public class BulletTrail : Behaviour
{
    public ParticleSystem? emitter;
    /// <summary>Metres between two puffs.</summary>
    public float spacing = 0.25f;
    /// <summary>Most puffs a frame, so a long jump costs little.</summary>
    public int maxPerFrame = 48;

    Vector3 last;
    bool started;

    public override void OnEnable() => started = false;

    public override void LateUpdate()
    {
        if (emitter == null) return;
        var now = transform.position;
        if (!started) { last = now; started = true; return; }
        float len = Vec3.Distance(last, now);
        int n = Math.Min(maxPerFrame, (int)(len / MathF.Max(0.01f, spacing)));
        var et = emitter.transform;
        for (int i = 1; i <= n; i++)
        {
            et.position = Vector3.Lerp(last, now, i / (float)n);
            emitter.Emit(1);
        }
        et.position = now;
        last = now;
    }
}
