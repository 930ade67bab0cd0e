using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Runs the runtime's tweens once per frame, after animators and before LateUpdate: scaled time by
/// default (a time scale of 0 freezes them), real time for tweens set to <c>SetUpdate(true)</c>.
/// Also the place to make generic tweens and to find, pause or kill tweens by target or id.
/// </summary>
public sealed partial class TweenManager
{
    readonly Runtime rt;
    readonly List<Tween> tweens = new(128);
    bool needsCompact;

    /// <summary>Ease of new tweens (sequences ease linearly).</summary>
    public Ease defaultEase = Ease.OutQuad;
    public bool defaultAutoKill = true;

    internal TweenManager(Runtime rt) => this.rt = rt;

    /// <summary>Tweens alive and running on their own (not counting those inside sequences).</summary>
    public int activeCount
    {
        get { int n = 0; foreach (var t in tweens) if (t._active && t.parent == null) n++; return n; }
    }

    internal T Register<T>(T t) where T : Tween
    {
        t.manager = this;
        t.createdFrame = rt.time.frameCount;
        if (t is not Saurian.Engine.Sequence) t._ease = defaultEase;
        t._autoKill = defaultAutoKill;
        tweens.Add(t);
        return t;
    }

    internal void NoteKilled() => needsCompact = true;
    internal void NoteAdopted() => needsCompact = true;

    internal void Update(float scaledDt, float unscaledDt)
    {
        int frame = rt.time.frameCount;
        int n = tweens.Count;
        bool catchAll = rt.options.catchExceptions;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t._active || t.parent != null) { needsCompact = true; continue; }
            if (t.createdFrame == frame) continue; // made this frame: starts next frame
            if (Tween.TargetGone(t.target)) { t.KillQuietly(); continue; }
            if (t._link is GameObject link && !Linked(t, link)) continue;
            float dt = t._unscaled ? unscaledDt : scaledDt;
            if (!catchAll) { t.Step(dt); continue; }
            try { t.Step(dt); }
            catch (Exception e)
            {
                rt.ReportException(e, null);
                t.KillQuietly();
            }
        }
        if (needsCompact)
        {
            tweens.RemoveAll(static t => !t._active || t.parent != null);
            needsCompact = false;
        }
    }

    /// <summary>Applies the link rule; false when the tween should not step this frame.</summary>
    static bool Linked(Tween t, GameObject link)
    {
        if (link._destroyed) { t.KillQuietly(); return false; }
        bool on = link.activeInHierarchy;
        switch (t._linkBehaviour)
        {
            case LinkBehaviour.KillOnDisable:
                if (!on) { t.Kill(); return false; }
                return true;
            case LinkBehaviour.PauseOnDisable:
            case LinkBehaviour.PauseOnDisablePlayOnEnable:
                if (!on)
                {
                    if (t._playing) { t.Pause(); t._pausedByLink = true; }
                    return false;
                }
                if (t._pausedByLink && t._linkBehaviour == LinkBehaviour.PauseOnDisablePlayOnEnable) t.Play();
                t._pausedByLink = false;
                return true;
            default:
                return true;
        }
    }

    static bool Matches(Tween t, object key)
    {
        if (ReferenceEquals(t.target, key)) return true;
        if (t.id != null && (ReferenceEquals(t.id, key) || t.id.Equals(key))) return true;
        return t.target is Component c && c._gameObject != null && ReferenceEquals(c._gameObject, key);
    }

    /// <summary>
    /// Kills every tween whose target or id is <paramref name="targetOrId"/> (a game object also matches
    /// tweens of its components); returns how many.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId == null) return 0;
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t._active || t.parent != null || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t._active || t.parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    int ForEach(object targetOrId, Action<Tween> act)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t._active || t.parent != null || !Matches(t, targetOrId)) continue;
            act(t);
            n++;
        }
        return n;
    }

    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());
    public int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());
    public int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());
    public int Rewind(object targetOrId) => ForEach(targetOrId, static t => t.Rewind());

    /// <summary>Whether any live tween has this target or id (and is playing, when asked).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t._active || t.parent != null || !Matches(t, targetOrId)) continue;
            if (!alsoCheckIfIsPlaying || t.IsPlaying()) return true;
        }
        return false;
    }

    public List<Tween> TweensByTarget(object target, bool playingOnly = false)
    {
        var list = new List<Tween>();
        foreach (var t in tweens)
            if (t._active && t.parent == null && (ReferenceEquals(t.target, target) || (t.target is Component c && ReferenceEquals(c._gameObject, target)))
                && (!playingOnly || t.IsPlaying()))
                list.Add(t);
        return list;
    }

    public List<Tween> TweensById(object id, bool playingOnly = false)
    {
        var list = new List<Tween>();
        foreach (var t in tweens)
            if (t._active && t.parent == null && t.id != null && t.id.Equals(id) && (!playingOnly || t.IsPlaying()))
                list.Add(t);
        return list;
    }

    // --- factories ---------------------------------------------------------------------------

    /// <summary>
    /// Tweens any value reached through a getter and a setter: the getter is read once when the tween
    /// starts (after its delay), the setter gets the eased value every step. This is the entry point
    /// for new kinds of tween (interface fades, colours, anchored positions, fill amounts...): wrap it
    /// in an extension method and give the result a target with <c>SetTarget</c> so it can be killed
    /// with its object and dies quietly when that object is destroyed.
    /// </summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
        => Register(new Tweener<T>(getter, setter, endValue, duration, plugin));

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => To(getter, setter, endValue, duration, Plugins.Float);
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => To(getter, setter, endValue, duration, Plugins.Int);
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => To(getter, setter, endValue, duration, Plugins.Vector2);
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => To(getter, setter, endValue, duration, Plugins.Vector3);
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => To(getter, setter, endValue, duration, Plugins.Color);
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => To(getter, setter, endValue, duration, Plugins.Quaternion);

    /// <summary>A value running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every step.</summary>
    public Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate)
    {
        float v = from;
        return To(() => v, x => { v = x; onUpdate(x); }, to, duration).ChangeStartValue(from);
    }

    public Sequence Sequence() => Register(new Sequence());

    internal OffsetPathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration)
        => Register(new OffsetPathTweener(getter, setter, points, duration));
}

/// <summary>
/// Tween entry points of the current runtime (the one of this thread), for code without a component
/// at hand. <see cref="To(Func{float}, Action{float}, float, float)"/> and its overloads are the
/// building block of every tween kind: extensions for other properties are written on top of them.
/// </summary>
public static class Tweens
{
    static TweenManager M => Runtime.Current?.tweens ?? throw new InvalidOperationException("Tweens need a running runtime");

    /// <summary>Tweens a float through a getter and a setter; see <see cref="TweenManager.To{T}"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => M.To(getter, setter, endValue, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => M.To(getter, setter, endValue, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => M.To(getter, setter, endValue, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => M.To(getter, setter, endValue, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => M.To(getter, setter, endValue, duration);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => M.To(getter, setter, endValue, duration);
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin) => M.To(getter, setter, endValue, duration, plugin);
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate) => M.Float(from, to, duration, onUpdate);
    public static Sequence Sequence() => M.Sequence();
    public static int Kill(object targetOrId, bool complete = false) => M.Kill(targetOrId, complete);
    public static bool IsTweening(object targetOrId) => M.IsTweening(targetOrId);
}
