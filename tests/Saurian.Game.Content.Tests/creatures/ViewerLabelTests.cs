/*
 * Checks the name labels in the creature viewer. Open starts the viewer scene in a given language,
 * and the test then finds each creature's label, compares it with the text table in the game's
 * resources, changes the language and steps through the creatures. Only the creature on show has
 * its label in the renderer's list, and a hidden one takes up a new language when it is next
 * shown.
 */
using System.Numerics;
using Saurian.Engine;
using Saurian.Game.Localisation;

namespace Saurian.Game.Content.Tests.Creatures;

/// <summary>The viewer's name labels: one over each creature, facing the camera, in the player's language.</summary>
public class ViewerLabelTests
{
    /// <summary>
    /// The language is stored before the scene loads, so that the labels are first written in it.
    /// </summary>
    static Runtime Open(string language)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.prefs.SetString(GlobalVariables.selectedLanguage, language);
        // These two fields are static and outlive any single Runtime, so values left by another
        // test are cleared before the scene loads.
        Dinos_Controller._instance = null!;
        LoadingManager.SceneName = "";
        ViewerScene.Register(rt);
        rt.scenes.LoadScene(ViewerScene.Name);
        for (int i = 0; i < 2; i++) rt.Step(1f / 60f);
        return rt;
    }

    /// <summary>
    /// Finds the creature a label belongs to by looking for the target it hangs under. The targets
    /// are in species order, so the position is also the species index; with no match it is -1.
    /// </summary>
    static int IndexOf(cam_cs cam, TextMesh label) => Array.FindIndex(cam.target, t => label.transform.IsChildOf(t));

    [Fact]
    public void Every_species_has_its_name_over_it_in_the_chosen_language_and_it_follows_a_change()
    {
        var rt = Open("Russian");
        var table = ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(TextReader).Assembly, ObserverTextTable.DefaultResourceFileName, new StringWriter()));
        // Expected texts are read from the table itself, so a changed translation does not break
        // the test.
        string Cell(string lang, string key) => table[ObserverTextTable.IndexOfLanguage(table, lang)].ValueOfKey(key);
        var cam = rt.FindObjectOfType<cam_cs>()!;
        var labels = new List<TextMesh>();
        for (int i = 0; i < Species.Count; i++)
        {
            var creature = cam.target[i];
            // Inactive children are included because only one creature is active at this point.
            // Single throws if a creature has no label or more than one.
            var label = creature.GetComponentsInChildren<TextMesh>(true).Single();
            labels.Add(label);
            Assert.Equal(TextBillboard.Upright, label.billboard);
            Assert.Equal(TextAnchor.LowerCenter, label.anchor);
            // above every part of the body it names
            float top = creature.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh != null).Max(r => r.bounds.max.Y);
            Assert.True(label.transform.position.Y > top, $"{creature.name}: label at {label.transform.position.Y}, body up to {top}");
        }
        // the raptor is on show; its label is drawn, the hidden ones' are not
        var raptor = labels[cam.dino];
        Assert.Equal(Cell("Russian", ObserverTextKeys.SpeciesName("Rap")), raptor.text);
        Assert.Same(raptor, Assert.Single(rt.renderers.textMeshes));

        // The visible label must change at once, as no frame is run before the next check.
        LanguageHandler.Instance!.SetLanguageIndex("Japanese");
        Assert.Equal(Cell("Japanese", ObserverTextKeys.SpeciesName("Rap")), raptor.text);
        // the hidden ones read the language as they come on show
        for (int n = 0; n < Species.Count; n++)
        {
            // Species.Count steps go once round the whole circle, so the last one comes back to
            // the raptor that was on show at the start.
            cam.NextDino();
            rt.Step(1f / 60f);
            var shown = Assert.Single(rt.renderers.textMeshes);
            // The expected name is worked out from the creature the label hangs under, not from a
            // count of the steps, so a label on the wrong body is caught.
            Assert.Equal(Cell("Japanese", ObserverTextKeys.SpeciesName(SpeciesTable.Of(IndexOf(cam, shown)).Prefix)), shown.text);
        }
    }
}
