namespace Saurian.Game;

/// <summary>
/// The result screen's look at the kill that ended the level: an orbit camera round the body, set off to
/// the left of the card so the card and its buttons stay clear; dragging beside the card turns it, the
/// wheel zooms.
/// </summary>
public static class LastKillView
{
    /// <summary>Where across the screen the body sits: the middle of the strip left of the card.</summary>
    public const float ScreenX = -0.75f;
    /// <summary>Start pitch, degrees: a little from above, so a body on the ground shows its back.</summary>
    public const float StartPitch = 14f;

    /// <summary>Opens the view on <paramref name="kill"/>, taking over from the player's camera <paramref name="from"/>.</summary>
    public static CameraOrbit? Open(GameObject? kill, Camera? from)
    {
        if (kill == null || !kill.activeInHierarchy) return null;
        var b = new Bounds(kill.transform.position, Vector3.Zero);
        foreach (var c in kill.GetComponentsInChildren<Collider>()) b.Encapsulate(c.bounds);
        // not tagged as the main camera: the rifle's zoom follows that one, and this view keeps its own lens
        var go = new GameObject("KillView");
        var cam = go.AddComponent<Camera>();
        if (from != null)
        {
            cam.fieldOfView = 60f;
            cam.nearClipPlane = from.nearClipPlane;
            cam.farClipPlane = from.farClipPlane;
            // a player's view muted under a bullet flight still means "everything"
            cam.cullingMask = from.cullingMask == 0 ? -1 : from.cullingMask;
            cam.clearFlags = from.clearFlags;
            cam.depth = from.depth + 1f;
        }
        // the strip beside the card is about a quarter of the screen wide: fit the body's width to it
        float radius = MathF.Max(0.5f, b.extents.Length());
        float halfStrip = 0.25f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * cam.aspect;
        float distance = radius / MathF.Max(0.05f, halfStrip);
        // the orbit turns round the body's middle, not its pivot (at the feet, often far back)
        var pivot = new GameObject("KillViewPivot");
        pivot.transform.position = b.center;
        pivot.transform.SetParent(kill.transform, true);
        var orbit = go.AddComponent<CameraOrbit>();
        orbit.target = pivot.transform;
        orbit.targetHeight = 0f;
        orbit.minDistance = MathF.Max(0.6f, radius);
        orbit.maxDistance = MathF.Max(orbit.maxDistance, distance * 3f);
        orbit.distance = Mathf.Clamp(distance, orbit.minDistance, orbit.maxDistance);
        orbit.screenX = ScreenX;
        // seen first from where the player stood
        var look = from != null ? kill.transform.position - from.transform.position : Vector3.UnitZ;
        float yaw = look.X == 0f && look.Z == 0f ? 0f : MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
        go.transform.rotation = Quat.Euler(StartPitch, yaw, 0f);
        go.transform.position = b.center - Quat.Rotate(go.transform.rotation, Vector3.UnitZ) * orbit.distance;
        if (from != null) from.enabled = false;
        return orbit;
    }
}
