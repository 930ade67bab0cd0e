/*
 * Cross-checks the species table against the content built from it: blueprints, collider tags,
 * models, animation clips and voices. The theories take a species index from Rows and run once per
 * species, and those that need a real object get it from Build. Failures here mean that two
 * tables, or a table and a built model, have drifted apart, so a new species needs matching
 * entries on both sides.
 */
using System.Reflection;
using Saurian.Engine;
using Saurian.Game.Content.Audio;

namespace Saurian.Game.Content.Tests.Creatures;

/// <summary>The content agrees with the species table: every row is built, animated and voiced, and hits land on known tags.</summary>
public class ContentLintTests
{
    public static IEnumerable<object[]> Rows => SpeciesTable.Rows.Select(r => new object[] { r.Index });

    static GameObject Build(int species)
    {
        // The runtime is created before the factory is called, and only its construction matters
        // here, so the reference is dropped.
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        return CreatureFactory.Build(species);
    }

    [Fact]
    public void Every_species_row_has_a_body_in_the_content_table_and_no_body_lacks_a_row()
    {
        // Equal counts come first, so that one loop over the indices covers both tables.
        Assert.Equal(SpeciesTable.Rows.Count, CreatureTable.species.Length);
        for (int i = 0; i < CreatureTable.species.Length; i++)
        {
            // Same compares references: the content must hold the very row of the species table,
            // at the same index, and not an equal copy.
            Assert.Same(SpeciesTable.Of(i), CreatureTable.species[i].row);
            Assert.Same(CreatureTable.species[i], CreatureFactory.Blueprint(i).species);
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Hit_tags_of_the_table_and_collider_tags_of_the_model_are_the_same_set(int species)
    {
        var go = Build(species);
        var onModel = go.GetComponentsInChildren<Collider>().Select(c => c.gameObject.tag).Distinct().ToHashSet();
        // Only this species' rows are taken, so the two loops below prove the sets equal by
        // checking each against the other.
        var inTable = HitTable.Rows.Where(r => r.Species == species).Select(r => r.Tag).ToHashSet();
        // every tag the shot knows for the species can be hit on its model
        foreach (var tag in inTable) Assert.Contains(tag, onModel);
        // and every collider of the model is one the shot knows, as this species
        foreach (var tag in onModel)
        {
            Assert.True(HitTable.TryGet(tag, out var row), $"{go.name}: collider tag '{tag}' is not in the hit table");
            // A tag leads to a single row, so a collider tagged with another species' tag would be
            // found in the table yet fail here.
            Assert.Equal(species, row.Species);
        }
        // the blueprint's collider list is what was built
        Assert.Equal(onModel.OrderBy(t => t), CreatureFactory.Blueprint(species).colliders.Select(c => c.tag).Distinct().OrderBy(t => t));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_species_has_a_model_with_meshes(int species)
    {
        var go = Build(species);
        var model = go.GetComponent<CreatureModel>();
        Assert.NotNull(model);
        Assert.Equal(species, model!.speciesIndex);
        Assert.Equal(SpeciesTable.Of(species).Prefix, go.transform.GetChild(0).name);
        Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>());
        Assert.NotNull(go.GetComponent<Animator>()!.runtimeAnimatorController);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_species_has_a_clip_for_each_state_its_behaviour_writes(int species)
    {
        var set = CreatureAnimations.Clips(species);
        // Flying species take their state numbers from a different enum, so the values checked
        // depend on the flies flag.
        int[] states = set.species.flies
            ? Enum.GetValues<Ptera_Controller.PteraState>().Select(v => (int)v).ToArray()
            : Enum.GetValues<Dinos_Controller.Dino_State>().Select(v => (int)v).ToArray();
        if (!set.species.flies)
        {
            Assert.Equal(8, states.Length);
            Assert.Equal("AnimCount", set.parameter);
        }
        foreach (int v in states)
        {
            var clip = set.ForValue(v);
            Assert.True(clip != null, $"{set.species.prefix}: no clip for state {v}");
            Assert.True(clip!.length > 0f && clip.curves.Count > 0, clip.name);
        }
        // and the controller the creature plays has a state for each of them
        var controller = CreatureAnimations.Controller(species);
        // Single throws if a value has no entry or more than one, so each state number must map to
        // exactly one animator state.
        foreach (int v in states) Assert.NotNull(controller.FindState(set.states.Single(s => s.value == v).state));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_species_has_a_voice_the_audio_manager_carries_and_the_content_makes(int species)
    {
        var voice = SpeciesTable.Of(species).Voice;
        // The voice is a plain string matched by reflection to a public instance field, so
        // renaming that field breaks the link without a compile error.
        var field = typeof(Sound_Manager).GetField(voice, BindingFlags.Public | BindingFlags.Instance);
        Assert.True(field != null && field.FieldType == typeof(GameObject), $"'{voice}' is no sound object of the audio manager");
        Assert.Contains(voice, SoundSynth.FieldNames);
        var clip = SoundSynth.ForSoundObject(voice);
        Assert.NotEqual(SoundSynth.SoftClick().name, clip.name); // a made sound, not the fallback for unknown names
        Assert.True(clip.length > 0.2f, $"{voice} lasts {clip.length} s");
    }
}
