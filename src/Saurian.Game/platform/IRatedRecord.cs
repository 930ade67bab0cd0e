namespace Saurian.Game;

/// <summary>Whether the player has rated the game: the one thing the rate pop-up needs from the save record.</summary>
public interface IRatedRecord
{
    bool isRated { get; }
}

/// <summary>Until the save record arrives, the rated flag is the preference the rate button writes.</summary>
public sealed class PrefsRatedRecord : IRatedRecord
{
    readonly PreferenceStore prefs;
    public PrefsRatedRecord(PreferenceStore prefs) => this.prefs = prefs;
    public bool isRated => prefs.GetInt(GameConstants.RATED) == 1;
}
