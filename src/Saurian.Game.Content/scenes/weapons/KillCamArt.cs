namespace Saurian.Game.Content;

/// <summary>The follow bullet of the kill camera: a brass round with a smoke streak and a chase camera beside it.</summary>
public static class KillCamArt
{
    /// <summary>
    /// Offset curves of the chase camera as per-frame steps: first a slow pull out to the side and up,
    /// then a close pass back toward the round's line before it is let go and the impact is framed.
    /// Only elements 5 (side), 6 (along, tenths) and 7 (height, subtracted) are read.
    /// </summary>
    public static AnimationCurve[] Curves() => new[]
    {
        new AnimationCurve(), new AnimationCurve(), new AnimationCurve(), new AnimationCurve(), new AnimationCurve(),
        new AnimationCurve(new Vector2(0f, 0f), new Vector2(0.25f, 0.026f), new Vector2(0.6f, 0.018f), new Vector2(0.85f, 0f), new Vector2(1.2f, -0.02f), new Vector2(1.6f, -0.008f)),
        new AnimationCurve(new Vector2(0f, 0f), new Vector2(0.8f, 0.06f), new Vector2(1.6f, -0.04f)),
        new AnimationCurve(new Vector2(0f, -0.002f), new Vector2(0.5f, -0.007f), new Vector2(0.9f, 0f), new Vector2(1.3f, 0.01f), new Vector2(1.6f, 0.004f)),
    };

    /// <summary>The template (active itself, parked under an inactive holder so only its copies run).</summary>
    public static GameObject Bullet(Transform holder)
    {
        var root = new GameObject("FollowBullet");
        root.transform.SetParent(holder, false);

        var model = new GameObject("BulletModel");
        model.transform.SetParent(root.transform, false);
        var mr = model.AddComponent<MeshRenderer>();
        var toZ = Matrix4x4.CreateFromQuaternion(Quat.FromToRotation(Vector3.UnitY, Vector3.UnitZ));
        // drawn larger than life so the round reads on screen beside the camera
        mr.mesh = new MeshBuilder(Shading.Smooth)
            .AddCylinder(0.035f, 0.16f, 10, new Color(0.78f, 0.6f, 0.28f), true, toZ * Matrix4x4.CreateTranslation(0f, 0f, -0.02f))
            .AddCone(0.035f, 0.11f, 10, new Color(0.72f, 0.45f, 0.25f), false, toZ * Matrix4x4.CreateTranslation(0f, 0f, 0.06f))
            .ToMesh("FollowBullet");
        mr.sharedMaterial = new Material(Color.white, "FollowBullet");

        var trailGo = new GameObject("Trail");
        trailGo.transform.SetParent(root.transform, false);
        var ps = trailGo.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = false;
        ps.rateOverTime = 0f;
        ps.useUnscaledTime = true;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.startLifetime = new ParticleRange(0.7f, 1.1f);
        ps.startSpeed = new ParticleRange(0f, 0.15f);
        ps.startSize = new ParticleRange(0.07f, 0.12f);
        ps.startColor = new ParticleColorRange(new Color(1f, 0.95f, 0.85f, 0.9f), new Color(0.85f, 0.85f, 0.85f, 0.7f));
        ps.shape = ParticleShape.Sphere(0.01f);
        EffectTemplates.GrowAndFade(ps, 0.7f, 2.4f);
        ps.maxParticles = 900;
        var trail = root.AddComponent<BulletTrail>();
        trail.emitter = ps;
        trail.spacing = 0.12f;

        var camGo = new GameObject("BulletCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0.28f, 0.1f, -1.2f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 48f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 1200f;
        // above the player's view and the rifle's camera
        cam.depth = 4f;
        cam.cullingMask = ~(1 << RifleRigs.WeaponLayer);
        var bc = camGo.AddComponent<BulletCamera>();
        bc.smooth = 0.5f;

        var bf = root.AddComponent<Bulletfollow>();
        bf.mAnimationCurves = Curves();
        bf.mT_BulletCamera = camGo.transform;
        bf._mbullet = model;
        return root;
    }
}
