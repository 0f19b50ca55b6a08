/*
 * Holds password records in one public list, scanned linearly by key and changed in place.
 */
namespace Korvo.SaveUltraSystem.PassHolder;

/// <summary>The kept passwords, in the order they were created.</summary>
public sealed class PasswordHolderData
{
    public List<PasswordData> listPass = new();

    public PasswordData? GetPasswordData(string key)
    {
        foreach (var p in listPass)
            if (p.key == key) return p;
        return null;
    }

    /// <summary>
    /// Accepts a duplicate key, but lookup still returns the earlier entry.
    /// </summary>
    public void AddPasswordData(PasswordData data) => listPass.Add(data);

    /// <summary>
    /// Removes duplicates of the key too; no match changes nothing.
    /// </summary>
    public void RemovePassword(string key) => listPass.RemoveAll(p => p.key == key);

    public void RemoveAllPassword() => listPass.Clear();
}
