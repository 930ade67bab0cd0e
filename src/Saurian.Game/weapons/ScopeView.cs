namespace Saurian.Game;

/// <summary>
/// The gun and the look controller both ease the main camera's field of view. While the gun aims
/// through the scope this points the look controller at the same field (the gun's aiming one), so
/// the two easings agree instead of settling ten degrees wide of the scope, and swipes turn the
/// view finer the higher the zoom. When aiming ends the look controller gets its own target back.
/// </summary>
public class ScopeView : Behaviour
{
    public genericShooter Gun;
    bool aiming;
    float lookTarget;

    public override void LateUpdate()
    {
        if (Gun == null) return;
        bool now = Gun.Is_ZoomMode && Gun.canaim && !Gun.retract;
        if (now && !aiming) lookTarget = CameraController._targetFieldOfView;
        if (now) CameraController._targetFieldOfView = Gun.aimFOV;
        else if (aiming) CameraController._targetFieldOfView = lookTarget;
        aiming = now;
    }

    public override void OnDisable()
    {
        if (aiming) CameraController._targetFieldOfView = lookTarget;
        aiming = false;
    }
}
