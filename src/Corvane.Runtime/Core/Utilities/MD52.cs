using System.Text;

namespace Corvane.Runtime.Core.Utilities;

/// <summary>The MD5 digest of a text in its usual form: 32 lower-case hexadecimal digits.</summary>
[Script]
public static class MD52
{
    [Script]
    public static string GetMD5(string data) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(data)));
}
