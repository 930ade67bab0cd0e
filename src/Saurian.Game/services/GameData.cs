namespace Saurian.Game;

/// <summary>
/// The services layer's own save record. The members, their order and their types are the file format:
/// the save file holds exactly these four, so add nothing here without a new file version.
/// </summary>
[Serializable]
public class GameData
{
    public bool isPromoCodeApplied;
    public bool isRated;
    /// <summary>Promoted games last stored; null until a list is first stored.</summary>
    public List<string>? miniMoregames;
    public int miniMoregamesVersion;
}
