/*
 * Checks that the runtime's renderer registry always agrees with a full walk of the scene. Walked
 * gathers the enabled renderers of active objects, Registered flattens the registry's four lists
 * into one set, and AssertMatches compares the two. The long test repeats this after each of many
 * scene changes, with Pick choosing random targets. The last test pins down when the registry's
 * version number moves.
 */
using Saurian.Engine;

namespace Saurian.Engine.Tests.Rendering;

public class RendererRegistryTests
{
    /// <summary>What a walk over every loaded scene finds: the definition the registry must match.</summary>
    static HashSet<Component> Walked(Runtime rt)
    {
        // Compares by reference, so two distinct components can never be taken for one, whatever
        // equality they define.
        var found = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        void Walk(GameObject go)
        {
            // Stopping here skips the whole subtree, which is right because a child of an inactive
            // object is not active in the hierarchy either.
            if (!go.activeInHierarchy) return;
            // The type pattern is evaluated before &&, so the enabled test applies to all four
            // kinds, not just TextMesh.
            foreach (var c in go.components)
                if (c is MeshRenderer or Terrain or ParticleSystem or TextMesh && c.enabled) found.Add(c);
            foreach (var ch in go.transform.children) Walk(ch.gameObject);
        }
        foreach (var root in rt.AllRootObjects()) Walk(root);
        return found;
    }

