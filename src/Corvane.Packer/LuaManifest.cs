using System.Text;

namespace Corvane.Packer;

/// <summary>
/// Writes the Lua manifest: a Lua chunk returning a table whose field <c>bundleInfos</c> maps every Lua bundle's name
/// to its hash text and the names of the sources it holds. Bundles and sources are in ordinal order.
/// </summary>
internal static class LuaManifest
{
    public static byte[] Write(IEnumerable<(string Bundle, Hash128 Hash, IEnumerable<string> Sources)> bundles)
    {
        var text = new StringBuilder();
        text.Append("-- Which Lua bundle holds which source; written by the packer.\n");
        text.Append("return {\n  bundleInfos = {\n");
        foreach (var (bundle, hash, sources) in bundles)
        {
            text.Append("    [").Append(Quote(bundle)).Append("] = {\n");
            text.Append("      hash = ").Append(Quote(hash.ToString())).Append(",\n");
            text.Append("      deps = {\n");
            foreach (var source in sources)
                text.Append("        ").Append(Quote(PackageLayout.LuaManifestEntry(source))).Append(",\n");
            text.Append("      },\n    },\n");
        }

        text.Append("  },\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The server's list of asset bundles as a Lua chunk, in the Lua manifest's form without sources:
    /// <c>return { bundleInfos = { [NAME] = { hash = HASH } } }</c>, in ordinal order of the names.
    /// </summary>
    public static byte[] WriteAssetList(IEnumerable<(string Bundle, string Hash)> bundles)
    {
        var text = new StringBuilder();
        text.Append("-- The asset bundles and their hashes; written by the packer.\n");
        text.Append("return {\n  bundleInfos = {\n");
        foreach (var (bundle, hash) in bundles)
            text.Append("    [").Append(Quote(bundle)).Append("] = { hash = ").Append(Quote(hash)).Append(" },\n");
        text.Append("  },\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>A Lua string literal of <paramref name="value"/>; bytes outside printable ASCII are escaped.</summary>
    private static string Quote(string value)
    {
        var quoted = new StringBuilder("\"");
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b is (byte)'"' or (byte)'\\')
                quoted.Append('\\').Append((char)b);
            else if (b is < 0x20 or >= 0x7f)
                quoted.Append('\\').Append(b.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            else
                quoted.Append((char)b);
        }

        return quoted.Append('"').ToString();
    }
}
