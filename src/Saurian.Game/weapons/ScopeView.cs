namespace Saurian.Game;

/// <summary>
/// Ties the main camera to the scope while the gun aims through it.
/// The gun and the look controller both ease the camera's field of view; while aiming this points
/// the look controller at the gun's aiming field, so the two easings agree instead of settling ten
/// degrees wide of the scope, and swipes turn the view finer the higher the zoom.
/// While the scope picture is up, everything outside its square is black housing: the camera then
/// draws only that square (same centre, same vertical field), so the world beside it is neither
/// drawn nor filled.
/// </summary>
public class ScopeView : Behaviour
{
    public genericShooter Gun;
    /// <summary>The camera that sees the world through the scope.</summary>
    public Camera View;
    bool aiming;
    float lookTarget;

    static readonly Rect Full = new(0f, 0f, 1f, 1f);

    public override void LateUpdate()
    {
        if (Gun == null) return;
        bool now = Gun.Is_ZoomMode && Gun.canaim && !Gun.retract;
        if (now && !aiming) lookTarget = CameraController._targetFieldOfView;
        if (now) CameraController._targetFieldOfView = Gun.aimFOV;
        else if (aiming) CameraController._targetFieldOfView = lookTarget;
        aiming = now;
        if (View != null) View.rect = ScopeRect() ?? Full;
    }

    /// <summary>The scope picture's square on the screen, in viewport units; null when it is not up.</summary>
    Rect? ScopeRect()
    {
        var scope = Gun.Scope;
        if (scope == null || !scope.activeInHierarchy || scope.transform is not RectTransform rt) return null;
        float w = Screen.width, h = Screen.height;
        if (w <= 0f || h <= 0f) return null;
        var r = rt.GetScreenRect();
        float x0 = Mathf.Clamp01(r.x / w), y0 = Mathf.Clamp01(r.y / h);
        float x1 = Mathf.Clamp01((r.x + r.width) / w), y1 = Mathf.Clamp01((r.y + r.height) / h);
        if (x1 - x0 < 0.05f || y1 - y0 < 0.05f) return null;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public override void OnDisable()
    {
        if (aiming) CameraController._targetFieldOfView = lookTarget;
        aiming = false;
        if (View != null) View.rect = Full;
    }
}
