namespace Corvane.Runtime.Content.Lua;

/// <summary>The runtime's own Lua chunks, embedded beside this class as .lua files.</summary>
internal static class LuaSources
{
    public static string Read(string file)
    {
        using var stream = typeof(LuaSources).Assembly.GetManifestResourceStream("Corvane.Runtime.Lua." + file)
            ?? throw new InvalidOperationException($"The Lua chunk {file} is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
