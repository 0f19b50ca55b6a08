namespace Korvo.SaveUltraSystem.PassHolder;

/// <summary>One kept password: the trimmed lower-case key and the password encrypted under the holder's key.</summary>
public sealed class PasswordData
{
    public string key = "";
    public string pass = "";

    public PasswordData() { }

    public PasswordData(string key, string pass)
    {
        this.key = key;
        this.pass = pass;
    }
}
