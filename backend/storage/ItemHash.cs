using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Studio.Backend;

/// <summary>
/// The SHA-256 stored beside every item, over every field a reader gets back (each text length-prefixed, so no two
/// different items share an encoding). A byte flipped on disk in any of them shows on read.
/// </summary>
public static class ItemHash
{
    public static byte[] Ud(string player, string user, string path, string json, long rev)
    {
        var h = new Builder();
        h.Text(player); h.Text(user); h.Text(path); h.Text(json); h.Long(rev);
        return h.Finish();
    }

    public static byte[] Ur(string player, string user, long id, string package, string resourceId, byte[] amount, string json, string flags, bool deleted, long rev)
    {
        var h = new Builder();
        h.Text(player); h.Text(user); h.Long(id); h.Text(package); h.Text(resourceId); h.Bytes(amount); h.Text(json); h.Text(flags);
        h.Long(deleted ? 1 : 0); h.Long(rev);
        return h.Finish();
    }

    private sealed class Builder
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly byte[] number = new byte[8];

        public void Long(long value)
        {
            BinaryPrimitives.WriteInt64LittleEndian(number, value);
            hash.AppendData(number);
        }

        public void Text(string text) => Bytes(Encoding.UTF8.GetBytes(text));

        public void Bytes(byte[] bytes)
        {
            Long(bytes.Length);
            hash.AppendData(bytes);
        }

        public byte[] Finish()
        {
            var result = hash.GetHashAndReset();
            hash.Dispose();
            return result;
        }
    }
}
