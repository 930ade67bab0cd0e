namespace Saurian.Game;

/// <summary>
/// The game-services side of the cloud copy of the save record: one saved game, opened by name (the most
/// recently saved copy wins a conflict), read, and committed with unchanged metadata. The services
/// client implements it; <see cref="GameDataHandler.ReconcileWithCloud"/> decides what to keep.
/// </summary>
public interface ISavedGameClient
{
    /// <summary>Opens and reads the saved game; <paramref name="done"/> gets whether that worked and its bytes (empty when there is none yet).</summary>
    void OpenAndRead(string savedGameName, Action<bool, byte[]> done);

    /// <summary>Replaces the saved game's data. Fire and forget: the result is only logged.</summary>
    void Commit(string savedGameName, byte[] data);
}
