using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

/// <summary>An asset that refers to another by path, resolved when it loads; a stand-in for stored references.</summary>
public sealed class Pointer : Asset
{
    public const string Kind = "test-pointer";

    public Pointer(string name, EngineObject? target)
        : base(name)
    {
        Target = target;
    }

    public EngineObject? Target { get; }

    /// <summary>Reads the entry's bytes as the path of its target.</summary>
    private sealed class Decoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(Pointer));

        public override EngineObject Decode(in AssetDecodeRequest request)
        {
            var target = request.References.Resolve(Encoding.UTF8.GetString(request.Bytes), typeof(EngineObject));
            return new Pointer(request.AssetName, target);
        }
    }

    public static void Register() => AssetDecoders.Register(Kind, new Decoder());
}

/// <summary>Bundles for the tests, and a folder to write them to that goes when the test ends.</summary>
public sealed class BundleFixture : IDisposable
{
    public BundleFixture() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "corvane-bundles-" + Guid.NewGuid().ToString("N"));

    /// <summary>Text entries by path, as the tests' usual bundle holds them.</summary>
    public static readonly (string Path, string Text)[] Files =
    [
        ("UI/Icons/Sword.png", "not really a picture"),
        ("lua/main.lua", "print('hello')"),
        ("data/items.json", """{ "sword": 3 }"""),
        ("data/readme", "no extension at all"),
    ];

    public static byte[] Build(string name = "items", params (string Path, string Text)[] files)
    {
        var writer = new BundleWriter(name);
        foreach (var (path, text) in files.Length > 0 ? files : Files)
            writer.AddText(path, Encoding.UTF8.GetBytes(text));
        return writer.ToArray();
    }

    public string Write(string fileName, byte[] bundle)
    {
        var path = Path.Combine(Folder, fileName);
        File.WriteAllBytes(path, bundle);
        return path;
    }

    public void Dispose()
    {
        Bundle.UnloadAll(unloadAllObjects: true);
        Directory.Delete(Folder, recursive: true);
    }
}
