namespace Saurian.Engine;

/// <summary>The ears of the scene, usually on the main camera. The latest enabled listener hears 3D sources.</summary>
public sealed class AudioListener : Behaviour
{
    public override void OnEnable() => runtime.audio.AddListener(this);
    public override void OnDisable() => runtime.audio.RemoveListener(this);
}
