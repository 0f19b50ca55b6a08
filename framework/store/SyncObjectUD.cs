/*
 * Carries one document's path and JSON text, kept as given without checks; the properties read the
 * same two writable fields.
 */
namespace Korvo.SaveUltraSystem;

/// <summary>A document as exchanged with the server.</summary>
public sealed class SyncObjectUD
{
    public string filePath;
    public string dataJson;

    public SyncObjectUD(string filePath, string dataJson)
    {
        this.filePath = filePath;
        this.dataJson = dataJson;
    }

    public string FilePath => filePath;
    public string DataJson => dataJson;
}
