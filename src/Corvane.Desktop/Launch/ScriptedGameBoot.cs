using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;
using Corvane.Scripting.Binding;

namespace Corvane.Desktop.Launch;

/// <summary>
/// Boots a package's game through the root object: loads the boot scene, whose root object opens the Lua state at
/// its first frame and runs the package's start script. Nothing draws yet, so the runner still clears each frame.
/// </summary>
public sealed class ScriptedGameBoot : IGameBoot
{
    private static readonly Lock preparingLock = new();
    private static Task? preparing;

    /// <summary>Has the runtime prepared (see <see cref="Prepare"/>), if nothing asked for it earlier.</summary>
    public ScriptedGameBoot() => Prepare();

    public bool DrawsFrames => false;

    public bool ScriptsRan => GameRoot.Instance?.Looper is { IsMissing: false, HasUpdated: true };

    /// <summary>
    /// Starts, once a process, what the runtime does before its first frame and what needs neither the window nor
    /// the engine, on a worker thread: the runtime assembly's module initializers (its stored descriptions and the
    /// registration of its bindings), and then the gathering of the bindings, so that the root's Lua state finds them
    /// ready at its first frame. Once the initializers have added the runtime's shaders, another worker reads every
    /// shipped shader, which the first bundle with shaders of its own looks through as it opens. The command line
    /// calls it first thing, so that this runs while the command line is read; code that reaches the runtime
    /// meanwhile waits for its module initializers, as it would for any type's.
    /// </summary>
    public static void Prepare()
    {
        lock (preparingLock)
        {
            preparing ??= Task.Run(static () =>
            {
                RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
                Shader.ReadShippedAhead();
                BindingCatalog.Prepare();
            });
        }
    }

    /// <summary>
    /// Waits for the runtime's preparation: its module initializers fill registries of the engine (stored
    /// descriptions, decoders, shaders) that the engine, its renderer and the boot read. What they throw is thrown
    /// here. The package, its settings and the window need none of them, and open while the worker runs: waited for
    /// before the package opened, as it was, it held the main thread up by as much as 24 ms in traced starts.
    /// </summary>
    public void AwaitPrepared() => preparing!.GetAwaiter().GetResult();

    /// <summary>
    /// Loads the boot scene, and has the root's Lua state opened on a worker thread meanwhile: the window and the
    /// engine are open by now, so LuaJIT sees the address space that it keeps.
    /// </summary>
    public void Boot(EngineHost host, GamePackage package)
    {
        LuaState.OpenAhead();
        BootScene.Load();
    }
}
