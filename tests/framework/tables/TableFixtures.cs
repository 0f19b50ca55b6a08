/*
 * Provides the row types, two table classes and temporary engine host shared by the table tests.
 * FruitTable finds rows by one id, ShelfTable by a shelf and slot pair. A table names its JSON
 * through InstancePath, and TableHost writes files under matching names in its content folder.
 */
using Engine;
using Tests.Support;
using Korvo.DataTableSystem.SoTableSystem;

namespace Framework.Tests.Tables;

public sealed class FruitRow
{
    public string id = "";
    public int price;
}

public sealed class FruitTable : SoTableOneId<FruitTable, FruitRow, string>
{
    public override string InstancePath => "Tables/Fruit";
    public override string GetRowId(FruitRow row) => row.id;
}

public sealed class ShelfRow
{
    public string shelf = "";
    public int slot;
    public string item = "";
}

public sealed class ShelfTable : SoTableTwoId<ShelfTable, ShelfRow, string, int>
{
    public override string InstancePath => "Tables/Shelf";
    /// <summary>
    /// Only the pair has to be unique, so slot 1 may occur on several shelves.
    /// </summary>
    public override void GetRowId(ShelfRow row, out string id1, out int id2) { id1 = row.shelf; id2 = row.slot; }
}

/// <summary>A fresh engine whose resource folder is a temporary directory the test writes tables into.</summary>
public sealed class TableHost : IDisposable
{
    public TableHost(params (string Name, string Json)[] files)
    {
        // Must come first, because Root reads the folder's path. The Tables directory is created
        // before any file, since WriteAllText does not create missing directories.
        folder = new TempDataFolder("table-tests");
        ContentDir = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(ContentDir, "Tables"));
        foreach (var (name, json) in files) Write(name, json);
        Host = TestHost.NewHost(Path.Combine(Root, "data"), ContentDir);
    }

    private readonly TempDataFolder folder;

    public string Root => folder.Path;
    public string ContentDir { get; }
    public HeadlessHost Host { get; }

    /// <summary>
    /// Replaces an existing file and can be called while the host is running, which lets a test
    /// make a missing table appear.
    /// </summary>
    public void Write(string name, string json) => File.WriteAllText(Path.Combine(ContentDir, name + ".json"), json);

    public void Dispose()
    {
        folder.Dispose();
    }
}
