namespace GameDataTable;

/// <summary>A gun of the shop: its id in the player's records, what it costs and which weapon it spawns.</summary>
public sealed class GunRow
{
    public string id = "";
    public string name = "";
    public int price;
    /// <summary>Resource name of the gun's picture, a vector silhouette (<see cref="GunIcon"/>).</summary>
    public string icon = "";
    /// <summary>Resource name of the weapon template put in the player's hands ("templates/weapons/BazookaNormal").</summary>
    public string weaponTemplate = "";

    public string Id => id;
    public string Name => name;
    public int Price => price;
    public string Icon => icon;
    public string WeaponTemplate => weaponTemplate;

    public override string ToString() => $"gun '{id}' ({weaponTemplate}, {price} coins)";
}
