using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Corvane.Benchmarks.Games;

/// <summary>
/// The sample's stand-in game server, started beside the game as ./run.sh starts it, on a port that it picks free
/// itself (port 0), so that the game plays online as a player's does. It serves until disposed: it stops when its
/// standard input ends.
/// </summary>
internal sealed class StandInServer : IDisposable
{
    private const string Listening = "listening on 127.0.0.1:";
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);

    private readonly Process process;

    private StandInServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Starts the server and waits until it listens; one that does not throws with what it said.</summary>
    public static StandInServer Start()
    {
        var cli = Checkout.PathOf("artifacts/bin/Corvane.Cli/release/corvane.dll");
        if (!File.Exists(cli))
            throw new InvalidOperationException($"{cli} is not built; ./bench.sh builds it.");

        var start = new ProcessStartInfo(Checkout.Dotnet)
        {
            WorkingDirectory = Checkout.Root,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var word in (string[])[cli, "script", "sample/server/server.lua", "--port", "0", "--watch-input"])
            start.ArgumentList.Add(word);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The stand-in server did not start.");
        var said = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => Keep(said, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(said, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var waited = Stopwatch.StartNew();
        string? line;
        while ((line = said.FirstOrDefault(text => text.Contains(Listening, StringComparison.Ordinal))) is null)
        {
            if (process.HasExited || waited.Elapsed > patience)
            {
                new StandInServer(process, 0).Dispose();
                throw new InvalidOperationException($"The stand-in server is not serving:\n{string.Join('\n', said)}");
            }

            Thread.Sleep(20);
        }

        return new StandInServer(process, int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }

        process.Dispose();
    }

    private static void Keep(ConcurrentQueue<string> said, string? line)
    {
        if (line is not null)
            said.Enqueue(line);
    }
}
