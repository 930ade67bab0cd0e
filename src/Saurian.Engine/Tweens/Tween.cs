using System.Numerics;

namespace Saurian.Engine;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start.</summary>
    Restart,
    /// <summary>Play forward, then backward (ping-pong).</summary>
    Yoyo,
    /// <summary>Each cycle carries on from where the last one ended.</summary>
    Incremental,
}

/// <summary>The three loop settings interface elements are configured with.</summary>
public enum LoopMode { none, loop, pingPong }

/// <summary>What a tween does when the object it is linked to is switched off or destroyed.</summary>
public enum LinkBehaviour { KillOnDestroy, KillOnDisable, PauseOnDisable, PauseOnDisablePlayOnEnable }

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Interpolates the Euler angles, so 360 and more turn fully.</summary>
    FastBeyond360,
}

/// <summary>
/// A running animation of a value, or a <see cref="Sequence"/> of them. Tweens start on the frame
/// after they are made (so settings chained onto the factory apply from the first step), run in
/// scaled time unless <c>SetUpdate(true)</c>, and are killed when they complete unless
/// <c>SetAutoKill(false)</c>. A tween whose target (or linked object) is destroyed dies quietly.
/// Call-backs of one step come in this order: OnStart (once, after the delay), OnUpdate,
/// OnStepComplete (each finished cycle), OnComplete, OnKill.
/// </summary>
public abstract class Tween
{
    const double Eps = 1e-5;

    internal TweenManager? manager;
    internal Sequence? parent;
    /// <summary>Any key to find the tween by (with <see cref="TweenManager.Kill"/> and friends).</summary>
    public object? id;
    /// <summary>The object the tween animates; kill and query by it.</summary>
    public object? target;

    internal float _delay, _duration, _timeScale = 1f;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.OutQuad;
    internal Func<float, float>? _customEase;
    internal float _overshoot = EaseCurves.DefaultOvershoot, _amplitude = 1f, _period;
    internal bool _relative, _unscaled, _autoKill = true;
    internal GameObject? _link;
    internal LinkBehaviour _linkBehaviour;
    internal bool _pausedByLink;
    internal int createdFrame;

    internal bool _active = true, _playing = true, _started, _complete;
    internal double _delayElapsed, _elapsed;
    internal int _completedLoops;

    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill, onRewind;

    // --- hooks of the concrete kinds -------------------------------------------------------------

    /// <summary>Reads start values; runs once when the tween first leaves its delay.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at <paramref name="time"/> seconds into a cycle (already mirrored for yoyo cycles).</summary>
    internal abstract void Apply(float time, float eased, int loopIndex, bool backwards);

    internal virtual void OnKilled() { }

    /// <summary>Shows the start values (a sequence puts every started child back, last first).</summary>
    internal virtual void RewindValues() => ApplyAt(0, 0);

    /// <summary>Positions a tween that lives in a sequence at <paramref name="local"/> seconds of its own time line (delay included).</summary>
    internal void NestedGoto(double local)
    {
        if (!_active) return;
        double after = local - _delay;
        if (after < 0)
        {
            if (_started) GotoElapsed(0);
            return;
        }
        if (!Begin()) return;
        GotoElapsed(after);
    }

    internal float EaseOf(float fraction)
    {
        if (_customEase != null) return _customEase(Mathf.Clamp01(fraction));
        return EaseCurves.Evaluate(_ease, fraction, _overshoot, _amplitude, _period);
    }

