using Corvane.Runtime.Core.Host;

namespace Corvane.Desktop.Launch;

/// <summary>
/// Boots a package's game through the root object: loads the boot scene, whose root object opens the Lua state at
/// its first frame and runs the package's start script. Nothing draws yet, so the runner still clears each frame.
/// </summary>
public sealed class ScriptedGameBoot : IGameBoot
{
    public bool DrawsFrames => false;

    public bool ScriptsRan => GameRoot.Instance?.Looper is { IsMissing: false, HasUpdated: true };

    public void Boot(EngineHost host, GamePackage package) => BootScene.Load();
}