    /// <summary>
    /// Add returns false for a component already in the set, so this catches duplicates that the
    /// later set comparison could not see.
    /// </summary>
    static HashSet<Component> Registered(Runtime rt)
    {
        var r = rt.renderers;
        var set = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var c in r.meshRenderers) Assert.True(set.Add(c), "listed twice");
        foreach (var c in r.terrainList) Assert.True(set.Add(c), "listed twice");
        foreach (var c in r.particleSystems) Assert.True(set.Add(c), "listed twice");
        foreach (var c in r.textMeshes) Assert.True(set.Add(c), "listed twice");
        return set;
    }

    static void AssertMatches(Runtime rt, string after)
    {
        var walked = Walked(rt);
        var registered = Registered(rt);
        Assert.True(walked.SetEquals(registered), $"after {after}: walk found {walked.Count}, registry holds {registered.Count}");
    }

    [Fact]
    public void The_registry_holds_exactly_what_a_walk_of_the_scene_would_find_through_every_kind_of_change()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.scenes.Register("A", s =>
        {
            // Objects r0 to r5 each get a mesh renderer; r0 and r3 also get particles, and r1, r3
            // and r5 a text. That gives the counts 6, 2 and 3 asserted below, with r3 carrying all
            // three kinds.
            var root = new GameObject("root");
            for (int i = 0; i < 6; i++)
            {
                var go = new GameObject("r" + i);
                go.transform.SetParent(root.transform, false);
                go.AddComponent<MeshRenderer>();
                if (i % 3 == 0) go.AddComponent<ParticleSystem>();
                if (i % 2 == 1) go.AddComponent<TextMesh>();
            }
            new GameObject("ground").AddComponent<Terrain>();
        });
        rt.scenes.Register("B", s => new GameObject("only").AddComponent<MeshRenderer>());
        rt.scenes.LoadSceneImmediate("A");
        AssertMatches(rt, "loading");
        Assert.Equal(6, rt.renderers.meshRenderers.Count);
        Assert.Equal(2, rt.renderers.particleSystems.Count);
        Assert.Single(rt.renderers.terrainList);
        Assert.Equal(3, rt.renderers.textMeshes.Count);

        // The fixed seed makes the picks repeat from run to run, so a failing step can be
        // reproduced.
        var rnd = new Random(3);
        // The steps hold on to this object through all rounds. It has no mesh renderer itself, so
        // the steps that destroy a picked object cannot hit it.
        var root = rt.Find("root")!;
        var steps = new (string name, Action act)[]
        {
            ("disabling a renderer", () => { var r = Pick<MeshRenderer>(rt, rnd); if (r != null) r.enabled = false; }),
            ("enabling every renderer", () => { foreach (var r in rt.FindObjectsOfType<MeshRenderer>(true)) r.enabled = true; }),
            ("switching an object off", () => Pick<MeshRenderer>(rt, rnd)?.gameObject.SetActive(false)),
            ("switching the root off", () => root.SetActive(false)),
            ("switching the root on", () => root.SetActive(true)),
            ("destroying a renderer", () => EngineObject.DestroyImmediate(Pick<MeshRenderer>(rt, rnd))),
            ("destroying an object", () => EngineObject.DestroyImmediate(Pick<MeshRenderer>(rt, rnd)?.gameObject)),
            ("copying the root", () => EngineObject.Instantiate(root)),
            ("moving a renderer under a switched-off parent", () =>
            {
                var off = new GameObject("off");
                // The parent is switched off while still empty, so the renderer must leave the
                // registry through the change of parent alone.
                off.SetActive(false);
                Pick<MeshRenderer>(rt, rnd)?.transform.SetParent(off.transform, false);
            }),
            ("adding a renderer", () => new GameObject("new").AddComponent<MeshRenderer>()),
            ("disabling a particle system", () => { var p = Pick<ParticleSystem>(rt, rnd); if (p != null) p.enabled = false; }),
            ("disabling a world text", () => { var t = Pick<TextMesh>(rt, rnd); if (t != null) t.enabled = false; }),
            ("destroying a world text", () => EngineObject.DestroyImmediate(Pick<TextMesh>(rt, rnd))),
            ("adding a world text", () => new GameObject("label").AddComponent<TextMesh>()),
            ("disabling the terrain", () => { var t = rt.FindObjectOfType<Terrain>(); if (t != null) t.enabled = !t.enabled; }),
        };
        // Nothing is reset between rounds: later rounds meet disabled, copied and reparented
        // objects left by earlier ones.
        for (int round = 0; round < 4; round++)
            foreach (var (name, act) in steps)
            {
                act();
                AssertMatches(rt, name);
            }

        // Scene B holds one renderer, so the counts below also prove that the leftovers of A and
        // of the steps are gone.
        rt.scenes.LoadSceneImmediate("B");
        AssertMatches(rt, "loading another scene");
        Assert.Single(rt.renderers.meshRenderers);
        Assert.Empty(rt.renderers.terrainList);
        Assert.Empty(rt.renderers.textMeshes);
    }

    /// <summary>
    /// Returns null once no component of the type is found, so callers must allow for that. Next
    /// excludes its upper bound, which keeps the index in range.
    /// </summary>
    static T? Pick<T>(Runtime rt, Random rnd) where T : Component
    {
        var all = rt.FindObjectsOfType<T>();
        return all.Length == 0 ? null : all[rnd.Next(all.Length)];
    }

    [Fact]
    public void Joining_and_leaving_bump_the_version_and_nothing_else_does()
    {
        // The runtime must exist before the GameObject, which joins it without being handed a
        // reference.
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var go = new GameObject("a");
        var mr = go.AddComponent<MeshRenderer>();
        int v = rt.renderers.version;
        go.transform.position = new System.Numerics.Vector3(1, 2, 3);
        // The renderer is already enabled, so this assignment changes nothing and must not count
        // as joining.
        mr.enabled = true;
        Assert.Equal(v, rt.renderers.version);
        mr.enabled = false;
        Assert.Equal(v + 1, rt.renderers.version);
        Assert.Empty(rt.renderers.meshRenderers);
        mr.enabled = true;
        // One step for leaving and one for joining again; the version only climbs and does not
        // return to its old value.
        Assert.Equal(v + 2, rt.renderers.version);
        Assert.Same(mr, Assert.Single(rt.renderers.meshRenderers));
    }
}
