using Corvane.Desktop.Launch;
using Corvane.Engine.Hosting;
using Corvane.Packer;

namespace Corvane.Benchmarks.Games;

/// <summary>The sample game, packed from sample/ as ./run.sh packs it, and a data folder of its own per run.</summary>
internal static class SamplePackage
{
    /// <summary>The packed sample; packing again writes nothing when the sources did not change.</summary>
    public static string Folder { get; } = Checkout.PathOf("artifacts/package/sample");

    public static void Pack()
    {
        var packed = SourcePacker.Pack(new PackOptions { Sources = Checkout.PathOf("sample"), Package = Folder });
        if (!packed.Succeeded)
            throw new InvalidOperationException($"The sample does not pack:\n{string.Join('\n', packed.Errors)}");
    }

    /// <summary>An empty data folder, so that no run reads what an earlier one wrote.</summary>
    public static string NewDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"corvane-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Packs the sample and plays it headless in this process at <paramref name="size"/> with a fixed step, in a data
    /// folder of its own that is deleted afterwards, telling <paramref name="frameEnded"/> of each frame. As ./run.sh
    /// does, it starts the stand-in server first and points the game at it.
    /// </summary>
    public static void Play(WindowSize size, float fixedStep, int? frames, Action<EngineHost, int> frameEnded)
    {
        Pack();
        var data = NewDataFolder();
        var settings = data + ".settings.json";
        using var server = StandInServer.Start();
        File.WriteAllText(settings, $$"""{ "net": { "host": "127.0.0.1", "port": {{server.Port}} } }""");
        try
        {
            var runner = new DesktopRunner(new ScriptedGameBoot());
            runner.FrameEnded += frameEnded;
            runner.Run(new LaunchOptions
            {
                Package = Folder,
                DataFolder = data,
                SettingsFile = settings,
                Headless = true,
                Size = size,
                FixedStep = fixedStep,
                Frames = frames,
            });
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            File.Delete(settings);
        }
    }
}
