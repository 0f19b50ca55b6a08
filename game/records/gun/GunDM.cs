namespace DataSystem.Gun;

/// <summary>The guns the player owns and the one in use, stored under "Gun".</summary>
public sealed class GunDM
{
    /// <summary>Ids of the owned guns, in the order they were obtained.</summary>
    public List<string> listGunBought = new();
    /// <summary>The gun in use; always one of the owned ids.</summary>
    public string gunIdUsing = "";
}
