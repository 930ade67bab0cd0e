namespace Saurian.Desktop.Host;

/// <summary>
/// One game per data folder: a lock file held open without sharing (an advisory lock, flock on Unix)
/// for as long as the game runs. The operating system drops it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    public enum Result
    {
        /// <summary>This game holds the folder.</summary>
        Held,
        /// <summary>Another game holds it.</summary>
        Busy,
        /// <summary>No lock can be taken (a read-only folder without a lock file): nothing can be written there either.</summary>
        Unavailable,
    }

    FileStream? stream;
    public string path { get; }

    DataFolderLock(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
    }

    public static Result TryAcquire(string dir, out DataFolderLock? held, out string why)
    {
        held = null;
        why = "";
        var file = Path.Combine(dir, FileName);
        try
        {
            var fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // the process id is for people looking at the folder; the lock itself is the open file
                fs.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(text);
                fs.Flush();
            }
            catch (IOException) { } // a full disk still locks
            held = new DataFolderLock(file, fs);
            return Result.Held;
        }
        catch (IOException e) when (IsBusy(e)) { why = e.Message; return Result.Busy; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        // a folder we cannot write: an existing lock file can still be locked for reading
        try
        {
            var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None);
            held = new DataFolderLock(file, fs);
            return Result.Held;
        }
        catch (IOException e) when (IsBusy(e)) { why = e.Message; return Result.Busy; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Result.Unavailable; }
    }

    // EWOULDBLOCK from flock on Unix; a sharing or lock violation on Windows
    static bool IsBusy(IOException e) => e is not FileNotFoundException and not DirectoryNotFoundException
                                         && (e.HResult == 11 || (e.HResult & 0xFFFF) is 32 or 33 && (e.HResult & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000));

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
