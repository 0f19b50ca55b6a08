namespace UserActionHistory;

/// <summary>One counter: an action id and its value.</summary>
public sealed class UserAction
{
    public string id = "";
    public float value;

    public UserAction() { }

    public UserAction(string id, float value)
    {
        this.id = id;
        this.value = value;
    }
}
