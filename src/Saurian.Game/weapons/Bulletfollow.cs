namespace Saurian.Game;

/// <summary>
/// Rides on the follow bullet of a killing shot: flies it straight to the hit point while the chase
/// camera swings beside it along the offset curves, lets the camera go shortly before impact, and two
/// seconds after impact removes the camera and gives the aim back. The flight counts frames, not time,
/// so it looks the same at any time scale.
/// </summary>
public class Bulletfollow : Behaviour
{
    public const float CurveStep = 0.015f, ApproachStep = 0.0075f, FinalStep = 0.02f, DetachAt = 0.8f, CameraLife = 2f;

    public AnimationCurve[] mAnimationCurves = Array.Empty<AnimationCurve>();
    public Transform? mT_BulletCamera;
    public Transform? _TEndpos;
    public Transform? _TStartPos;
    public Vector3 mvStartPos;
    public Vector3 mvEndPos;
    public Vector3 mvBulletCamPos;
    public Vector3 mvTempPos;
    public float mfTime;
    public float mfSpeed = 1f;
    public float mfSlowMotionFactor = 0.05f;
    public float mfCurvetime;
    public float mfCurvetime1;
    public float mfCurvetime2;
    public float mfCurvetime3;
    public float mfMaxSlowMotion = 0.7f;
    public GameObject? _mbullet;
    public bool Is_EnableGun;

    /// <summary>The shot resolution that launched it (the one of the chosen rifle when unset).</summary>
    public raycastfire? Shooter;
    /// <summary>Set once the end is scheduled, so the camera is removed once.</summary>
    public bool impactReached;
    /// <summary>Set once the camera is gone and the aim is back.</summary>
    public bool finished;

    /// <summary>The follow bullet launched last.</summary>
    [ThreadStatic] public static Bulletfollow? myScript;
    static Bulletfollow() => RuntimeStatics.Register(() => { myScript = null!; });

    raycastfire? Fire => Shooter != null ? Shooter : raycastfire.myscript;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        mvStartPos = _TStartPos != null ? _TStartPos.position : transform.position;
        Fire?.Disable_GunControll();
    }

    public static Vector3 LinearMove(Vector3 pStart, Vector3 pEnd, float pTime) => pStart + (pEnd - pStart) * pTime;

    float Curve(int i, float t) => i < mAnimationCurves.Length && mAnimationCurves[i] != null ? mAnimationCurves[i].Evaluate(t) : 0f;

    public override void Update()
    {
        var fire = Fire;
        if (fire != null) mvEndPos = fire.Temp;
        if (mfTime > 1f) return;
        transform.position = LinearMove(mvStartPos, mvEndPos, mfTime);
        mvTempPos = mT_BulletCamera != null ? mT_BulletCamera.position : transform.position;
        if (mfTime <= DetachAt)
        {
            mfCurvetime += CurveStep;
            mfCurvetime2 += CurveStep;
            mvTempPos.X += Curve(5, mfCurvetime);
            mvTempPos.Y -= Curve(7, mfCurvetime);
            mvTempPos.Z += 0.1f * Curve(6, mfCurvetime2);
            mfTime += ApproachStep;
        }
        if (mfTime >= DetachAt && mfTime <= 1f)
        {
            mfTime += FinalStep;
            // the camera stays where it is while the bullet flies on into the mark
            if (mT_BulletCamera != null && mT_BulletCamera.parent == transform) mT_BulletCamera.SetParent(null, true);
        }
        if (mfTime >= 1f && !impactReached)
        {
            impactReached = true;
            Invoke(EnableProp, CameraLife);
        }
        var look = _TEndpos != null ? _TEndpos.position : mvEndPos;
        if (_mbullet != null && (look - _mbullet.transform.position).LengthSquared() > 1e-8f) _mbullet.transform.LookAt(look);
        if (mT_BulletCamera != null)
        {
            mT_BulletCamera.position = mvTempPos;
            if ((look - mvTempPos).LengthSquared() > 1e-8f) mT_BulletCamera.LookAt(look);
        }
    }

    /// <summary>Jumps to the end of the flight at once: bullet at the mark, camera gone, aim back.</summary>
    public void SkipToEnd()
    {
        if (finished) return;
        var fire = Fire;
        if (fire != null) mvEndPos = fire.Temp;
        mfTime = 1f + FinalStep;
        transform.position = mvEndPos;
        impactReached = true;
        CancelInvoke(EnableProp);
        EnableProp();
    }

    public void EnableProp()
    {
        if (finished) return;
        finished = true;
        if (mT_BulletCamera != null) Destroy(mT_BulletCamera.gameObject);
        Fire?.Enable_GunControll();
    }
}
