using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// A resource row as both storages keep it. A tombstone keeps only what identifies it (id, flags, revision and the
/// amount's bytes): the payload of a deleted row is not the server's to keep.
/// </summary>
public sealed record StoredRow(long Id, string Package, string ResourceId, byte[] Amount, string Json, string Flags, bool Deleted, long Rev, long Size)
{
    public static StoredRow Of(UrItem it)
    {
        bool deleted = ItemSize.IsDeleted(it);
        return new StoredRow(it.Id, deleted ? "" : it.Package, deleted ? "" : it.ResourceId, WireChecks.AmountOf(it.AmountBytes)!,
            deleted ? "" : it.Json, it.Flags, deleted, it.Rev, ItemSize.Ur(it, deleted));
    }

    public byte[] Hash(string player, string user) => ItemHash.Ur(player, user, Id, Package, ResourceId, Amount, Json, Flags, Deleted, Rev);

    public UrItem ToWire() => new(Id, Package, ResourceId, Convert.ToBase64String(Amount), Json, Flags, Rev);

    public string Key => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
