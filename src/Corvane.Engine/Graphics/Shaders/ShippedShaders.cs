using System.Reflection;
using System.Text;
using Corvane.Engine.Assets;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// The shaders that ship inside assemblies as embedded files: the engine's stock ones, and those that the runtime adds.
/// Each folder is read at the first look-up after it was added, so that a name is found from the first frame on, and
/// its shaders live as long as the process.
/// </summary>
internal static class ShippedShaders
{
    private const string Extension = ".shader";

    private static readonly Lock gate = new();
    private static readonly List<(Assembly Assembly, string Prefix)> pending =
        [(typeof(Shader).Assembly, StockFiles.Prefix)];

    // Read without the lock on every look-up, and replaced whole under it, so a reader never sees one half made.
    private static volatile Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static volatile bool anyPending = true;

    public static void Add(Assembly assembly, string prefix)
    {
        lock (gate)
        {
            pending.Add((assembly, prefix));
            anyPending = true;
        }
    }

    public static Shader? Find(string name) => byName.GetValueOrDefault(name);

    public static void LoadPending()
    {
        if (!anyPending)
            return;
        lock (gate)
        {
            var loaded = new Dictionary<string, Shader>(byName, StringComparer.Ordinal);
            foreach (var (assembly, prefix) in pending)
                LoadFolder(assembly, prefix, loaded);
            pending.Clear();
            byName = loaded;
            anyPending = false;
        }
    }

    private static void LoadFolder(Assembly assembly, string prefix, Dictionary<string, Shader> loaded)
    {
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(Extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var resource in names)
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var shader = ShaderReader.Read(reader.ReadToEnd(), resource[prefix.Length..]);
            shader.HideFlags |= HideFlags.DontUnloadUnusedAsset;
            loaded[shader.Name] = shader;
        }
    }
}
