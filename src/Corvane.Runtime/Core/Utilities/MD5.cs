using System.Buffers.Binary;
using System.Text;

namespace Corvane.Runtime.Core.Utilities;

/// <summary>Short MD5 digests for scripts: the first four digest bytes as a little-endian unsigned integer.</summary>
[Script]
public static class MD5
{
    /// <summary>The digest of the text's UTF-8 bytes, the runtime's default encoding.</summary>
    [Script]
    public static uint GetMD5FromString(string data) => FirstWord(System.Security.Cryptography.MD5.HashData(
        Encoding.UTF8.GetBytes(data)));

    /// <summary>The digest of a file's whole content; a failure raises "GetMD5FromFile fail:" and its cause.</summary>
    [Script]
    public static uint GetMD5FromFile(string filePath)
    {
        try
        {
            using var file = File.OpenRead(filePath);
            return FirstWord(System.Security.Cryptography.MD5.HashData(file));
        }
        catch (Exception e)
        {
            throw new IOException("GetMD5FromFile fail:" + e.Message, e);
        }
    }

    private static uint FirstWord(byte[] digest) => BinaryPrimitives.ReadUInt32LittleEndian(digest);
}
