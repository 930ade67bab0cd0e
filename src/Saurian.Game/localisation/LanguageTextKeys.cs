/*
 * Writes table texts into the menu's labels in one pass. Awake publishes the component in
 * myScript, and LoadText then does the work: it looks up words through T, joins some with numbers,
 * and hands the results to Set, SetAll and FillNames. No looked-up text is kept between runs, so a
 * label keeps its old language until LoadText runs again. Awake does not fill anything itself. The
 * alias K supplies the key names, whose spelling must match the table's attributes exactly.
 */
using K = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game;

/// <summary>
/// The fixed set of menu labels, filled from the selected language after every selection. Composed
/// labels join looked-up words with numbers; a label left unset by the scene is skipped.
/// </summary>
public class LanguageTextKeys : Behaviour
{
    /// <summary>
    /// Each thread has its own slot, so the value set by Awake is seen only on the thread that ran
    /// it.
    /// </summary>
    [ThreadStatic] public static LanguageTextKeys? myScript;
    /// <summary>
    /// The registered action clears the slot of whichever thread runs it, dropping the reference to
    /// a component of an earlier run.
    /// </summary>
    static LanguageTextKeys() => RuntimeStatics.Register(() => { myScript = null; });

    /// <summary>
    /// Arrays start empty so that their loops do nothing until labels are assigned; the single Text
    /// fields start null and rely on the check in Set.
    /// </summary>
    public Text[] Text_Play = Array.Empty<Text>();
    public Text[] Text_Next = Array.Empty<Text>();
    public Text Text_Options, Text_TtlOpt;
    public Text[] Text_MG = Array.Empty<Text>();
    public Text Text_DailBonus;
    public Text[] Text_Clime = Array.Empty<Text>();
    public Text[] Text_Day = Array.Empty<Text>();
    public Text Text_Langu, Text_TtlLangu;
    public Text Text_Audio, Text_TtlAudio;
    public Text Text_Connect;
    public Text Text_Help, Text_TtlHelp;
    public Text Text_Abt, Text_TtlAbt;
    public Text Text_Credtis, Text_TtlCredits;
    public Text[] Text_Back = Array.Empty<Text>();
    public Text Text_Mute, Text_Sound, Text_Music;
    public Text Text_Credits;
    public Text Text_TtlMode, Text_Base, Text_Missions;
    public Text[] Text_Events = Array.Empty<Text>();
    public Text Text_TtlBCamp1, Text_TtlBCamp2, Text_TtlBCamp3;
    public Text Text_BCamp2ULC, Text_BCamp3ULC;
    public Text Text_Camp1, Text_Camp2, Text_Camp3;
    public Text SCamp2ULC, SCamp3ULC;
    public Text[] Text_Sniper = Array.Empty<Text>();
    public Text[] Text_Story = Array.Empty<Text>();
    public Text[] Text_Assault = Array.Empty<Text>();
    public Text Text_TtlSMCamp1, Text_TtlSMCamp2, Text_TtlSMCamp3;
    public Text Text_TtlAMCamp1, Text_TtlAMCamp2, Text_TtlAMCamp3;
    public Text Text_TtlSMMCamp1, Text_TtlSMMCamp2, Text_TtlSMMCamp3;
    public Text[] BaseMsnNames = Array.Empty<Text>();
    public Text[] SnipMsnNames = Array.Empty<Text>();
    public Text[] AssaMsnNames = Array.Empty<Text>();
    public Text[] StryMsnNames = Array.Empty<Text>();
    public Text[] Text_Snipers = Array.Empty<Text>();
    public Text[] Text_Assaults = Array.Empty<Text>();
    public Text[] Text_FR = Array.Empty<Text>();
    public Text[] Text_RS = Array.Empty<Text>();
    public Text[] Text_SB = Array.Empty<Text>();
    public Text[] Text_SPR = Array.Empty<Text>();
    public Text[] EvenM = Array.Empty<Text>();
    public Text[] Text_Locked = Array.Empty<Text>();

    /// <summary>
    /// The latest component to awake replaces any earlier one.
    /// </summary>
    public override void Awake() => myScript = this;

    public override void OnDestroy()
    {
        // Clears the slot only if it still points here: when B awakes after A and A is destroyed
        // later, B stays published.
        if (myScript == this) myScript = null;
    }

    static string T(string key) => languageSetup.T(key);

    static void Set(Text t, string s)
    {
        if (t != null) t.text = s;
    }

    /// <summary>
    /// Accepts a null array as well as null entries, since each entry goes through Set.
    /// </summary>
    static void SetAll(Text[] ts, string s)
    {
        if (ts == null) return;
        foreach (var t in ts) Set(t, s);
    }

