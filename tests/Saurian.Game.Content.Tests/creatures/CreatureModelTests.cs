/*
 * Checks the species table and the creatures that CreatureFactory builds from it. The Named rows
 * hold the expected index, prefix, name and tags, and feed both the test of the table and the test
 * of the colliders, so table and built body are held to the same values. Other tests look at the
 * meshes, at the bone paths, and at building by name. Build constructs a Runtime before it calls
 * the factory, and tests that call the factory directly must do the same.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content.Tests.Creatures;

public class CreatureModelTests
{
    /// <summary>
    /// A null in the last column means the species has no head tag, which holds for Dime and Ptera.
    /// The strings are written out here and not read from the table, so that a change to the table
    /// fails the test.
    /// </summary>
    public static TheoryData<int, string, string, string, string?> Named => new()
    {
        { Game.Species.Anky, "Anky", "Ankylosaurus", "Anky_Body", "Anky_Head" },
        { Game.Species.Brach, "Brach", "Brachiosaurus", "Brach_Body", "Brach_Head" },
        { Game.Species.Comp, "Comp", "Compsognathus", "Comp_Body", "Comp_Head" },
        { Game.Species.Dilo, "Dilo", "Dilophosaurus", "Dilo_Body", "Dilo_Head" },
        { Game.Species.Dime, "Dime", "Dimetrodon", "Dime_Body", null },
        { Game.Species.Ovi, "Ovi", "Oviraptor", "Ovi_Body", "Ovi_Head" },
        { Game.Species.Ptera, "Ptera", "Pterosaur", "Ptera", null },
        { Game.Species.Rap, "Rap", "Raptors", "Rap_Body", "Rap_Head" },
        { Game.Species.Rex, "Rex", "Tyrannosaurus Rex", "Rex_Body", "Rex_Head" },
        { Game.Species.Spino, "Spino", "Spinosaurus", "Spino_Body", "Spino_Head" },
        { Game.Species.Steg, "Steg", "Stegosaurus", "Steg_Body", "Steg_Head" },
        { Game.Species.Tric, "Tric", "Triceratops", "Tric_Body", "Tric_Head" },
        { Game.Species.Para, "Para", "Parasaurolophus", "Para_Body", "Para_Head" },
        { Game.Species.Carnotaurus, "Carnotaurus", "Carnotaurus", "Carnotaurus_Body", "Carnotaurus_Head" },
    };

    public static IEnumerable<object[]> Indices => Enumerable.Range(0, Species.Count).Select(i => new object[] { i });

    static GameObject Build(int i)
    {
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        return CreatureFactory.Build(i);
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Species_keep_their_index_names_and_hit_tags(int index, string prefix, string name, string body, string? head)
    {
        var s = CreatureTable.species[index];
        Assert.Equal(index, s.index);
        Assert.Equal(prefix, s.prefix);
        Assert.Equal(name, s.name);
        Assert.Equal(body, s.bodyTag);
        Assert.Equal(head, s.headTag);
        // The lookup must return the table's own object, not an equal copy, and the tag must lead
        // back to the same index.
        Assert.Same(s, CreatureTable.Find(body));
        Assert.Equal(index, CreatureTable.IndexOfTag(body));
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Colliders_carry_exactly_the_species_tags_on_head_and_spine(int index, string prefix, string name, string body, string? head)
    {
        var go = Build(index);
        // The first child bears the prefix, which is why the bone paths below start with it.
        Assert.Equal(prefix, go.transform.GetChild(0).name);
        var colliders = go.GetComponentsInChildren<Collider>();
        Assert.True(colliders.Length > 0, $"the {name} has no colliders");
        var tags = colliders.Select(c => c.gameObject.tag).Distinct().OrderBy(t => t).ToArray();
        // The tags found must be exactly the expected set, whatever their order. The null of a
        // species without a head tag is filtered out, so for Dime only "Dime_Body" remains.
        Assert.Equal(new[] { body, head }.Where(t => t != null).OrderBy(t => t), tags);
        foreach (var c in colliders)
        {
            Assert.False(c.isTrigger);
            Assert.NotEqual(8, c.gameObject.layer); // the ground probes look at layer 8 only
            Assert.NotEqual(2, c.gameObject.layer); // the shot's ray skips "Ignore Raycast"
        }
        // the body is hit through the spine; the head (where the species has a head tag) on the head bone
        Assert.Contains(colliders, c => c.gameObject.tag == body && c.transform.name.StartsWith("spine"));
        var headBone = go.transform.Find(prefix + "/root")!.FindDeep("head")!;
        var onHead = headBone.gameObject.GetComponent<Collider>();
        Assert.NotNull(onHead);
        // A species without a head tag still has a collider on its head bone, and that one carries
        // the body tag.
        Assert.Equal(head ?? body, onHead!.gameObject.tag);
        // the collider encloses the skull it guards, from the neck joint to the tip of the snout
        var box = Assert.IsType<BoxCollider>(onHead);
        // Center and size are in the head bone's own space, where the neck joint is the origin.
        // That is why Vector3.Zero stands for the joint below.
        var bounds = new Bounds(box.center, box.size);
        var bp = go.GetComponent<CreatureModel>()!.blueprint;
        Assert.True(bounds.Contains(Vector3.Zero));
        // The point tested lies 5% short of the snout's tip, so the box may end slightly before
        // the very tip.
        Assert.True(bounds.Contains(bp.snoutTip * 0.95f));
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Models_stay_within_the_drawing_budget_and_are_well_formed(int index)
    {
        var go = Build(index);
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Length, 12, 30);
        // The budget applies to the whole creature, so triangles are summed over all its parts.
        int triangles = renderers.Sum(r => r.mesh!.triangleCount);
        Assert.InRange(triangles, 500, 3000);
        foreach (var r in renderers)
        {
            var m = r.mesh!;
            Assert.All(m.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
            // An index equal to vertexCount would already point past the last vertex, hence the -
            // 1.
            Assert.All(m.triangles, t => Assert.InRange(t, 0, m.vertexCount - 1));
            // One colour per vertex, no more and no fewer.
            Assert.Equal(m.vertexCount, m.colors!.Length);
            // All parts draw with the one material object held by the blueprint, not with copies
            // of it.
            Assert.Same(go.GetComponent<CreatureModel>()!.blueprint.material, r.sharedMaterial);
        }
        // a second creature of the species shares the meshes instead of copying them
        var other = CreatureFactory.Build(index);
        // Compares references: equal but separately made meshes would fail. The first part stands
        // for the rest.
        Assert.Same(renderers[0].mesh, other.GetComponentsInChildren<MeshRenderer>()[0].mesh);
    }

    /// <summary>
    /// The numbers are counts of bones, so 6 spine bones means spine0 to spine5.
    /// </summary>
    [Theory]
    [InlineData("Rap", 6, 4, 12)]
    [InlineData("Anky", 5, 4, 6)]
    public void Body_controller_bone_paths_exist(string prefix, int spine, int neck, int tail)
    {
        var go = Build(CreatureTable.Find(prefix)!.index);
        var t = go.transform;
        string sp = prefix + "/root";
        // The path grows by one bone per step and is checked each time, so the first missing link
        // is the one that fails. Afterwards sp ends at the last spine bone, where the arms and the
        // raptor's neck are attached.
        for (int i = 0; i < spine; i++) { sp += "/spine" + i; Assert.NotNull(t.Find(sp)); }
        if (prefix == "Rap")
        {
            Assert.NotNull(t.Find(sp + "/left arm0"));
            Assert.NotNull(t.Find(sp + "/right arm0"));
        }
        // the ankylosaurus' neck hangs from spine4 whatever its spine count
        string np = prefix == "Anky" ? prefix + "/root/spine0/spine1/spine2/spine3/spine4" : sp;
        for (int i = 0; i < neck; i++) { np += "/neck" + i; Assert.NotNull(t.Find(np)); }
        Assert.NotNull(t.Find(np + "/head"));
        // The tail hangs from the pelvis, which is a child of the root beside the spine and not
        // part of its chain.
        string tp = prefix + "/root/pelvis";
        for (int i = 0; i < tail; i++) { tp += "/tail" + i; Assert.NotNull(t.Find(tp)); }
    }

    [Fact]
    public void Building_by_name_finds_prefixes_names_and_tags_and_refuses_unknown_ones()
    {
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        // Lower case is accepted, a tag such as "Steg_Head" leads to its species, and
        // "Velociraptor" is another name for the creature called Raptors. A name that matches
        // nothing gives null, not an exception.
        Assert.Equal("Triceratops", CreatureFactory.Build("tric")!.name);
        Assert.Equal("Stegosaurus", CreatureFactory.Build("Steg_Head")!.name);
        Assert.Equal("Raptors", CreatureFactory.Build("Velociraptor")!.name);
        Assert.Null(CreatureFactory.Build("Unicorn"));
        Assert.Null(CreatureFactory.Build(""));
    }
}
