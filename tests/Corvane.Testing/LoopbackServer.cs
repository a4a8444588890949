using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvane.Testing;

/// <summary>
/// A real HTTP server on the loopback address, answering a few fixed paths, any that a test adds with
/// <see cref="Route"/>, and the files of folders that it serves with <see cref="ServeFolder"/>. Every request is noted
/// in <see cref="AccessLog"/>.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<HttpListenerResponse, Task>> routes =
        new(StringComparer.Ordinal);

    /// <summary>The body of "/big": a megabyte and a bit, in a pattern that shows misplaced bytes.</summary>
    public static readonly byte[] Big = [.. Enumerable.Range(0, (1 << 20) + 12_345).Select(i => (byte)(i * 7 + i / 251))];

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> folders = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> accessLog = new();

    private readonly HttpListener listener = new();
    private readonly Task serving;

    public LoopbackServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>"/held" answers only once this is set.</summary>
    public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers the path, queries aside, through <paramref name="answer"/>; it wins over the fixed paths.</summary>
    public void Route(string path, Func<HttpListenerResponse, Task> answer) => routes[path] = answer;

    /// <summary>
    /// Answers the paths below <paramref name="prefix"/> ("/root/") with the files below <paramref name="folder"/>,
    /// queries aside, as a static server does: a folder by its "index.html", a path that names no file with 404.
    /// </summary>
    public void ServeFolder(string prefix, string folder) => folders[prefix] = Path.GetFullPath(folder);

    /// <summary>Every request so far, in order of arrival: its path and query, as "/root/list.txt?version=3".</summary>
    public IReadOnlyList<string> AccessLog => [.. accessLog];

    /// <summary>Answers the path with the status and bytes.</summary>
    public static async Task Send(HttpListenerResponse response, int status, byte[] bytes)
    {
        response.StatusCode = status;
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    /// <summary>A port that nothing listens on.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        Release.TrySetResult();
        listener.Close();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        accessLog.Enqueue(request.Url!.PathAndQuery);
        try
        {
            if (FileOf(request.Url.AbsolutePath) is { } file)
            {
                if (File.Exists(file))
                    await Send(response, 200, await File.ReadAllBytesAsync(file));
                else
                    await Send(response, 404, "no such file");
                response.Close();
                return;
            }

            if (routes.TryGetValue(request.Url.AbsolutePath, out var answer))
            {
                await answer(response);
                response.Close();
                return;
            }

            switch (request.Url.AbsolutePath)
            {
                case "/text":
                    await Send(response, 200, "hello, loopback");
                    break;
                case "/missing":
                    await Send(response, 404, "nothing here");
                    break;
                case "/big":
                    response.ContentLength64 = Big.Length;
                    await response.OutputStream.WriteAsync(Big);
                    break;
                case "/held":
                    await Release.Task;
                    await Send(response, 200, "released");
                    break;
                case "/echo":
                    using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                    {
                        var body = await reader.ReadToEndAsync();
                        var type = request.ContentType ?? "none";
                        var custom = request.Headers["X-Corvane"] ?? "";
                        await Send(response, 200, $"{request.HttpMethod}|{type}|{custom}|{body}");
                    }

                    break;
                default:
                    await Send(response, 500, "unknown path");
                    break;
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away.
        }
    }

    /// <summary>The file that a served folder gives for the path; null when no served folder holds the path.</summary>
    private string? FileOf(string path)
    {
        foreach (var (prefix, folder) in folders)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            var full = Path.GetFullPath(Uri.UnescapeDataString(path[prefix.Length..]), folder);
            if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return "";
            return Directory.Exists(full) ? Path.Combine(full, "index.html") : full;
        }

        return null;
    }

    private static Task Send(HttpListenerResponse response, int status, string text) =>
        Send(response, status, Encoding.UTF8.GetBytes(text));
}
