/*
 * Checks the script folder paths that LuaConst derives from the application's folders, and the
 * order in which the source folders are searched. Each test gets its own temporary root with
 * package and data folders, which the constructor creates before handing them to the engine.
 */
using System.Text;
using Corvane.Scripting;

namespace Corvane.Scripting.Tests;

public sealed class LuaConstTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("corvane-lua-const-");
    private readonly TestEngine engine;

    public LuaConstTests()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "package"));
        Directory.CreateDirectory(Path.Combine(root.FullName, "data"));
        engine = new TestEngine(
            dataFolder: Path.Combine(root.FullName, "data"), packageFolder: Path.Combine(root.FullName, "package"));
    }

    public void Dispose()
    {
        // The engine is closed before the folders it was given are deleted.
        engine.Dispose();
        root.Delete(recursive: true);
    }

    [Fact]
    public void The_folders_follow_the_application_and_data_folders()
    {
        var package = Path.Combine(root.FullName, "package");
        var data = Path.Combine(root.FullName, "data");

        // Expected paths are joined with plain slashes and keep their ".." steps, since LuaConst
        // returns them unresolved.
        Assert.Equal(package + "/Game/Lua", LuaConst.LuaDir);
        Assert.Equal(package + "/Corvane/Lua", LuaConst.RuntimeLuaDir);
        Assert.Equal(package + "/../../../core/lua", LuaConst.LuaCoreDir);
        Assert.Equal(data + "/Android/Lua", LuaConst.LuaResDir);
        Assert.Equal(data + "/Android/Lua/mobdebug/", LuaConst.ZbsDir);
        Assert.False(LuaConst.OpenLuaDebugger);
    }

    [Fact]
    public void Re_pointed_source_folders_are_searched_in_order_game_runtime_core()
    {
        // The depth matters: three steps up from x/y/z/dev lead to x, so the core folder is
        // x/core/lua.
        var dev = Path.Combine(root.FullName, "x", "y", "z", "dev");
        Write(Path.Combine(dev, "Game/Lua/a.lua"), "game");
        Write(Path.Combine(dev, "Corvane/Lua/a.lua"), "runtime");
        Write(Path.Combine(dev, "Corvane/Lua/b.lua"), "runtime");
        Write(Path.Combine(root.FullName, "x/core/lua/b.lua"), "core");
        Write(Path.Combine(root.FullName, "x/core/lua/c.lua"), "core");
        var reader = new ScriptFileReader();

        reader.SearchFolders.AddRange(LuaConst.SourceFolders(dev));

        // Each name isolates one step: a is in game and runtime, b in runtime and core, c in core
        // alone, and d nowhere, which reads as null.
        Assert.Equal(["game", "runtime", "core", null], new[] { "a.lua", "b.lua", "c.lua", "d.lua" }.Select(Read));

        string? Read(string name) => reader.Read(name) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
