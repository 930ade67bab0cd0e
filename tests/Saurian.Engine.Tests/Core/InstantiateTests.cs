/*
 * Checks that Instantiate carries each component's enabled flag into the copy, judged by effects
 * as well as by the flag. The template's components are switched off before cloning, so one step
 * must run no Update and list no renderer. The copy is then switched on and stepped again.
 */
using Saurian.Engine;

namespace Saurian.Engine.Tests.Core;

public class InstantiateTests
{
    sealed class Counter : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void A_copy_keeps_switched_off_behaviours_and_renderers_switched_off()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var go = new GameObject("template");
        var counter = go.AddComponent<Counter>();
        var particles = go.AddComponent<ParticleSystem>();
        var text = go.AddComponent<TextMesh>();
        counter.enabled = false;
        particles.enabled = false;
        text.enabled = false;

        var copy = EngineObject.Instantiate(go);
        rt.Step(0.02f);
        Assert.False(copy.GetComponent<Counter>()!.enabled);
        Assert.Equal(0, copy.GetComponent<Counter>()!.updates);
        Assert.False(copy.GetComponent<ParticleSystem>()!.enabled);
        Assert.Empty(rt.renderers.textMeshes);
        Assert.Empty(rt.renderers.particleSystems);

        copy.GetComponent<Counter>()!.enabled = true;
        copy.GetComponent<TextMesh>()!.enabled = true;
        rt.Step(0.02f);
        Assert.Equal(1, copy.GetComponent<Counter>()!.updates);
        // Exactly one entry: the template's own TextMesh is still off, so only the copy's is
        // listed.
        Assert.Single(rt.renderers.textMeshes);
    }
}