    // --- stepping --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!_active || !_playing) return;
        if (_complete && _autoKill) { Kill(); return; }
        if (_complete) return;
        dt *= _timeScale;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay - Eps) return;
            dt = (float)(_delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        if (!Begin()) return;
        GotoElapsed(_elapsed + dt);
    }

    /// <summary>Reads start values and calls OnStart the first time; false if a call-back killed it.</summary>
    internal bool Begin()
    {
        if (_started) return _active;
        _started = true;
        Startup();
        onStart?.Invoke();
        onPlay?.Invoke();
        return _active;
    }

    internal double CycleLength => _duration;
    internal double FullLength => _loops < 0 ? double.PositiveInfinity : _duration * (double)Math.Max(1, _loops);

    /// <summary>Moves to <paramref name="t"/> seconds after the delay, firing the call-backs passed on the way.</summary>
    internal void GotoElapsed(double t)
    {
        if (t < 0) t = 0;
        int prev = _completedLoops;
        int loops = _loops == 0 ? 1 : _loops;
        double cycle = _duration;
        bool done;
        int idx;
        double pos;
        if (cycle <= 0)
        {
            // an instant tween: every step finishes a cycle
            if (loops < 0) { idx = prev; pos = 0; done = false; _completedLoops = prev + 1; }
            else { idx = loops - 1; pos = 0; done = true; _completedLoops = loops; }
        }
        else if (loops > 0 && t >= cycle * loops - Eps)
        {
            t = cycle * loops;
            idx = loops - 1;
            pos = cycle;
            done = true;
            _completedLoops = loops;
        }
        else
        {
            int completed = (int)Math.Floor((t + Eps) / cycle);
            pos = t - completed * cycle;
            idx = completed;
            // landing right on a cycle's end shows that end; the next cycle starts from the next step
            if (pos < Eps && completed > 0) { idx = completed - 1; pos = cycle; }
            if (pos < 0) pos = 0;
            done = false;
            _completedLoops = completed;
        }
        _elapsed = t;

        // a sequence crossing into a new cycle first finishes the old one so its steps and call-backs all happen
        if (this is Sequence && _completedLoops > prev && idx > prev)
            ApplyAt(cycle, prev);
        ApplyAt(cycle <= 0 ? 0 : pos, idx, cycle <= 0);
        if (!_active) return;
        onUpdate?.Invoke();
        int steps = Math.Min(_completedLoops - prev, 8);
        for (int i = 0; i < steps && _active; i++) onStepComplete?.Invoke();
        if (!_active) return;
        bool was = _complete;
        _complete = done;
        if (done && !was)
        {
            onComplete?.Invoke();
            if (_autoKill && parent == null) Kill();
        }
    }

    void ApplyAt(double pos, int loopIndex, bool instant = false)
    {
        float cycle = _duration;
        bool backwards = _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        float time = (float)(backwards ? cycle - pos : pos);
        float frac = instant || cycle <= 0f ? (backwards ? 0f : 1f) : time / cycle;
        Apply(time, EaseOf(frac), loopIndex, backwards);
    }

    // --- control ---------------------------------------------------------------------------------

    public bool IsActive() => _active;
    public bool IsPlaying() => _active && _playing && !_complete;
    public bool IsComplete() => _complete;
    public bool IsInitialized() => _started;

    public Tween Pause()
    {
        if (_active && _playing) { _playing = false; onPause?.Invoke(); }
        return this;
    }

    public Tween Play()
    {
        if (_active && !_playing) { _playing = true; if (_started) onPlay?.Invoke(); }
        return this;
    }

    public Tween TogglePause() => _playing ? Pause() : Play();

    /// <summary>Back to the start values and playing again (the delay too, unless told otherwise).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!_active) return;
        Rewind(includeDelay);
        _playing = true;
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!_active) return;
        if (_started) RewindValues();
        _elapsed = 0;
        _completedLoops = 0;
        _complete = false;
        if (includeDelay) _delayElapsed = 0;
        _playing = false;
        onRewind?.Invoke();
    }

    /// <summary>Jumps to the end and completes (does nothing for endless loops).</summary>
    public void Complete()
    {
        if (!_active || _loops < 0 || _complete) return;
        _delayElapsed = _delay;
        if (!Begin()) return;
        GotoElapsed(FullLength);
    }

    /// <summary>Jumps to <paramref name="to"/> seconds (loops included, delay excluded).</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!_active) return;
        _delayElapsed = _delay;
        if (!Begin()) return;
        _complete = false;
        _completedLoops = Math.Min(_completedLoops, _duration > 0 ? (int)(to / _duration) : 0);
        GotoElapsed(to);
        if (_active) _playing = andPlay;
    }

    /// <summary>Stops the tween for good (after jumping to the end when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete) Complete();
        if (!_active) return;
        _active = false;
        _playing = false;
        OnKilled();
        manager?.NoteKilled();
        onKill?.Invoke();
    }

    /// <summary>Ends without any call-back: its target went away.</summary>
    internal void KillQuietly()
    {
        if (!_active) return;
        _active = false;
        _playing = false;
        OnKilled();
        manager?.NoteKilled();
    }

    // --- facts -----------------------------------------------------------------------------------

    /// <summary>Seconds of one cycle; setting it keeps the tween's progress through the cycle.</summary>
    public float duration
    {
        get => _duration;
        set
        {
            value = MathF.Max(0f, value);
            if (_duration > 0f && _started)
            {
                double cycles = _elapsed / _duration;
                _elapsed = cycles * value;
            }
            _duration = value;
        }
    }

    /// <summary>Speed factor of this tween alone.</summary>
    public float timeScale { get => _timeScale; set => _timeScale = value; }

    public float Duration(bool includeLoops = true) => includeLoops ? (_loops < 0 ? float.PositiveInfinity : _duration * Math.Max(1, _loops)) : _duration;
    public float Delay() => _delay;
    public int Loops() => _loops;
    public int CompletedLoops() => _completedLoops;

    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops || _duration <= 0f) return (float)_elapsed;
        return (float)(_elapsed - Math.Min(_completedLoops, Math.Max(0, _loops - 1)) * (double)_duration);
    }

    public float ElapsedPercentage(bool includeLoops = true)
    {
        float d = Duration(includeLoops);
        if (float.IsInfinity(d)) d = _duration;
        return d > 0f ? Mathf.Clamp01(Elapsed(includeLoops) / d) : (_complete ? 1f : 0f);
    }

    /// <summary>A routine yields this to wait until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this);

    sealed class TweenWait : CustomYieldInstruction
    {
        readonly Tween t;
        public TweenWait(Tween t) => this.t = t;
        public override bool keepWaiting => t._active && !t._complete;
    }

    internal static bool TargetGone(object? target) => target is EngineObject eo && eo._destroyed;
}

