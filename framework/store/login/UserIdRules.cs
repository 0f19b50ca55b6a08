namespace Korvo.SaveUltraSystem;

/// <summary>
/// A user id becomes a file name under the data folder. Ids that could name anything else (a path
/// separator, "..", a rooted path, characters no file name may hold) are refused, so no id ever reaches a
/// file outside the user folder, to be opened, rebuilt or deleted.
/// </summary>
public static class UserIdRules
{
    private static readonly char[] forbidden = { '/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0' };

    /// <summary>Null when the (trimmed, lower-cased) id is a safe file name; else why it is not.</summary>
    public static string? Problem(string userId)
    {
        if (string.IsNullOrEmpty(userId)) return "it is empty";
        if (userId.IndexOfAny(forbidden) >= 0 || userId.Any(char.IsControl)) return "it contains a path or control character";
        if (userId.Contains("..")) return "it contains \"..\"";
        if (userId == "." || Path.IsPathRooted(userId)) return "it is not a plain file name";
        if (userId.EndsWith('.') || userId.EndsWith(' ')) return "it ends with a dot or a space";
        return null;
    }

    /// <summary>Raises an error naming the id when it is not a safe file name.</summary>
    public static void Check(string userId)
    {
        var problem = Problem(userId);
        if (problem != null) throw new ArgumentException($"User id '{userId}' is refused: {problem}");
    }
}
