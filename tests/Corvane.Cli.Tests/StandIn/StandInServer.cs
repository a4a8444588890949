using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Corvane.Cli.Tests.StandIn;

/// <summary>The sample's stand-in server, run through <c>corvane script</c> on a port of its own.</summary>
internal sealed class StandInServer : IDisposable
{
    public const string File = "sample/server/server.lua";

    private StandInServer(ScriptProcess process, int port)
    {
        Process = process;
        Port = port;
    }

    public ScriptProcess Process { get; }

    public int Port { get; }

    /// <summary>
    /// Starts a server and waits until it listens. Port 0 takes a free one; dead creatures come back after
    /// <paramref name="revive"/> seconds.
    /// </summary>
    public static StandInServer Start(int port = 0, double revive = 5, params string[] more)
    {
        var process = new ScriptProcess(File,
            ["--port", port.ToString(CultureInfo.InvariantCulture), "--revive", revive.ToString(CultureInfo.InvariantCulture), .. more]);
        var line = process.WaitForLine("listening on 127.0.0.1:");
        return new StandInServer(process, int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));
    }

    /// <summary>A port on which nothing listens just now.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose() => Process.Dispose();
}