/// <summary>How values of one type are interpolated. Extend it to tween a new type through <see cref="TweenManager.To{T}"/>.</summary>
public abstract class TweenPlugin<T>
{
    /// <summary>Unclamped: eases that overshoot pass t outside 0..1.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
}

internal static class Plugins
{
    public static readonly TweenPlugin<float> Float = new FloatPlugin();
    public static readonly TweenPlugin<int> Int = new IntPlugin();
    public static readonly TweenPlugin<Vector2> Vector2 = new Vector2Plugin();
    public static readonly TweenPlugin<Vector3> Vector3 = new Vector3Plugin();
    public static readonly TweenPlugin<Color> Color = new ColorPlugin();
    public static readonly TweenPlugin<Quaternion> Quaternion = new QuaternionPlugin();

    sealed class FloatPlugin : TweenPlugin<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
    }

    sealed class IntPlugin : TweenPlugin<int>
    {
        public override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
        public override int Add(int a, int b) => a + b;
        public override int Subtract(int a, int b) => a - b;
    }

    sealed class Vector2Plugin : TweenPlugin<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    }

    sealed class Vector3Plugin : TweenPlugin<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    }

    sealed class ColorPlugin : TweenPlugin<Color>
    {
        public override Color Lerp(Color a, Color b, float t)
            => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        public override Color Add(Color a, Color b) => a + b;
        public override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    }

    sealed class QuaternionPlugin : TweenPlugin<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);
        public override Quaternion Add(Quaternion a, Quaternion b) => a * b;
        public override Quaternion Subtract(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Inverse(b) * a;
    }
}

