using System.Globalization;
using Engine;

namespace Game.Replays;

/// <summary>
/// The player's last recordings, in "replays" of the data folder, one file a battle named by when it
/// ended and its level; past <see cref="Keep"/> files the oldest go. A file that cannot be written costs
/// the recording only: the battle goes on and the failure is logged with the path.
/// </summary>
public static class ReplayStore
{
    public const int Keep = 20;
    public const string FolderName = "replays";

    public static string Folder => Path.Combine(Runtime.Current.Application.PersistentDataPath, FolderName);

    /// <summary>Writes the recording and trims the folder; the file's path, or null when it could not be written.</summary>
    public static string? Save(ShotRecording recording)
    {
        string name = string.Create(CultureInfo.InvariantCulture, $"replay-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-level-{recording.Level}.txt");
        string path = Path.Combine(Folder, name);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllText(path, recording.Format());
            Trim();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Replay '{path}' could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>The kept recordings, newest first.</summary>
    public static IReadOnlyList<string> List() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "replay-*.txt").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    private static void Trim()
    {
        foreach (var old in List().Skip(Keep)) File.Delete(old);
    }
}
