using System.Runtime;

namespace Corvane.Desktop.Launch;

/// <summary>
/// Keeps, in the game's data folder, the list of methods that a start of the game prepared up to its first scripted
/// frame, and has the next start prepare them again on a worker thread of the runtime, ahead of the main thread.
/// </summary>
/// <remarks>
/// The start is first use, not work: nearly all of the main thread's time up to the first frame goes to loading types,
/// binding the image's compiled methods to them at their first call, and compiling the few that the image lacks. The
/// runtime's profile-guided start (multi-core compilation) records those methods as they are first reached, and
/// replays the list at the next start from the moment it is begun, so that the main thread mostly finds its methods
/// ready. The list ends with the start: what the frames after it first reach is left to them, so that the next
/// start's replay prepares nothing that its first frame does not need. What it replays is only preparation: a method
/// that the list names and this start never calls costs a worker's time, and one missing from it is prepared on first
/// call as before. The list is the last start's, whatever package ran; a build of other code drops the methods of the
/// modules that changed, and a damaged list is passed over.
/// </remarks>
internal static class StartProfile
{
    /// <summary>The file in the data folder; the runtime writes it whole when the start ends.</summary>
    public const string FileName = "start.profile";

    private static int begun;
    private static int ended;

    /// <summary>
    /// Replays the list that the last start left in <paramref name="dataFolder"/>, if any, and records this start's in
    /// its place; once a process, for the first run's folder. A folder that cannot be written to keeps no list.
    /// </summary>
    public static void Begin(string dataFolder)
    {
        if (Interlocked.Exchange(ref begun, 1) != 0)
            return;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Ends the recording that <see cref="Begin"/> began and writes the list, on a worker: the frame after the start
    /// does not wait for the file. Only the first call does anything, and none when nothing was begun.
    /// </summary>
    public static void End()
    {
        if (Volatile.Read(ref begun) == 0 || Volatile.Read(ref ended) != 0 || Interlocked.Exchange(ref ended, 1) != 0)
            return;

        // A profile of no name ends the one under way.
        Task.Run(static () => ProfileOptimization.StartProfile(null));
    }
}
