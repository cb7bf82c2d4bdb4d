using Game.Platform;

namespace Game.Save;

/// <summary>
/// One game per data folder: the first game holds "GameGlobal.lock" open without sharing for its
/// whole run (the system drops the hold when the process ends, even killed), so a second game on
/// the same folder knows before it reads or writes anything.
/// </summary>
public static class SaveFolderLock
{
    public const string FileName = "GameGlobal.lock";

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Held,

        /// <summary>Another game holds it.</summary>
        HeldElsewhere,

        /// <summary>The folder cannot be made or written (a read-only place, a file in its way).</summary>
        Unusable,
    }

    private static readonly Dictionary<string, FileStream> Holds = new(StringComparer.Ordinal);

    // Windows says ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Linux and macOS .NET passes
    // on the errno of the refused lock, EWOULDBLOCK (11 and 35).
    private const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);

    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is SharingViolation or LockViolation ||
        (OperatingSystem.IsLinux() && e.HResult == 11) || (OperatingSystem.IsMacOS() && e.HResult == 35);

    public static Outcome Acquire(string folder, out string reason)
    {
        reason = "";
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = e.Message;
            return Outcome.Unusable;
        }
        lock (Holds)
        {
            if (Holds.ContainsKey(path)) return Outcome.Held;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Holds[path] = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return Outcome.Held;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                reason = e.Message;
                return Outcome.HeldElsewhere;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return Outcome.Unusable;
            }
        }
    }

    /// <summary>Lets go of a folder (a test's world ends; the game itself holds it until it exits).</summary>
    public static void Release(string folder)
    {
        lock (Holds)
        {
            var path = Path.Combine(Path.GetFullPath(folder), FileName);
            if (Holds.Remove(path, out var stream)) stream.Dispose();
        }
    }

    internal static void LogUnusable(string folder, string reason) =>
        GamePlatform.Log.Error($"The data folder \"{folder}\" cannot be used ({reason}); this session is not saved");
}
