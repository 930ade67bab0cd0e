namespace Saurian.Engine;

/// <summary>Chainable settings of a tween; each returns the tween itself, of its own type.</summary>
public static class TweenSettings
{
    /// <summary>Seconds of waiting before the tween starts (and reads its start value).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween { t._delay = MathF.Max(0f, delay); return t; }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t._ease = ease; t._customEase = null; return t; }

    /// <summary>With an overshoot for Back eases (or an amplitude for Elastic ones).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t._ease = ease;
        t._customEase = null;
        t._overshoot = overshootOrAmplitude;
        t._amplitude = overshootOrAmplitude;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t._ease = ease;
        t._customEase = null;
        t._overshoot = amplitude;
        t._amplitude = amplitude;
        t._period = period;
        return t;
    }

    /// <summary>A custom ease: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tween { t._customEase = ease; return t; }

    /// <summary>Number of cycles (-1 for endless; 0 and 1 both mean one).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.parent != null && loops < 0) loops = 1;
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t._loopType = loopType;
        return t;
    }

    /// <summary>none: one cycle; loop: endless restarts; pingPong: endless back and forth.</summary>
    public static T SetLoops<T>(this T t, LoopMode mode) where T : Tween => mode switch
    {
        LoopMode.loop => t.SetLoops(-1, LoopType.Restart),
        LoopMode.pingPong => t.SetLoops(-1, LoopType.Yoyo),
        _ => t.SetLoops(1),
    };

    /// <summary>True runs the tween in real time, so a time scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween { t._unscaled = isIndependentUpdate; return t; }

    public static T SetId<T>(this T t, object id) where T : Tween { t.id = id; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.target = target; return t; }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween { if (!t._started) t._relative = isRelative; return t; }

    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween { t._autoKill = autoKillOnCompletion; return t; }

    /// <summary>Ties the tween's life to an object: killed with it, or as <paramref name="behaviour"/> says when it is switched off.</summary>
    public static T SetLink<T>(this T t, GameObject gameObject, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        t._link = gameObject;
        t._linkBehaviour = behaviour;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween { t._timeScale = timeScale; return t; }

    public static T OnStart<T>(this T t, Action action) where T : Tween { t.onStart = action; return t; }
    public static T OnPlay<T>(this T t, Action action) where T : Tween { t.onPlay = action; return t; }
    public static T OnPause<T>(this T t, Action action) where T : Tween { t.onPause = action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.onStepComplete = action; return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.onComplete = action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.onKill = action; return t; }
    public static T OnRewind<T>(this T t, Action action) where T : Tween { t.onRewind = action; return t; }
}
