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

    public override void Start()
    {
        _instance = this;
        var gm = GameManager.myScript;
        if (m_LevelReward != null && gm != null && gm.Selected_Level - 1 >= 0 && gm.Selected_Level - 1 < gm.Level_Reward.Length)
            m_LevelReward.text = gm.Level_Reward[gm.Selected_Level - 1].ToString();
    }
}