    public void LoadText()
    {
        SetAll(Text_Play, T(K.Play));
        SetAll(Text_Next, T(K.Next));
        Set(Text_Options, T(K.Options));
        Set(Text_TtlOpt, T(K.Options));
        SetAll(Text_MG, T(K.MoreGames));
        Set(Text_DailBonus, T(K.DailyBonus));
        // Text_Clime sets the loop's length and Text_Day is filled alongside it by index, so a day
        // label needs a claim label at the same position.
        if (Text_Clime != null)
            for (int i = 0; i < Text_Clime.Length; i++)
            {
                Set(Text_Clime[i], T(K.Claim));
                // Index 0 gives day 1 and index 6 gives day 7; from index 7 on, each label reads
                // "7+".
                if (Text_Day != null && i < Text_Day.Length)
                    Set(Text_Day[i], i < 7 ? T(K.Day) + " " + (i + 1) : T(K.Day) + " 7+");
            }
        Set(Text_Langu, T(K.Language));
        Set(Text_TtlLangu, T(K.Language));
        Set(Text_Audio, T(K.Audio));
        Set(Text_TtlAudio, T(K.Audio));
        Set(Text_Connect, "f " + T(K.Connect));
        Set(Text_Help, T(K.Help));
        Set(Text_TtlHelp, T(K.Help));
        Set(Text_Abt, T(K.About));
        Set(Text_TtlAbt, T(K.About));
        Set(Text_Credtis, T(K.Credits));
        Set(Text_TtlCredits, T(K.Credits));
        SetAll(Text_Back, T(K.Back));
        Set(Text_Mute, T(K.Mute));
        Set(Text_Sound, T(K.Sound));
        Set(Text_Music, T(K.Music));
        // Five lines in fixed order; an empty lookup still leaves its line, so the later roles
        // keep their positions.
        Set(Text_Credits, string.Join("\n", T(K.GameDeveloper), T(K.GameDesigner), T(K.Sound), T(K.Testing), T(K.Video)));
        Set(Text_TtlMode, T(K.Mode));
        Set(Text_Base, T(K.Base));
        Set(Text_Missions, T(K.Missions));
        SetAll(Text_Events, T(K.Events));

        string baseMissions = T(K.Base) + " " + T(K.Missions);
        Set(Text_TtlBCamp1, T(K.Campaign) + " 1\n" + baseMissions);
        Set(Text_TtlBCamp2, T(K.Campaign) + " 2\n" + baseMissions);
        Set(Text_TtlBCamp3, T(K.Campaign) + " 3\n" + baseMissions);
        // Names the campaign to finish first, then the one it opens: 1 then 2 here, 2 then 3
        // below. The word order is fixed in code, so a translation can change the words but not
        // their sequence.
        Set(Text_BCamp2ULC, T(K.Complete) + " " + T(K.Campaign) + " 1 " + T(K.Missions) + "\n" + T(K.ToUnlockCampaign) + " 2");
        Set(Text_BCamp3ULC, T(K.Complete) + " " + T(K.Campaign) + " 2 " + T(K.Missions) + "\n" + T(K.ToUnlockCampaign) + " 3");
        Set(Text_Camp1, T(K.Campaign) + " 1");
        Set(Text_Camp2, T(K.Campaign) + " 2");
        Set(Text_Camp3, T(K.Campaign) + " 3");
        Set(SCamp2ULC, T(K.FinishCampaign) + " 1\n" + T(K.ToUnlockCampaign) + " 2");
        Set(SCamp3ULC, T(K.FinishCampaign) + " 2\n" + T(K.ToUnlockCampaign) + " 3");
        SetAll(Text_Sniper, T(K.Sniper));
        SetAll(Text_Story, T(K.Story));
        SetAll(Text_Assault, T(K.Assault));
        Set(Text_TtlSMCamp1, T(K.Campaign) + " 1\n" + T(K.SniperMissions));
        Set(Text_TtlSMCamp2, T(K.Campaign) + " 2\n" + T(K.SniperMissions));
        Set(Text_TtlSMCamp3, T(K.Campaign) + " 3\n" + T(K.SniperMissions));
        Set(Text_TtlAMCamp1, T(K.Campaign) + " 1\n" + T(K.AssaultMissions));
        Set(Text_TtlAMCamp2, T(K.Campaign) + " 2\n" + T(K.AssaultMissions));
        Set(Text_TtlAMCamp3, T(K.Campaign) + " 3\n" + T(K.AssaultMissions));
        // The story heading is built from two words, while the sniper and assault headings above
        // each use a single key for the whole phrase.
        string storyMissions = T(K.Story) + " " + T(K.Missions);
        Set(Text_TtlSMMCamp1, T(K.Campaign) + " 1\n" + storyMissions);
        Set(Text_TtlSMMCamp2, T(K.Campaign) + " 2\n" + storyMissions);
        Set(Text_TtlSMMCamp3, T(K.Campaign) + " 3\n" + storyMissions);

        FillNames(BaseMsnNames, K.BaseMissionName);
        FillNames(SnipMsnNames, K.SniperMissionName);
        FillNames(AssaMsnNames, K.AssaultMissionName);
        FillNames(StryMsnNames, K.StoryMissionName);

        SetAll(Text_Snipers, T(K.Snipers));
        SetAll(Text_Assaults, T(K.Assaults));
        // Text_FR sets the number of rows; the other three arrays may be shorter or null, and each
        // is checked before its row is written.
        if (Text_FR != null)
            for (int i = 0; i < Text_FR.Length; i++)
            {
                Set(Text_FR[i], T(K.FireRate));
                if (Text_RS != null && i < Text_RS.Length) Set(Text_RS[i], T(K.ReloadSpeed));
                if (Text_SB != null && i < Text_SB.Length) Set(Text_SB[i], T(K.Stability));
                if (Text_SPR != null && i < Text_SPR.Length) Set(Text_SPR[i], T(K.Suppression));
            }
        if (EvenM != null)
            for (int i = 0; i < EvenM.Length; i++) Set(EvenM[i], T(K.Event) + " " + (i + 1));
        SetAll(Text_Locked, T(K.Locked));
    }

    /// <summary>
    /// Array positions count from 0 but keys from 1, so ts[0] of the base list gets "BMNames1". An
    /// array longer than MissionNamesPerList would ask for keys past 15, which MenuTextKeys.All
    /// does not list.
    /// </summary>
    static void FillNames(Text[] ts, Func<int, string> key)
    {
        if (ts == null) return;
        for (int i = 0; i < ts.Length; i++) Set(ts[i], T(key(i + 1)));
    }
}
