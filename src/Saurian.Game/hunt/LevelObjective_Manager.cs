using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>One level's objective screen: its sentence, its reward line and whether it opens with a drive.</summary>
public class LevelObjective_Manager : Behaviour
{
    [ThreadStatic] public static LevelObjective_Manager _instance;
    static LevelObjective_Manager() => RuntimeStatics.Register(() => { _instance = null!; });
    public string Objective_Text = "";
    public Text m_LevelReward;
    public bool Is_SafariLevel;
    public bool Is_SafariMovement;
    /// <summary>The species of the sentence in the order it names them, with their counts (for other languages).</summary>
    public int[] Objective_Species = Array.Empty<int>();
    public int[] Objective_Counts = Array.Empty<int>();
    /// <summary>Poachers the level also asks for (the English sentence already names them).</summary>
    public int Objective_Poachers;

    /// <summary>The sentence in the player's language; the English one when that language cannot write it.</summary>
    public string ObjectiveInCurrentLanguage()
    {
        var reader = TextReader.Instance;
        var handler = LanguageHandler.Instance;
        if (reader == null || handler == null) return Objective_Text;
        int i = handler.currentLanguageIndex;
        if (i <= 0 || i >= reader.allLanguages.Count || Objective_Species.Length != Objective_Counts.Length) return Objective_Text;
        var items = new (int, int)[Objective_Species.Length];
        for (int k = 0; k < items.Length; k++) items[k] = (Objective_Species[k], Objective_Counts[k]);
        return ObjectiveSentence.Compose(reader.allLanguages[i], items, Objective_Poachers) ?? Objective_Text;
    }

    public override void Start()
    {
        _instance = this;
        var gm = GameManager.myScript;
        if (m_LevelReward != null && gm != null && gm.Selected_Level - 1 >= 0 && gm.Selected_Level - 1 < gm.Level_Reward.Length)
            m_LevelReward.text = gm.Level_Reward[gm.Selected_Level - 1].ToString();
    }
}
