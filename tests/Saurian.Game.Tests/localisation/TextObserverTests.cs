/*
 * Runs label observers in a small scene and checks that the TextMesh is rewritten from the
 * language table when the language changes. Each scene holds a TextReader, a LanguageHandler and
 * one label with an observer. After the load and one step, a test calls SetLanguageIndex and reads
 * the label. The handler is reached through its static Instance, so the scene has to be loaded
 * before a language is set.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Localisation;

/// <summary>Observer texts on world texts: set from the language table, and again when the language changes.</summary>
public class TextObserverTests
{
    /// <summary>
    /// The label starts with the text in built, which shows whether an observer wrote to it at all.
    /// The scene has a single TextMesh, so finding it by type is enough.
    /// </summary>
    static (Runtime rt, TextMesh text) Scene(string key, string suffix, string built)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.scenes.Register("S", _ =>
        {
            new GameObject("Reader").AddComponent<TextReader>();
            new GameObject("Languages").AddComponent<LanguageHandler>();
            var go = new GameObject("Label");
            var t = go.AddComponent<TextMesh>();
            t.text = built;
            var o = go.AddComponent<TextObserver>();
            o.key = key;
            o.textHolder = t;
            o.suffix = suffix;
        });
        rt.scenes.LoadSceneImmediate("S");
        rt.Step(0.02f);
        return (rt, rt.FindObjectOfType<TextMesh>()!);
    }

    [Theory]
    [InlineData(typeof(TextObserver))]
    [InlineData(typeof(UITextObserver3D))]
    public void Both_world_text_observers_follow_the_language(Type kind)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.scenes.Register("S", _ =>
        {
            new GameObject("Reader").AddComponent<TextReader>();
            new GameObject("Languages").AddComponent<LanguageHandler>();
            var go = new GameObject("Label");
            var t = go.AddComponent<TextMesh>();
            var o = (Observer)go.AddComponent(kind);
            o.key = ObserverTextKeys.SpeciesName("Rap");
            // The observers each have a textHolder of their own, so it is set through the concrete
            // type, while key comes from the shared Observer base.
            if (o is TextObserver a) a.textHolder = t; else ((UITextObserver3D)o).textHolder = t;
        });
        rt.scenes.LoadSceneImmediate("S");
        rt.Step(0.02f);
        var text = rt.FindObjectOfType<TextMesh>()!;
        LanguageHandler.Instance!.SetLanguageIndex("Russian");
        Assert.Equal("Раптор", text.text);
        LanguageHandler.Instance.SetLanguageIndex("Japanese");
        Assert.Equal("ラプトル", text.text);
    }

    [Fact]
    public void The_suffix_follows_the_text_and_each_change_lays_the_text_out_anew()
    {
        var (_, text) = Scene(ObserverTextKeys.Level, " 4", "Level 4");
        LanguageHandler.Instance!.SetLanguageIndex("French");
        Assert.Equal("Niveau 4", text.text);
        int v = text.version;
        LanguageHandler.Instance.SetLanguageIndex("Korean");
        Assert.Equal("레벨 4", text.text);
        // Exactly one more: text and suffix must arrive together, as adding the suffix in a second
        // step would raise the version by two.
        Assert.Equal(v + 1, text.version);
    }

    [Fact]
    public void A_key_the_table_lacks_keeps_the_text_the_scene_was_built_with()
    {
        var (_, text) = Scene("No_Such_Key", " 2", "Level 2");
        LanguageHandler.Instance!.SetLanguageIndex("German");
        // The suffix must stay off as well: the kept text already ends in it and would become
        // "Level 2 2".
        Assert.Equal("Level 2", text.text);
    }
}
