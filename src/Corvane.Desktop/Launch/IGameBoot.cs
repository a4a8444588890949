namespace Corvane.Desktop.Launch;

/// <summary>
/// Starts a package's game in an engine that was just made: loads its first scene and starts its scripts. It is called
/// once, before the first frame; from then on the game draws its own frames.
/// </summary>
public interface IGameBoot
{
    /// <summary>Whether the game draws whole frames itself; until it does, the runner clears them first.</summary>
    bool DrawsFrames { get; }

    /// <summary>Whether the game's scripts have run a frame; the first frame after which it holds is the first scripted one.</summary>
    bool ScriptsRan => false;

    /// <summary>
    /// Waits for what the boot started ahead and the engine reads as it is made; the runner calls it once the window
    /// is open, before it makes the engine, so that the package and the window open meanwhile. What was started
    /// ahead throws here.
    /// </summary>
    void AwaitPrepared()
    {
    }

    void Boot(EngineHost host, GamePackage package);
}
