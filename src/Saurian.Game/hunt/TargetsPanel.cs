using System.Globalization;
using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>
/// The targets panel read at a glance: beside each slot's species picture its name in the player's
/// language and "killed/asked". The slots follow the counters' own order (species in table order,
/// those the level asks for), so the rows match the pictures the level info places.
/// </summary>
public class TargetsPanel : Behaviour
{
    public Text[] SlotNames = Array.Empty<Text>();
    public Text[] SlotTallies = Array.Empty<Text>();

    /// <summary>Species shown in each slot (-1: empty) and how many the level asked for.</summary>
    public int[] slotSpecies = Array.Empty<int>();
    public int[] asked = Array.Empty<int>();
    int[] shownKilled = Array.Empty<int>();
    Level_Info? readFrom;
    /// <summary>The slot of the level's poachers (-1: none asked, or no slot left) and how many it asks for.</summary>
    public int poacherSlot = -1;
    public int poachersAsked;
    PoacherCamp? camp;
    int shownPoachersKilled = -1;
    // the language the names were last written in: they are looked up again only when it changes
    int namedIn = int.MinValue;

    /// <summary>The first <paramref name="slots"/> species with a non-zero count, in table order.</summary>
    public static int[] SlotsFor(Func<int, int> count, int slots)
    {
        var r = new int[slots];
        Array.Fill(r, -1);
        int n = 0;
        for (int s = 0; s < Species.Count && n < slots; s++)
            if (count(s) != 0) r[n++] = s;
        return r;
    }

    public static string Tally(int killed, int asked) =>
        killed.ToString(CultureInfo.InvariantCulture) + "/" + asked.ToString(CultureInfo.InvariantCulture);

    // the text keys of the species' names, made once: this runs every frame
    static readonly string[] NameKeys = SpeciesTable.Rows.Select(r => ObserverTextKeys.SpeciesName(r.Prefix)).ToArray();

    public override void LateUpdate()
    {
        var info = Level_Info._instance;
        if (info == null || info.gameObject.scene != gameObject.scene) return;
        // the level's counts are in place once the objective screen has given way to the hunt
        var gm = GameManager.myScript;
        if (gm != null && gm.Canvas_Objective != null && gm.Canvas_Objective.activeInHierarchy) return;
        int slots = Math.Min(SlotNames.Length, SlotTallies.Length);
        if (readFrom != info)
        {
            // read before any shot: the counts still hold what the level asks for
            slotSpecies = SlotsFor(info.GetCount, slots);
            asked = new int[slots];
            shownKilled = new int[slots];
            for (int i = 0; i < slots; i++)
            {
                asked[i] = slotSpecies[i] >= 0 ? Math.Max(0, info.GetCount(slotSpecies[i])) : 0;
                shownKilled[i] = -1;
            }
            // the poachers take the first slot the species leave free
            camp = PoacherCamp._instance;
            if (camp != null && !camp.gameObject.activeInHierarchy) camp = null;
            poachersAsked = camp != null ? Math.Max(0, camp.mi_Asked) : 0;
            poacherSlot = poachersAsked > 0 ? Array.IndexOf(slotSpecies, -1) : -1;
            shownPoachersKilled = -1;
            namedIn = int.MinValue;
            // the bare remaining count gives way to the tally
            var pa = PlayAreaManager._instance;
            if (pa != null) foreach (var t in pa.TotalTargetTexts) if (t != null) t.enabled = false;
            readFrom = info;
        }
        var language = LanguageHandler.Instance;
        int lang = language != null ? language.currentLanguageIndex : -1;
        bool rename = lang != namedIn;
        namedIn = lang;
        for (int i = 0; i < slots; i++)
        {
            int s = slotSpecies[i];
            var name = SlotNames[i];
            var tally = SlotTallies[i];
            if (i == poacherSlot)
            {
                ShowPoachers(name, tally, language, rename);
                continue;
            }
            if (s < 0)
            {
                if (name != null) name.enabled = false;
                if (tally != null) tally.enabled = false;
                continue;
            }
            var row = SpeciesTable.Of(s);
            if (name != null && rename)
            {
                string shown = language?.GetCurrentLanguageText(NameKeys[s]) ?? "";
                name.text = string.IsNullOrEmpty(shown) ? row.DisplayName : shown;
            }
            if (name != null) name.enabled = true;
            int killed = Math.Clamp(asked[i] - Math.Max(0, info.GetCount(s)), 0, asked[i]);
            if (tally != null && killed != shownKilled[i])
            {
                tally.text = Tally(killed, asked[i]);
                tally.color = killed >= asked[i] ? new Color(0.55f, 0.95f, 0.45f, 1f) : Color.white;
                shownKilled[i] = killed;
            }
            if (tally != null) tally.enabled = true;
        }
    }

    void ShowPoachers(Text? name, Text? tally, LanguageHandler? language, bool rename)
    {
        if (name != null && rename)
        {
            string shown = language?.GetCurrentLanguageText(ObserverTextKeys.HudPoachers) ?? "";
            name.text = string.IsNullOrEmpty(shown) ? "Poachers" : shown;
        }
        if (name != null) name.enabled = true;
        int standing = camp != null ? camp.mi_Poachers : 0;
        int killed = Math.Clamp(poachersAsked - standing, 0, poachersAsked);
        if (tally != null && killed != shownPoachersKilled)
        {
            tally.text = Tally(killed, poachersAsked);
            tally.color = killed >= poachersAsked ? new Color(0.55f, 0.95f, 0.45f, 1f) : Color.white;
            shownPoachersKilled = killed;
        }
        if (tally != null) tally.enabled = true;
    }
}
