namespace Saurian.Game;

/// <summary>A text showing one key's text on several lines (the credits' names beside their roles), following the language.</summary>
public class RepeatedKeyText : Behaviour
{
    public string key = "";
    public int lines = 1;
    public Text target;

    public override void OnEnable()
    {
        languageSetup.languageSetupEvent += Refresh;
        Refresh();
    }

    public override void OnDisable() => languageSetup.languageSetupEvent -= Refresh;

    void Refresh()
    {
        var word = languageSetup.T(key);
        if (target != null && word.Length > 0) target.text = string.Join("\n", Enumerable.Repeat(word, Math.Max(1, lines)));
    }
}
