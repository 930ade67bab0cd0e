using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class HuntCaptionTests
{
    /// <summary>
    /// Every worded button of the hunt, the hidden pop-ups' included, takes its caption from the language table:
    /// a caption looked up while its pop-up was still hidden was once missed and stayed English.
    /// </summary>
    [Fact]
    public void Every_worded_button_of_the_hunt_is_translated_even_in_pop_ups_built_hidden()
    {
        using var f = new HuntFixture(level: 4, prefs: p => p.SetString(GlobalVariables.selectedLanguage, "Japanese"));
        f.Hunt();
        var untranslated = new List<string>();
        foreach (var b in f.rt.FindObjectsOfType<Button>(includeInactive: true))
        {
            var caption = b.GetComponentInChildren<Text>(true);
            if (caption == null || !caption.text.Any(char.IsLetter)) continue;
            if (caption.GetComponent<UITextObserver>() == null) untranslated.Add(b.gameObject.name + " \"" + caption.text + "\"");
        }
        Assert.Empty(untranslated);

        // and a pop-up shown later says it in the player's language
        var pops = PopsManager.inst!;
        pops.rewardPop.SetActive(true);
        f.Step(1);
        var words = pops.rewardPop.GetComponentsInChildren<Button>().Select(b => b.GetComponentInChildren<Text>()!.text).ToArray();
        Assert.Equal(new[] { "見る", "結構です" }, words);
    }
}
