/*
 * Checks web requests against a loopback server and against files on disk: results, codes,
 * headers, bodies, download handlers and aborts. Every test has a temporary folder of its own,
 * with the engine host's package folder inside it. A request is finished in one of two ways, by
 * SendWebRequest with host frames run in FramesUntil, or by WaitForCompletion, which blocks the
 * calling thread. Recorder is the download handler that notes what it is handed, so that tests can
 * check order, threads and counts.
 */
using System.Diagnostics;
using System.Text;
using Corvane.Engine.Web;

namespace Corvane.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer server = new();
    /// <summary>
    /// The Guid keeps tests that run at the same time, or leftovers of an earlier run, out of each
    /// other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvane-web-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost host;

    public WebRequestTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "package", "lists"));
        File.WriteAllText(Path.Combine(folder, "package", "lists", "files.txt"), "packaged list");
        // Lies beside the package folder, where "../outside.txt" points. The file exists, so a
        // request for it fails only if paths leading out of the package are refused.
        File.WriteAllText(Path.Combine(folder, "outside.txt"), "outside the package");
        host = new EngineHost(new EngineOptions { FixedFrameStep = 0.02f, PackageFolder = Path.Combine(folder, "package") });
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        // Comes last, since on Windows a file still held open by the host would make the delete
        // fail.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_get_turns_done_in_a_frame_with_the_body_as_bytes_and_text_until_disposed()
    {
        var request = WebRequest.Get(server.Url("/text"));
        var operation = request.SendWebRequest();

        FramesUntil(operation);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello, loopback", request.Text);
        Assert.Equal("hello, loopback"u8.ToArray(), request.Data);
        // "hello, loopback" is 15 ASCII characters, hence 15 bytes here and in the header below.
        Assert.Equal(15UL, request.DownloadedBytes);
        Assert.Equal("15", request.GetResponseHeader("content-length"));
        Assert.Equal(1f, operation.Progress);

        // The results can be read until this call; afterwards they are null and reading them does
        // not throw.
        request.Dispose();
        Assert.Null(request.Text);
        Assert.Null(request.Data);
    }

    [Fact]
    public void An_error_status_is_an_http_error_with_its_body_and_not_a_network_error()
    {
        using var request = WebRequest.Get(server.Url("/missing"));

        // The server did answer, yet false comes back, because a 404 does not count as success.
        Assert.False(request.WaitForCompletion());

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("nothing here", request.Text);
        Assert.Contains("404", request.Error);
    }

    /// <summary>
    /// In order: an empty and a blank address, a port where nothing listens, a scheme that is not
    /// served, a path out of the package and a packaged file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://127.0.0.1:{closed}/text")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("../outside.txt")]
    [InlineData("lists/absent.txt")]
    public void No_answer_is_a_network_error_with_code_0_and_no_throw(string url)
    {
        // Attribute arguments must be constants, so the port is put in for {closed} only at run
        // time.
        using var request = WebRequest.Get(url.Replace("{closed}", LoopbackServer.FreePort().ToString()));
        var operation = request.SendWebRequest();

        FramesUntil(operation);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    /// <summary>
    /// Each expected text is the method, the content type, the X-Corvane header and the body,
    /// joined by bars. In the form row "Ash &amp; Oak" becomes Ash+%26+Oak, with spaces as plus
    /// signs and the ampersand escaped so that it does not split the field.
    /// </summary>
    public static TheoryData<string, string> Uploads => new()
    {
        { "raw post", "POST|text/plain; charset=utf-8|custom|a raw body" },
        { "bodiless post", "POST|none|custom|" },
        { "form post", "POST|application/x-www-form-urlencoded|custom|name=Ash+%26+Oak&level=7" },
        { "multipart post", "POST|multipart/form-data|custom|" },
        { "put", "PUT|application/json|custom|{\"x\":1}" },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void Sends_raw_bodiless_form_and_put_bodies_with_their_headers(string kind, string echoed)
    {
        var url = server.Url("/echo");
        using var request = kind switch
        {
            "raw post" => WebRequest.Post(url, "a raw body"u8.ToArray(), "text/plain; charset=utf-8"),
            "bodiless post" => WebRequest.Post(url, body: null),
            "form post" => WebRequest.Post(url, new WebForm().AddField("name", "Ash & Oak").AddField("level", 7)),
            "multipart post" => WebRequest.Post(url, new WebForm().AddField("a", "b").AddBinaryData("file", [1, 2, 3])),
            _ => WebRequest.Put(url, """{"x":1}"""u8.ToArray(), "application/json"),
        };
        request.SetRequestHeader("X-Corvane", "custom");

        Assert.True(request.WaitForCompletion());

        // A multipart content type carries a boundary that the table cannot state, so only the
        // start of the echo is compared.
        if (kind == "multipart post")
            Assert.StartsWith("POST|multipart/form-data; boundary=", request.Text);
        else
            Assert.Equal(echoed, request.Text);
    }

    [Fact]
    public void A_handler_gets_the_length_then_chunks_in_its_own_array_on_the_main_thread_with_live_counts()
    {
        // The request fills this one array again and again, so no chunk can exceed 10,000 bytes.
        var handler = new Recorder(new byte[10_000]);
        using var request = new WebRequest(server.Url("/big"), downloadHandler: handler);
        var operation = request.SendWebRequest();
        var seen = new List<ulong>();
        // Set after sending but before the first frame, and the chunks are handed over on the main
        // thread while frames run.
        handler.OnChunk = () => seen.Add(request.DownloadedBytes);

        FramesUntil(operation);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal((ulong)LoopbackServer.Big.Length, handler.StatedLength);
        Assert.Equal(LoopbackServer.Big, handler.Body.ToArray());
        Assert.All(handler.Threads, thread => Assert.Equal(Log.MainThreadId, thread));
        Assert.All(handler.Counts, count => Assert.InRange(count, 1, 10_000));
        Assert.True(handler.Completed);
        // Equal to its own sorted copy, so the live count never falls from one chunk to the next.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal((ulong)LoopbackServer.Big.Length, request.DownloadedBytes);
        // The body went to the handler, so the request has no bytes of its own to give.
        Assert.Null(request.Data);
    }

    [Fact]
    public void A_handler_that_answers_false_stops_the_download()
    {
        // With 1, the first ReceiveData already answers false, as 1 < 1 does not hold. That one
        // chunk is still recorded.
        var handler = new Recorder(stopAfter: 1);
        using var request = new WebRequest(server.Url("/big"), downloadHandler: handler);

        Assert.False(request.WaitForCompletion());

        Assert.Equal(WebRequestResult.DataError, request.Result);
        Assert.Single(handler.Counts);
        Assert.True(handler.Aborted);
        Assert.False(handler.Completed);
    }

    [Fact]
    public void The_code_stays_0_until_the_server_answers_and_a_slow_answer_is_waited_for()
    {
        using var request = WebRequest.Get(server.Url("/held"));
        var operation = request.SendWebRequest();

        var clock = Stopwatch.StartNew();
        // Runs frames for 300 milliseconds while the server holds its answer back, to show that
        // the request neither ends nor reports a code early.
        while (clock.Elapsed < TimeSpan.FromMilliseconds(300))
            host.RunFrame();
        Assert.False(operation.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(0f, request.DownloadProgress);

        server.Release.SetResult();
        FramesUntil(operation);
        Assert.Equal("released", request.Text);
    }

    [Fact]
    public void Waiting_on_the_main_thread_finishes_the_request_and_feeds_the_handler_there()
    {
        var handler = new Recorder();
        using var request = new WebRequest(server.Url("/big"), downloadHandler: handler);

        Assert.True(request.WaitForCompletion());

        // Sending again after the wait gives an operation that is already done.
        Assert.True(request.SendWebRequest().IsDone);
        Assert.Equal(LoopbackServer.Big, handler.Body.ToArray());
        Assert.All(handler.Threads, thread => Assert.Equal(Environment.CurrentManagedThreadId, thread));
    }

    [Fact]
    public void An_abort_ends_a_running_request_as_a_network_error()
    {
        using var request = WebRequest.Get(server.Url("/held"));
        var operation = request.SendWebRequest();
        // Gets the request under way before the abort. The frame after the abort lets the
        // operation turn done.
        host.RunFrame();

        request.Abort();
        host.RunFrame();

        Assert.True(operation.IsDone);
        Assert.True(request.IsNetworkError);
    }

    [Fact]
    public void Reads_file_addresses_absolute_paths_and_packaged_paths()
    {
        var packaged = Path.Combine(folder, "package", "lists", "files.txt");
        // Four spellings of one file: a file address, an absolute path, and a path in the package
        // with either kind of slash. Each reports 200, as a server would.
        foreach (var url in new[] { new Uri(packaged).AbsoluteUri, packaged, "lists/files.txt", "lists\\files.txt" })
        {
            using var request = WebRequest.Get(url);
            Assert.True(request.WaitForCompletion(), url);
            Assert.Equal("packaged list", request.Text);
            Assert.Equal(200, request.ResponseCode);
        }
    }

    [Fact]
    public void A_file_handler_writes_the_whole_body_and_leaves_nothing_behind_a_failure()
    {
        // The test never creates the downloads folder, so the handler has to.
        var target = Path.Combine(folder, "downloads", "big.bin");
        using (var request = new WebRequest(server.Url("/big"), downloadHandler: new DownloadFileHandler(target)))
            Assert.True(request.WaitForCompletion());
        Assert.Equal(LoopbackServer.Big, File.ReadAllBytes(target));

        var failed = Path.Combine(folder, "downloads", "failed.bin");
        using (var request = new WebRequest(server.Url("/held"), downloadHandler: new DownloadFileHandler(failed)))
        {
            // Aborted and disposed with no frame between, and still failed.bin must not be in the
            // listing at the end.
            request.SendWebRequest();
            request.Abort();
        }

        // A body that cannot be put in place is a failure too, and no part of it stays behind.
        var blocked = Path.Combine(folder, "downloads", "blocked");
        // A folder that is not empty takes the target's name, so the finished file cannot be put
        // there even though the download itself works.
        Directory.CreateDirectory(Path.Combine(blocked, "inside"));
        var handler = new DownloadFileHandler(blocked);
        using (var request = new WebRequest(server.Url("/big"), downloadHandler: handler))
        {
            using var log = new LogCapture();
            Assert.False(request.WaitForCompletion());
            Assert.Equal(WebRequestResult.DataError, request.Result);
            Assert.NotNull(handler.WriteError);
        }

        // GetFiles lists files and not folders, so the blocked folder does not show, but a partial
        // or temporary file left by either failure would.
        Assert.Equal(["big.bin"], Directory.GetFiles(Path.Combine(folder, "downloads")).Select(Path.GetFileName));
    }

    private void FramesUntil(AsyncOperation operation)
    {
        var clock = Stopwatch.StartNew();
        // Gives up after 10 seconds, and the assertion below then fails the test where it would
        // otherwise hang.
        while (!operation.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
            host.RunFrame();
        Assert.True(operation.IsDone);
    }

    /// <summary>Keeps what it is handed, and on which thread, and can stop after some chunks.</summary>
    private sealed class Recorder : DownloadHandler
    {
        private readonly int stopAfter;

        /// <summary>
        /// Passes the array to the base class, which makes the request deliver chunks in it. This
        /// form never stops the download.
        /// </summary>
        public Recorder(byte[] reused)
            : base(reused)
        {
            stopAfter = int.MaxValue;
        }

        public Recorder(int stopAfter = int.MaxValue) => this.stopAfter = stopAfter;

        public Action? OnChunk { get; set; }

        public ulong? StatedLength { get; private set; }

        public MemoryStream Body { get; } = new();

        public List<int> Counts { get; } = [];

        public List<int> Threads { get; } = [];

        public bool Completed { get; private set; }

        public bool Aborted { get; private set; }

        protected internal override void ReceiveContentLength(ulong length)
        {
            // The length has to be told before the first chunk.
            Assert.Empty(Counts);
            StatedLength = length;
        }

        protected internal override bool ReceiveData(byte[] data, int count)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Counts.Add(count);
            // Copies the bytes at once, since a reused array is overwritten by the next chunk.
            Body.Write(data, 0, count);
            OnChunk?.Invoke();
            // False asks the request to stop. With stopAfter at its default of int.MaxValue the
            // answer stays true.
            return Counts.Count < stopAfter;
        }

        protected internal override void CompleteContent() => Completed = true;

        protected internal override void AbortContent() => Aborted = true;
    }
}
