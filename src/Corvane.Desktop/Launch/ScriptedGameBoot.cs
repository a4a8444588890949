using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting.Binding;

namespace Corvane.Desktop.Launch;

/// <summary>
/// Boots a package's game through the root object: loads the boot scene, whose root object opens the Lua state at
/// its first frame and runs the package's start script. Nothing draws yet, so the runner still clears each frame.
/// </summary>
public sealed class ScriptedGameBoot : IGameBoot
{
    /// <summary>
    /// Loads the runtime's bindings and has them gathered on a worker thread while the package, the window and the
    /// engine open, so that the root's Lua state finds them ready at its first frame.
    /// </summary>
    public ScriptedGameBoot()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        BindingCatalog.Prepare();
    }

    public bool DrawsFrames => false;

    public bool ScriptsRan => GameRoot.Instance?.Looper is { IsMissing: false, HasUpdated: true };

    public void Boot(EngineHost host, GamePackage package) => BootScene.Load();
}
