namespace Saurian.Game;

/// <summary>Hides the plain cross-hair while the scope's own reticle is up.</summary>
public class ScopeCrosshair : Behaviour
{
    public GameObject Scope;

    public override void LateUpdate()
    {
        var img = GetComponent<Image>();
        if (img != null && Scope != null) img.enabled = !Scope.activeInHierarchy;
    }
}
