using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Corvane.Benchmarks.Games;

/// <summary>
/// The sample's stand-in game server, started beside the game as ./run.sh starts it, on a free port of this machine,
/// so that the game plays online as a player's does. It serves until disposed: it stops when its standard input ends.
/// </summary>
internal sealed class StandInServer : IDisposable
{
    private static readonly TimeSpan readyPatience = TimeSpan.FromSeconds(20);

    private readonly Process process;

    private StandInServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Starts the server and waits until it listens; one that cannot listen throws with what it said.</summary>
    public static StandInServer Start()
    {
        var cli = Checkout.PathOf("artifacts/bin/Corvane.Cli/release/corvane.dll");
        if (!File.Exists(cli))
            throw new InvalidOperationException($"{cli} is not built; ./bench.sh builds it.");

        var port = FreePort();
        var ready = Path.Combine(Path.GetTempPath(), $"corvane-bench-server-{Environment.ProcessId}-{port}");
        File.Delete(ready);
        var start = new ProcessStartInfo(Checkout.Dotnet)
        {
            WorkingDirectory = Checkout.Root,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
                 {
                     cli, "script", "sample/server/server.lua", "--settings", "sample/settings.json",
                     "--host", "127.0.0.1", "--port", port.ToString(), "--watch-input", "--ready", ready,
                 })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The stand-in server did not start.");
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => Keep(said, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(said, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new StandInServer(process, port);

        var waited = Stopwatch.StartNew();
        while (!(File.Exists(ready) && new FileInfo(ready).Length > 0))
        {
            if (process.HasExited || waited.Elapsed > readyPatience)
            {
                server.Dispose();
                throw new InvalidOperationException($"The stand-in server did not settle:\n{string.Join('\n', said)}");
            }

            Thread.Sleep(50);
        }

        var settled = File.ReadAllText(ready).Trim();
        File.Delete(ready);
        if (!settled.StartsWith("listening on ", StringComparison.Ordinal))
        {
            server.Dispose();
            throw new InvalidOperationException($"The stand-in server is not serving: {settled}");
        }

        return server;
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

    /// <summary>What the server says is kept to explain a failed start; only the last lines matter.</summary>
    private static void Keep(System.Collections.Concurrent.ConcurrentQueue<string> said, string? line)
    {
        if (line is null)
            return;
        said.Enqueue(line);
        while (said.Count > 40)
            said.TryDequeue(out _);
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
