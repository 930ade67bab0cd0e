namespace Saurian.Game;

/// <summary>
/// Sways the gun and, while aiming, the view: a slow breathing figure-eight whose size shrinks with the
/// rifle's stability. It turns a pivot above the main camera, so the look controller keeps its own aim
/// and every shot goes where the swaying cross-hair points. The gun controller sets <see cref="doaim"/>.
/// </summary>
public class WeaponSway : Behaviour
{
    public bool doaim;
    /// <summary>0 = shaky, 1 = rock steady.</summary>
    public float stability = 0.5f;
    /// <summary>Degrees of view sway at zero stability while aiming.</summary>
    public float aimSway = 0.6f;
    /// <summary>The pivot above the main camera.</summary>
    public Transform view;
    float phase, weight;

    public override void LateUpdate()
    {
        if (Time.timeScale == 0f || view == null) return;
        phase += Time.deltaTime;
        weight = Mathf.MoveTowards(weight, doaim ? 1f : 0f, Time.deltaTime * 2f);
        float amp = (1f - Mathf.Clamp01(stability)) * aimSway * weight;
        float yaw = MathF.Sin(phase * 0.8f) * amp, pitch = MathF.Sin(phase * 1.6f) * amp * 0.5f;
        view.localRotation = Quat.Euler(pitch, yaw, 0f);
    }
}
