/*
 * Builds tweens that read and write a transform through a getter and a setter. Plain moves, turns
 * and scalings go through To and On; punches and shakes compute a list of offsets first and go
 * through Path, or EulerPath for rotations. The getter is read when the tween starts, not when the
 * method is called, so a delayed tween sets out from wherever the object is by then. The control
 * methods at the end look tweens up by the transform that On and Path store as target.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each has the transform as its target, so
/// <c>transform.DOKill()</c> or <c>runtime.tweens.Kill(transform)</c> (or its game object) stops them.
/// The single-axis kinds touch only their axis, so an x and a y tween can run on one object at once.
/// Shakes and punches run over local values and end where they began.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// The object's own runtime comes before the current one. Creation and control share this
    /// lookup, so DOKill finds a tween only while it still leads to the manager that made it.
    /// </summary>
    static TweenManager M(Transform t) => (t.gameObject.runtime ?? Runtime.Current ?? throw new InvalidOperationException("Tweens need a running runtime")).tweens;

    /// <summary>
    /// Returns the same typed tweener, so Tweener methods such as From can still be chained.
    /// </summary>
    static Tweener<TV> On<TV>(this Tweener<TV> tw, Transform t) { tw.target = t; return tw; }

    // --- position ----------------------------------------------------------------------------

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => M(t).To(() => t.position, v => t.position = snapping ? Round(v) : v, endValue, duration).On(t);

    /// <summary>
    /// The setter reads the position afresh at each step and replaces X alone, so Y and Z keep what
    /// others wrote. Snapping rounds just the written value: progress runs on unrounded, so
    /// rounding errors do not add up.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => M(t).To(() => t.position.X, x => { var p = t.position; p.X = snapping ? MathF.Round(x) : x; t.position = p; }, endValue, duration).On(t);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => M(t).To(() => t.position.Y, y => { var p = t.position; p.Y = snapping ? MathF.Round(y) : y; t.position = p; }, endValue, duration).On(t);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => M(t).To(() => t.position.Z, z => { var p = t.position; p.Z = snapping ? MathF.Round(z) : z; t.position = p; }, endValue, duration).On(t);

    /// <summary>
    /// Works in the parent's space, so a parent that moves meanwhile carries the object along;
    /// DOMove keeps to its world path instead.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => M(t).To(() => t.localPosition, v => t.localPosition = snapping ? Round(v) : v, endValue, duration).On(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => M(t).To(() => t.localPosition.X, x => { var p = t.localPosition; p.X = snapping ? MathF.Round(x) : x; t.localPosition = p; }, endValue, duration).On(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => M(t).To(() => t.localPosition.Y, y => { var p = t.localPosition; p.Y = snapping ? MathF.Round(y) : y; t.localPosition = p; }, endValue, duration).On(t);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => M(t).To(() => t.localPosition.Z, z => { var p = t.localPosition; p.Z = snapping ? MathF.Round(z) : z; t.localPosition = p; }, endValue, duration).On(t);

    /// <summary>
    /// MathF.Round takes halves to the even number: 0.5 gives 0, 1.5 and 2.5 both give 2.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    // --- rotation ----------------------------------------------------------------------------

    /// <summary>To world Euler angles: the short way (Fast) or by the angles themselves (FastBeyond360).</summary>
    public static Tween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        // Angles are interpolated as plain numbers: from 0 to 720 about Y, an eased progress of
        // 0.5 stands at 360, so the object turns twice.
        if (mode == RotateMode.FastBeyond360)
            return M(t).To(() => t.eulerAngles, v => t.rotation = Quat.Euler(v), endValue, duration).On(t);
        // Slerp takes the shorter arc: from 350 to 10 degrees about one axis it turns 20, not 340.
        return M(t).To(() => t.rotation, q => t.rotation = q, Quat.Euler(endValue), duration).On(t);
    }

    /// <summary>
    /// Returns a plain Tween because the two modes build different Tweener types;
    /// DOLocalRotateQuaternion keeps the typed one.
    /// </summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        // Euler angles are read for the start value only; later steps interpolate the stored
        // angles.
        if (mode == RotateMode.FastBeyond360)
            return M(t).To(() => t.localEulerAngles, v => t.localRotation = Quat.Euler(v), endValue, duration).On(t);
        return M(t).To(() => t.localRotation, q => t.localRotation = q, Quat.Euler(endValue), duration).On(t);
    }

    /// <summary>
    /// In a relative tween the end becomes start * endValue, which applies endValue about the
    /// object's own axes.
    /// </summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => M(t).To(() => t.rotation, q => t.rotation = q, endValue, duration).On(t);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => M(t).To(() => t.localRotation, q => t.localRotation = q, endValue, duration).On(t);

    /// <summary>Turns to face a world point (measured from where the object is when the tween starts).</summary>
    public static Tweener<Quaternion> DOLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        var u = up ?? Vector3.UnitY;
        var tw = M(t).To(() => t.rotation, q => t.rotation = q, Quaternion.Identity, duration).On(t);
        // Startup calls this once and stores the result as the end value, so neither later
        // movement nor a restart aims again.
        tw.endFromStart = start =>
        {
            var d = towards - t.position;
            // Closer than 1e-6 units there is no usable direction; returning the start rotation
            // keeps the object still.
            return d.LengthSquared() < 1e-12f ? start : Quat.LookRotation(d, u);
        };
        return tw;
    }

    // --- scale -------------------------------------------------------------------------------

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration)
        => M(t).To(() => t.localScale, v => t.localScale = v, endValue, duration).On(t);

    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Lerp is unclamped, so an overshooting ease passes the end: from 1 to 0, an eased 1.1 writes
    /// -0.1.
    /// </summary>
    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration)
        => M(t).To(() => t.localScale.X, x => { var s = t.localScale; s.X = x; t.localScale = s; }, endValue, duration).On(t);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration)
        => M(t).To(() => t.localScale.Y, y => { var s = t.localScale; s.Y = y; t.localScale = s; }, endValue, duration).On(t);

    public static Tweener<float> DOScaleZ(this Transform t, float endValue, float duration)
        => M(t).To(() => t.localScale.Z, z => { var s = t.localScale; s.Z = z; t.localScale = s; }, endValue, duration).On(t);

    // --- punches and shakes ------------------------------------------------------------------

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back, <paramref name="vibrato"/> swings a second.</summary>
    public static OffsetPathTweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Path(t, () => t.localPosition, v => t.localPosition = v, OffsetPathTweener.Punch(duration, punch, vibrato, elasticity), duration);

    /// <summary>
    /// Offsets add to the start scale. With scale 1, punch 0.5 and the defaults over 1 second there
    /// are 10 points: the first reaches 1.5, the second about 0.56 (0.5 × 8/9 below 1), and the
    /// last is back at 1.
    /// </summary>
    public static OffsetPathTweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Path(t, () => t.localScale, v => t.localScale = v, OffsetPathTweener.Punch(duration, punch, vibrato, elasticity), duration);

    /// <summary>Punch of the local Euler angles, in degrees.</summary>
    public static OffsetPathTweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => EulerPath(t, OffsetPathTweener.Punch(duration, punch, vibrato, elasticity), duration);

    /// <summary>
    /// Shakes the local position: <paramref name="vibrato"/> kicks a second, back and forth on each
    /// axis within <paramref name="strength"/> (per axis; a zero axis stays still), their sizes varied
    /// by <paramref name="randomness"/> (0 to 180), fading out toward the end unless told otherwise.
    /// </summary>
    public static OffsetPathTweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Path(t, () => t.localPosition, v => t.localPosition = snapping ? Round(v) : v, OffsetPathTweener.Shake(R(t), duration, strength, vibrato, randomness, fadeOut), duration);

    /// <summary>
    /// Chosen when strength is left out. It shakes all three axes; to keep one still, pass a
    /// Vector3 with a zero there.
    /// </summary>
    public static OffsetPathTweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local Euler angles, strength in degrees.</summary>
    public static OffsetPathTweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => EulerPath(t, OffsetPathTweener.Shake(R(t), duration, strength, vibrato, randomness, fadeOut), duration);

    /// <summary>
    /// Randomness 90 lets each kick range from half to full strength, so 45 to 90 degrees here
    /// before fading.
    /// </summary>
    public static OffsetPathTweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.DOShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Even with fadeOut false the last point is zero, so the scale ends at its start.
    /// </summary>
    public static OffsetPathTweener DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Path(t, () => t.localScale, v => t.localScale = v, OffsetPathTweener.Shake(R(t), duration, strength, vibrato, randomness, fadeOut), duration);

    public static OffsetPathTweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.DOShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    static GameRandom R(Transform t) => (t.gameObject.runtime ?? Runtime.Current!).cosmeticRandom;

    /// <summary>
    /// The points are fixed when the tween is made, so every loop repeats the same kicks. They are
    /// spaced evenly over eased progress: with 10 points, 0.25 lies midway between the second and
    /// third.
    /// </summary>
    static OffsetPathTweener Path(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3[] pts, float duration)
    {
        var tw = M(t).Path(get, set, pts, duration);
        tw.target = t;
        return tw;
    }

    // rotation offsets compose with the rotation the tween started from, so no Euler read-back is involved
    static OffsetPathTweener EulerPath(Transform t, Vector3[] pts, float duration)
    {
        // Shared by both lambdas: Startup runs the getter, which fills it, before any step runs
        // the setter.
        Quaternion start = Quaternion.Identity;
        // The getter reports zero, so the values reaching the setter are the bare offsets in
        // degrees. Each step writes from start, which overwrites other changes to the local
        // rotation.
        return Path(t, () => { start = t.localRotation; return Vector3.Zero; }, e => t.localRotation = start * Quat.Euler(e), pts, duration);
    }

    // --- control by target -------------------------------------------------------------------

    public static int DOKill(this Transform t, bool complete = false) => M(t).Kill(t, complete);
    /// <summary>
    /// Tween.Complete does nothing on endless loops, so such a tween has to be killed instead.
    /// </summary>
    public static int DOComplete(this Transform t) => M(t).Complete(t);
    public static int DOPause(this Transform t) => M(t).Pause(t);
    public static int DOPlay(this Transform t) => M(t).Play(t);
    /// <summary>
    /// Start values are not read again, because Startup runs once; a replay begins where the first
    /// run did.
    /// </summary>
    public static int DORestart(this Transform t) => M(t).Restart(t);
    /// <summary>
    /// Tween.Rewind leaves the tween paused at its start values, where Tween.Restart plays on.
    /// </summary>
    public static int DORewind(this Transform t) => M(t).Rewind(t);
}