/// <summary>A tween of one value from its start (read when the tween starts) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly TweenPlugin<T> plugin;
    T startValue = default!, endValue;
    bool startGiven;
    /// <summary>Computes the end from the start value when the tween starts (look-at and the like).</summary>
    internal Func<T, T>? endFromStart;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.plugin = plugin;
        _duration = MathF.Max(0f, duration);
    }

    internal override void Startup()
    {
        if (!startGiven) startValue = getter();
        if (endFromStart != null) endValue = endFromStart(startValue);
        if (_relative) { endValue = plugin.Add(startValue, endValue); _relative = false; }
    }

    internal override void Apply(float time, float eased, int loopIndex, bool backwards)
    {
        if (TargetGone(target)) return;
        // incremental cycles carry on past the end: cycle n runs from start + n × change
        float k = _loopType == LoopType.Incremental ? loopIndex + eased : eased;
        setter(plugin.Lerp(startValue, endValue, k));
    }

    /// <summary>Plays from <paramref name="fromValue"/> to the value the property has now, showing the start at once.</summary>
    public Tweener<T> From(T fromValue, bool isRelative = false)
    {
        T now = getter();
        endValue = now;
        startValue = isRelative ? plugin.Add(now, fromValue) : fromValue;
        startGiven = true;
        _relative = false;
        if (!TargetGone(target)) setter(startValue);
        return this;
    }

    /// <summary>Plays from the given end value back to the current one.</summary>
    public Tweener<T> From(bool isRelative = false) => From(endValue, isRelative);

    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        endValue = newEnd;
        if (_started && snapStartValue) startValue = getter();
        return this;
    }

    public Tweener<T> ChangeStartValue(T newStart)
    {
        startValue = newStart;
        startGiven = true;
        return this;
    }
}

/// <summary>A tween along offsets from the start value (shakes and punches): ends where it began.</summary>
public sealed class OffsetPathTweener : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3[] points;
    Vector3 start;

    internal OffsetPathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.points = points;
        _duration = MathF.Max(0f, duration);
    }

    internal override void Startup() => start = getter();

    internal override void Apply(float time, float eased, int loopIndex, bool backwards)
    {
        if (TargetGone(target)) return;
        setter(start + Offset(eased));
    }

    Vector3 Offset(float e)
    {
        int n = points.Length;
        if (n == 0) return Vector3.Zero;
        float x = Mathf.Clamp(e, 0f, 1f) * n;
        int i = Math.Min((int)x, n - 1);
        Vector3 a = i == 0 ? Vector3.Zero : points[i - 1];
        return Vector3.Lerp(a, points[i], x - i);
    }

    /// <summary>
    /// Kicks that swing back and forth on every axis with its own strength, fading toward the end.
    /// Randomness (degrees, 0..180) widens how much each kick's size varies.
    /// </summary>
    internal static Vector3[] Shake(GameRandom r, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int n = Math.Max(2, (int)(vibrato * duration));
        var pts = new Vector3[n];
        float low = 1f - Mathf.Clamp(randomness, 0f, 180f) / 180f;
        float sx = r.value < 0.5f ? -1f : 1f, sy = r.value < 0.5f ? -1f : 1f, sz = r.value < 0.5f ? -1f : 1f;
        for (int i = 0; i < n - 1; i++)
        {
            float fade = fadeOut ? 1f - i / (float)(n - 1) : 1f;
            pts[i] = new Vector3(sx * r.Range(low, 1f), sy * r.Range(low, 1f), sz * r.Range(low, 1f)) * strength * fade;
            sx = -sx; sy = -sy; sz = -sz;
        }
        pts[n - 1] = Vector3.Zero;
        return pts;
    }

    internal static Vector3[] Punch(float duration, Vector3 punch, int vibrato, float elasticity)
    {
        int n = Math.Max(2, (int)(vibrato * duration));
        var pts = new Vector3[n];
        for (int i = 0; i < n - 1; i++)
        {
            float fade = 1f - i / (float)(n - 1);
            pts[i] = (i & 1) == 0 ? punch * fade : -punch * (fade * Mathf.Clamp01(elasticity));
        }
        pts[n - 1] = Vector3.Zero;
        return pts;
    }
}
