using Corvane.Engine.Platform.Bridge;
using Corvane.Packer;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Services.Crash;
using Corvane.Runtime.Tests.Services.Channel;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Core.Host;

/// <summary>
/// A small game for one test: Lua sources packed by the packer into a real package, and an engine that boots it
/// through the boot scene and its root object.
/// </summary>
public sealed class ScriptedGame : IDisposable
{
    /// <summary>
    /// The platform classes that the root calls at creation, registered once for the process as the channel agent's
    /// fake is: the bridge keeps the agent's handle for the process.
    /// </summary>
    private static readonly Lazy<bool> platform = new(static () =>
    {
        _ = FakeChannelAgent.Instance;
        BridgeRegistry.Register(new BridgeClassDefinition(CrashReporter.ReporterClass)
            .Static("configure", [typeof(string), typeof(string), typeof(string), typeof(long)], static _ => { })
            .Static("init", [typeof(string)], static _ => { })
            .Static("enableExceptionHandler", [], static _ => { })
            .Static("setUserId", [typeof(string)], static _ => { })
            .Static("setSceneId", [typeof(int)], static _ => { }));
        return true;
    });

    private readonly string root = Directory.CreateTempSubdirectory("corvane-game-").FullName;

    public ScriptedGame(string settings = """{ "product": "Scripted", "version": "1" }""", string package = "package")
    {
        PackageFolder = Path.Combine(root, package);
        Directory.CreateDirectory(Sources);
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(Sources, "settings.json"), settings);
    }

    public string Sources => Path.Combine(root, "sources");

    public string PackageFolder { get; }

    public string DataFolder => Path.Combine(root, "data");

    public TestEngine? Engine { get; private set; }

    public LogCapture Log { get; } = new();

    public GameRoot Root => GameRoot.Instance ?? throw new InvalidOperationException("No root object is live.");

    public LuaState Lua => Root.LuaState ?? throw new InvalidOperationException("The root holds no Lua state.");

    /// <summary>Writes a source file, such as "lua/lib/startup.lua".</summary>
    public ScriptedGame Write(string path, string text)
    {
        var full = Path.Combine(Sources, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Packs the sources into the package folder.</summary>
    public ScriptedGame Pack()
    {
        var packed = SourcePacker.Pack(new PackOptions { Sources = Sources, Package = PackageFolder });
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        return this;
    }

    /// <summary>The packaged Lua bundle file of a bundle name such as "lua/lib".</summary>
    public string PackagedLuaBundle(string name) =>
        Directory.GetFiles(Path.Combine(PackageFolder, "AssetBundle/LuaAssetBundle/lua"), name[4..] + "-*").Single();

    /// <summary>Packs the sources, boots the package and runs its first frame, in which the start script runs.</summary>
    /// <param name="beforeBoot">Runs once the engine is made, before the boot scene loads.</param>
    /// <param name="development">Boots a development build.</param>
    public ScriptedGame Boot(Action? beforeBoot = null, bool development = false)
    {
        if (!Directory.Exists(PackageFolder))
            Pack();

        var settings = Settings.Load(Path.Combine(PackageFolder, "settings.json"));
        Engine = new TestEngine(
            settings: settings, dataFolder: DataFolder, packageFolder: PackageFolder, development: development);
        _ = platform.Value;
        beforeBoot?.Invoke();
        BootScene.Load();
        Engine.Frame();
        return this;
    }

    /// <summary>Runs Lua in the game's state and gives its result.</summary>
    public T Eval<T>(string expression)
    {
        using var result = Lua.Evaluate("return " + expression);
        Lua.SetGlobal("__result", result);
        return Lua.GetTable("_G")!.Get<T>("__result");
    }

    /// <summary>What was logged as an error or an exception.</summary>
    public string[] Errors() =>
        [.. Log.Entries.Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Text)];

    public void Dispose()
    {
        GameRoot.Instance?.LuaState?.Dispose();
        Engine?.Dispose();

        // The root attaches the console appender once a process; other tests read module records bare.
        LogSystem.ClearAppenders();
        Log.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
