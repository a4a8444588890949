using System.Runtime.CompilerServices;
using Corvane.Runtime.Services.Network;
using Corvane.Scripting;

namespace Corvane.Cli.Tests.StandIn;

/// <summary>
/// One game's side of the link: a Lua state that runs the sample's game/net.lua and its message board as the sample
/// does, and writes down what the link logs and what the game hears from it.
/// </summary>
internal sealed class GameLink : IDisposable
{
    private readonly LuaState lua;

    public GameLink()
    {
        // A state installs the bindings of the assemblies loaded by then, and nothing else here need have loaded the
        // runtime's, which hold the NetClient that net.lua links through.
        RuntimeHelpers.RunModuleConstructor(typeof(NetClient).Module.ModuleHandle);
        var reader = new ScriptFileReader();
        reader.SearchFolders.Add(Path.Combine(AppContext.BaseDirectory, "sample", "lua"));
        lua = new LuaState(reader);
        lua.DoString("""
            logged, heard = {}, {}
            function print_log(text) logged[#logged + 1] = text end
            function print_error(text) logged[#logged + 1] = "error: " .. text end
            events = require("game.events")
            net = require("game.net")
            events.on("chat", function(sender, text) heard[#heard + 1] = sender .. ": " .. text end)
            events.on("creature_state", function(id, state, health)
              heard[#heard + 1] = ("creature %s %s %d"):format(tostring(id), state, health)
            end)
            net.connect()
            """, "game");
    }

    private static readonly string[] linkLines = ["net: connected", "net: lost", "net: playing offline", "error"];

    /// <summary>What the link logged about itself, its connections and its times offline, and any error.</summary>
    public string[] Said =>
        [.. Strings("logged").Where(static line => linkLines.Any(start => line.StartsWith(start, StringComparison.Ordinal)))];

    /// <summary>The "chat" and "creature_state" events that the game heard, in order.</summary>
    public string[] Heard => Strings("heard");

    /// <summary>Tells an event on the game's message board, as another part of the game would.</summary>
    public void Emit(string name, params object[] values)
    {
        using var emit = (LuaFunction)lua.GetReference("events.emit")!;
        emit.CallAll([name, .. values]);
    }

    /// <summary>The link's part of a frame.</summary>
    public void Update() => lua.DoString("net.update()", "update");

    public void Dispose() => lua.Dispose();

    private string[] Strings(string global)
    {
        using var table = lua.GetTable(global)!;
        var count = table.Length;
        var list = new string[count];
        for (var i = 0; i < count; i++)
            list[i] = table.Get<string>(i + 1);
        return list;
    }
}
