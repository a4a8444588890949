using Corvane.Packer;

namespace Corvane.Runtime.Tests.DevTools.Login;

/// <summary>
/// A developer server as a plain static folder, served over loopback: ROOT/dev/query.php answers the developer query
/// and ROOT/Windows/AssetBundle is what the packer writes for a server. The game's own package is packed from the same
/// sources. Sources hold a start script, two Lua bundles, a picture and the map scene "Valley" in its own bundle.
/// </summary>
internal sealed class DeveloperServer : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("corvane-devserver-").FullName;

    /// <param name="sources">The folder of the game's sources; a folder of its own by default.</param>
    /// <param name="package">The game's package folder; a folder of its own by default.</param>
    public DeveloperServer(string? sources = null, string? package = null)
    {
        Sources = sources ?? Path.Combine(root, "sources");
        Package = package ?? Path.Combine(root, "package");
        Directory.CreateDirectory(Folder);
        Write("settings.json", Settings);
        Write("lua/lib/startup.lua", "GAME_STARTED = true\n");
        Write("lua/ui/main.lua", "return {}\n");
        Write("art/stone.png", "\x89PNG stand-in");
        Write("scenes/map/valley/.bundle", "");
        Write("scenes/map/valley/Valley.scene", """
            {"objects": [{"name": "Main", "children": [{"name": "Ground"}]}, {"name": "Sun"}]}
            """);
        Write("scenes/map/valley/rock.prefab", """
            {"root": {"name": "Rock", "children": [{"name": "Moss"}]}}
            """);
        Query("""{"update_url":"http:\/\/ignored.example\/Windows\/AssetBundle","lua_version":"7"}""");
        Pack();
        Http.ServeFolder("/", root);
    }

    public LoopbackServer Http { get; } = new();

    public string Sources { get; }

    /// <summary>The packed game, which the engine runs.</summary>
    public string Package { get; }

    /// <summary>What the packer wrote for the server: ROOT/Windows/AssetBundle.</summary>
    public string Folder => Path.Combine(root, "Windows", "AssetBundle");

    /// <summary>The asset server's base address, which the setting names.</summary>
    public string AssetServer => Http.Url("/Windows/AssetBundle");

    /// <summary>The game's settings naming this server as its developer query host and asset server.</summary>
    public string Settings => $$"""
        { "product": "Developer", "version": "1",
          "hotfix": { "developerQueryHost": "{{Http.Url("")}}" },
          "devtools": { "assetServer": "{{AssetServer}}" } }
        """;

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Sources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Sets what ROOT/dev/query.php holds.</summary>
    public void Query(string reply)
    {
        Directory.CreateDirectory(Path.Combine(root, "dev"));
        File.WriteAllText(Path.Combine(root, "dev", "query.php"), reply);
    }

    /// <summary>Packs the sources into the game's package and the server folder.</summary>
    public void Pack()
    {
        var packed = SourcePacker.Pack(new PackOptions { Sources = Sources, Package = Package, Server = Folder });
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
    }

    /// <summary>Packs the sources as they are now for the server alone; the game's package stays as it was.</summary>
    public void Publish()
    {
        var packed = SourcePacker.Pack(new PackOptions
        {
            Sources = Sources,
            Package = Path.Combine(root, "published"),
            Server = Folder,
        });
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
    }

    /// <summary>A file of the server folder, by its path there.</summary>
    public string Served(string relative) => Path.Combine(Folder, relative);

    /// <summary>The requests for files of the asset server, paths relative to it, queries kept.</summary>
    public string[] Fetched() =>
        [.. Http.AccessLog.Where(static p => p.StartsWith("/Windows/AssetBundle/", StringComparison.Ordinal))
            .Select(static p => p["/Windows/AssetBundle/".Length..])];

    /// <summary>The digest that a list of the server gives for a bundle.</summary>
    public string DigestOf(string list, string bundle) =>
        File.ReadAllLines(Served(list)).Single(l => l.StartsWith(bundle + " ", StringComparison.Ordinal))[(bundle.Length + 1)..];

    public void Dispose()
    {
        Http.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
