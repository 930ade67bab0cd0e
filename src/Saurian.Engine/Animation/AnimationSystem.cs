/*
 * Keeps ordered rosters of the enabled animators, legacy players and particle systems and advances
 * them in that order each frame. Components join and leave through Add and Remove, as Animator
 * does when enabled and disabled, even while Update is walking a roster. A removal only nulls the
 * slot, so indexes stay valid, and Update compacts each roster after its walk. With
 * catchExceptions on, an exception is reported against its component and the rest still run;
 * otherwise it leaves Update.
 */
namespace Saurian.Engine;

/// <summary>
/// Steps every enabled animator, legacy clip player and particle system once per frame, after the
/// frame's updates and before LateUpdate. Components may switch themselves or others off while it
/// runs (animation events do); the lists tolerate that.
/// </summary>
public sealed partial class AnimationSystem
{
    readonly Runtime rt;
    readonly Roster<Animator> animators = new();
    readonly Roster<Animation> players = new();
    readonly Roster<ParticleSystem> particles = new();

    internal AnimationSystem(Runtime rt) => this.rt = rt;

    public int animatorCount => animators.Count;
    public int particleSystemCount => particles.Count;

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Animation a) => players.Add(a);
    internal void Remove(Animation a) => players.Remove(a);
    internal void Add(ParticleSystem p) => particles.Add(p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);

    /// <summary>Enabled particle systems, for the renderer.</summary>
    public void CollectParticleSystems(List<ParticleSystem> into)
    {
        for (int i = 0; i < particles.Count; i++)
        {
            // Components removed since the last Update have left nulls that Compact has not
            // dropped yet.
            var p = particles[i];
            if (p != null && !p._destroyed) into.Add(p);
        }
    }

    internal void Update(float scaledDt)
    {
        float unscaled = rt.time.unscaledDeltaTime;
        bool catchAll = rt.options.catchExceptions;

        // The count is taken before the walk, so a component added by a callback lands past n and
        // gets its first tick next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || a._destroyed) continue;
            if (!catchAll) { a.Tick(scaledDt, unscaled); continue; }
            try { a.Tick(scaledDt, unscaled); }
            catch (Exception e) { rt.ReportException(e, a); }
        }
        animators.Compact();

        n = players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p == null || p._destroyed) continue;
            if (!catchAll) { p.Tick(scaledDt); continue; }
            try { p.Tick(scaledDt); }
            catch (Exception e) { rt.ReportException(e, p); }
        }
        players.Compact();

        n = particles.Count;
        for (int i = 0; i < n; i++)
        {
            var p = particles[i];
            if (p == null || p._destroyed) continue;
            if (!catchAll) { p.Simulate(p.useUnscaledTime ? unscaled : scaledDt); continue; }
            try { p.Simulate(p.useUnscaledTime ? unscaled : scaledDt); }
            catch (Exception e) { rt.ReportException(e, p); }
        }
        particles.Compact();
    }

    /// <summary>An ordered list that removes by leaving a hole, filled when it is safe.</summary>
    sealed class Roster<T> where T : class
    {
        readonly List<T?> items = new(64);
        /// <summary>
        /// Holds the non-null entries of items, compared by reference, so a duplicate add is
        /// refused without a scan.
        /// </summary>
        readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);
        bool holes;

        public int Count => items.Count;
        public T? this[int i] => items[i];

        public void Add(T item)
        {
            if (members.Add(item)) items.Add(item);
        }

        public void Remove(T item)
        {
            // Nulling keeps the other positions. If slot 2 were closed up while a walk stands at
            // 5, item 6 would move to 5 and be skipped.
            if (!members.Remove(item)) return;
            for (int i = 0; i < items.Count; i++)
                if (ReferenceEquals(items[i], item)) { items[i] = null; break; }
            holes = true;
        }

        public void Compact()
        {
            // Shifts items, so it must not run during a walk.
            if (!holes) return;
            items.RemoveAll(static x => x == null);
            holes = false;
        }
    }
}
