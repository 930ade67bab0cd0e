using System.Text;

namespace Saurian.Game;

/// <summary>
/// Keeps the services layer's save record: loads "GameData.dat" from the data folder (creating it on the
/// first run), holds it for the other services and writes it back whenever the game goes to the
/// background or closes. A save file that cannot be decoded is kept aside and a fresh record used.
/// </summary>
public class GameDataHandler : Behaviour
{
    [ThreadStatic] public static GameDataHandler? Instance;
    static GameDataHandler() => RuntimeStatics.Register(() => { Instance = null; });

    /// <summary>The record in memory; null until loaded.</summary>
    public GameData GameData;

    /// <summary>Name of the saved game that holds the cloud copy.</summary>
    public const string SavedGameName = "GameName";

    /// <summary>
    /// The file was made in this run for a new installation. Until the record changes it holds nothing
    /// of the player's, so the cloud step treats it as no local record: a new machine signed in to an
    /// account gets the account's record instead of overwriting it with a default one.
    /// </summary>
    public bool createdThisRun { get; private set; }

    /// <summary>How many times the record was written to disk in this run (diagnostics and tests).</summary>
    public int writeCount { get; private set; }

    /// <summary>Creates the persistent handler unless one already runs. The first scene calls this first thing.</summary>
    public static GameDataHandler Ensure(Runtime rt)
    {
        if (Instance != null && Instance.runtime == rt) return Instance;
        rt.MakeCurrent();
        var go = new GameObject("GameDataHandler");
        return go.AddComponent<GameDataHandler>();
    }

    public override void Awake()
    {
        if (Instance != null && Instance != this && Instance.runtime == runtime)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        GameData = null!; // loaded just below
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
        // loaded on waking, not on starting, so no other service's start can see the record unset
        NoInternetLoadGameData();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A runtime that keeps data in memory gets no file.</summary>
    bool HasDataFolder => runtime?.options.dataDirectory != null;

    /// <summary>Loads the local record or creates it.</summary>
    public void NoInternetLoadGameData()
    {
        string text = getLocalGameData(GameConstants_Quorvex.LocalGameDataPath);
        if (string.IsNullOrEmpty(text))
        {
            InitGameData();
            createdThisRun = true;
            SetLocalData(GameConstants_Quorvex.LocalGameDataPath, GameData);
            return;
        }
        GameData = GameDataText.FromText(text, Debug.LogWarning) ?? new GameData();
        CheckInItSave();
    }

    /// <summary>The text form of the record in the file; empty when there is no file or it could not be decoded (then it is kept aside).</summary>
    public string getLocalGameData(string filepath)
    {
        if (!HasDataFolder || !File.Exists(filepath)) return "";
        byte[] bytes;
        try
        {
            using var fs = new FileStream(filepath, FileMode.Open, FileAccess.Read, FileShare.Read);
            // never size a buffer by a file that is far too big to be a record
            if (fs.Length > GameDataBinaryReader.MaxFileBytes)
            {
                SetAside(filepath, $"{fs.Length} bytes, more than a save record can be");
                return "";
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(filepath, "it cannot be read: " + e.Message);
            return "";
        }
        var data = GameDataBinaryReader.Read(bytes, out string why);
        if (data == null)
        {
            SetAside(filepath, why);
            return "";
        }
        return GameDataText.ToText(data);
    }

    /// <summary>Writes <paramref name="gameData"/> to the file, provided the handler's own record exists.</summary>
    public void SetLocalData(string filePath, GameData gameData)
    {
        if (GameData == null || gameData == null || !HasDataFolder) return;
        var bytes = GameDataBinaryWriter.Write(gameData);
        string tmp = filePath + ".tmp";
        try
        {
            // a crash mid-write must leave the previous file, never half a new one
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, filePath, true);
            writeCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not save {Path.GetFileName(filePath)}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Replaces the record in memory with a new default one.</summary>
    public void InitGameData() => GameData = new GameData();

    /// <summary>Writes the record to the local file.</summary>
    public void CheckInItSave() => SetLocalData(GameConstants_Quorvex.LocalGameDataPath, GameData);

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SetLocalData(GameConstants_Quorvex.LocalGameDataPath, GameData);
    }

    public override void OnApplicationQuit() => SetLocalData(GameConstants_Quorvex.LocalGameDataPath, GameData);

    /// <summary>
    /// Settles the local record against the cloud copy just read, and returns the bytes to upload, or
    /// null when the cloud keeps what it has. The local record wins when both exist.
    /// </summary>
    public byte[]? ReconcileWithCloud(bool readSucceeded, byte[]? cloudData)
    {
        if (!readSucceeded) return null;
        var cloud = cloudData != null && cloudData.Length > 0 ? GameDataText.FromText(Encoding.ASCII.GetString(cloudData), Debug.LogWarning) : null;
        string local = getLocalGameData(GameConstants_Quorvex.LocalGameDataPath);
        var fromLocal = string.IsNullOrEmpty(local) ? null : GameDataText.FromText(local, Debug.LogWarning);
        if (fromLocal != null && createdThisRun && GameDataText.ToText(fromLocal) == GameDataText.ToText(new GameData())) fromLocal = null;
        if (fromLocal == null && cloud == null)
        {
            InitGameData();
            CheckInItSave();
            return CloudBytes(GameData);
        }
        if (fromLocal == null)
        {
            GameData = cloud!; // both missing returned above
            CheckInItSave();
            return null;
        }
        GameData = fromLocal;
        CheckInItSave();
        return CloudBytes(GameData);
    }

    /// <summary>The cloud copy: the text form as ASCII (the text escapes everything outside it).</summary>
    public static byte[] CloudBytes(GameData data) => Encoding.ASCII.GetBytes(GameDataText.ToText(data));

    /// <summary>Moves an undecodable save out of the way so the player's bytes are never overwritten.</summary>
    static void SetAside(string filepath, string why)
    {
        string target = filepath + ".corrupt";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = filepath + ".corrupt." + i;
        try
        {
            File.Move(filepath, target);
            Debug.LogWarning($"{Path.GetFileName(filepath)} could not be read ({why}); kept as {Path.GetFileName(target)}, starting from a new record");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Path.GetFileName(filepath)} could not be read ({why}) nor kept aside ({e.Message}); starting from a new record");
        }
    }
}
