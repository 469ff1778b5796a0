namespace Mirelorn.Platform;

/// <summary>
/// The lock file a running game holds on its data folder: a second game is refused, and a reader
/// knows whether a game is writing there. The system lets go of it when the process ends, even killed.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "mirelorn.lock";

    /// <summary>
    /// Claims the folder for this game. Null when the lock cannot be made because nothing can be
    /// written there (the game then plays without saving); another game holding it is refused.
    /// </summary>
    public static FileStream? Claim(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw Refused(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file that cannot be written still locks when it is opened only to be read.
            if (!File.Exists(path)) return null;
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (IOException e2) when (IsSharingViolation(e2))
            {
                throw Refused(dataDir);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>Whether a running game holds the folder.</summary>
    public static bool IsHeld(string dataDir)
    {
        try
        {
            // A shared lock, refused only while a game holds its own.
            using var probe = new FileStream(Path.Combine(dataDir, FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static StartupException Refused(string dataDir) =>
        new($"Mirelorn is already running on the data folder {Path.GetFullPath(dataDir)}; close it first");

    /// <summary>The file is claimed by another process: EWOULDBLOCK from the lock on Linux and macOS, a sharing violation on Windows.</summary>
    static bool IsSharingViolation(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
}
