/*
 * Drives download buffers by hand and checks what they leave on disk and what their callbacks
 * hear. Received bytes go into a ring that DownloadBufferMgr.Update empties to a temporary file in
 * paced steps; the target path appears once the download has ended whole, and a failed one leaves
 * neither file. Most tests go through Started, which creates a buffer, takes it from the manager
 * and opens the download, then feed it with ReceiveData, end it with StopReceiveData and step
 * Frame. The manager's pool is static, so a new TestEngine per test is expected to begin without
 * buffers.
 */
using System.Diagnostics;
using Corvane.Engine.Web;
using Corvane.Runtime.Content.Downloads;

namespace Corvane.Runtime.Tests.Content.Downloads;

public sealed class DownloadBufferTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LogCapture log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-downloads-").FullName;
    private readonly List<(bool Success, int Data)> calls = [];

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The cache sub-folder is not made by the setup, so a successful download has to create it.
    /// </summary>
    private string Target => Path.Combine(folder, "cache/bundle.ab");

    /// <summary>
    /// The row with capacity 0 creates no buffer, so the handler has to work through one that the
    /// manager makes itself, of length 0. The first two rows push the whole body through a 4096
    /// byte ring.
    /// </summary>
    [Theory]
    [InlineData(4096, 1)]
    [InlineData(4096, 3)]
    [InlineData(0, 1)]
    [InlineData(1 << 20, 0)]
    public void A_real_download_through_the_ring_is_byte_identical_and_calls_back_once(int capacity, int priority)
    {
        using var server = new LoopbackServer();
        if (capacity > 0)
            DownloadBufferMgr.CreateBuffer(capacity);
        var handler = new DownloadHandlerBundle(Target, LoopbackServer.Big.Length, Remember, 7, 16 * 1024);
        handler.SetPriority(priority);
        using var request = new WebRequest(server.Url("/big"), "GET", handler);
        request.SendWebRequest();

        FramesUntil(() => request.IsDone);
        // A finished request is not yet a finished file: the target may appear once OnDestroy has
        // ended the download and the ring has been emptied.
        Assert.False(File.Exists(Target));
        handler.OnDestroy();
        FramesUntil(() => calls.Count > 0);
        // The spare frames and the second OnDestroy give a repeated callback its chance to show;
        // the list must still hold one entry.
        Frames(5);
        handler.OnDestroy();

        Assert.Equal([(true, 7)], calls);
        Assert.Equal(LoopbackServer.Big, File.ReadAllBytes(Target));
        Assert.False(File.Exists(DownloadBuffer.TemporaryPathOf(Target)));
    }

    /// <summary>
    /// 200 KB does not fit in 64 KB and takes the 1 MB buffer; 4 MB fits in neither and takes the
    /// larger; 1000 bytes fit in both and take the 64 KB one.
    /// </summary>
    [Theory]
    [InlineData(200 * 1024, 1 << 20)]
    [InlineData(4 << 20, 1 << 20)]
    [InlineData(1000, 64 * 1024)]
    public void A_download_gets_the_smallest_free_buffer_that_holds_it_else_the_largest(int size, int capacity)
    {
        DownloadBufferMgr.CreateBuffer(1 << 20);
        DownloadBufferMgr.CreateBuffer(64 * 1024);

        Assert.Equal(capacity, DownloadBufferMgr.GetBuffer(size).BufferLength);
    }

    [Fact]
    public void With_no_free_buffer_a_write_through_one_is_made_and_said()
    {
        DownloadBufferMgr.CreateBuffer(64 * 1024);
        // Takes the one buffer there is and drops the result, so the next request finds none free.
        DownloadBufferMgr.GetBuffer(10);

        var made = DownloadBufferMgr.GetBuffer(10);
        Assert.Equal(0, made.BufferLength);
        Assert.Contains(log.Entries, e => e.Text == "自动创建一个大小为0的buffer");

        // Released, it is the free buffer that the next download gets.
        DownloadBufferMgr.ReleaseBuffer(made);
        Assert.Same(made, DownloadBufferMgr.GetBuffer(10));
        // The 64 KB buffer and the made one are both in use; asking again has not made a third.
        Assert.Equal(2, DownloadBufferMgr.ActiveBuffers.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_one_byte_short_fails_and_leaves_no_file(bool olderFileThere)
    {
        // A download over an older copy was meant to replace it: failing, it leaves no file to pass for the new one.
        if (olderFileThere)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
            File.WriteAllBytes(Target, [9, 9, 9]);
        }

        var buffer = Started(64 * 1024, size: 5000);
        // 4999 of 5000 bytes: the declared size decides success, not the fact that the sender
        // stopped.
        buffer.ReceiveData(new byte[4999], 4999);
        Frame();

        buffer.StopReceiveData();
        Frames(2);

        Assert.Equal([(false, 1)], calls);
        Assert.False(File.Exists(Target));
        Assert.False(File.Exists(DownloadBuffer.TemporaryPathOf(Target)));
    }

    [Fact]
    public void A_success_callback_that_restarts_keeps_the_finished_file()
    {
        // The callback stops all downloads while this one is still finishing, so the file must
        // already count as finished by then or the stop would delete it as a partial one.
        var buffer = Started(64 * 1024, size: 3, callback: (ok, _) =>
        {
            calls.Add((ok, 0));
            DownloadBufferMgr.OnGameStop();
        });
        buffer.ReceiveData([1, 2, 3], 3);

        buffer.StopReceiveData();
        FramesUntil(() => calls.Count > 0);

        Assert.Equal([(true, 0)], calls);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Target));
        Assert.Empty(DownloadBufferMgr.ActiveBuffers);
    }

    [Fact]
    public void A_callback_that_throws_still_returns_the_buffer_to_its_pool()
    {
        var buffer = Started(64 * 1024, size: 1, callback: (_, _) => throw new InvalidOperationException("on purpose"));
        // With priority 0 the byte does not wait for a paced frame, so StopReceiveData finishes
        // the download and runs the callback inside the call. That is why the exception surfaces
        // there with no frame stepped.
        buffer.SetPriority(0);
        buffer.ReceiveData([1], 1);

        Assert.Throws<InvalidOperationException>(buffer.StopReceiveData);

        // Getting the same buffer back shows that it was released despite the exception, and the
        // size of 0 that its last download was cleared from it.
        Assert.Same(buffer, DownloadBufferMgr.GetBuffer(1));
        Assert.Equal(0, buffer.FileSize);
    }

    [Fact]
    public void A_download_in_progress_shows_no_target_and_destroying_it_deletes_the_partial_file_and_fails()
    {
        var buffer = Started(64 * 1024, size: 100_000);
        buffer.ReceiveData(new byte[60_000], 60_000);
        // 60,000 and 30,000 bytes come to 90,000 with no frame between them, more than the 65,536
        // byte ring holds, so receiving must itself write some out. The total stays below the
        // declared 100,000.
        buffer.ReceiveData(new byte[30_000], 30_000);
        Frames(3);
        Assert.False(File.Exists(Target));
        Assert.True(File.Exists(DownloadBuffer.TemporaryPathOf(Target)));

        DownloadBufferMgr.DestoryBuffer(64 * 1024, 1);
        // These bytes would bring the total to the declared 100,000, but the buffer is already
        // destroyed: they must neither turn the failure into a success nor bring back a file.
        buffer.ReceiveData(new byte[10_000], 10_000);

        Assert.Equal([(false, 1)], calls);
        Assert.True(buffer.IsStoped);
        Assert.False(File.Exists(Target));
        Assert.False(File.Exists(DownloadBuffer.TemporaryPathOf(Target)));
    }

    [Fact]
    public void An_ended_download_drains_its_ring_in_later_frames_below_the_smallest_write()
    {
        // The smallest write is set above the 10 KB that will arrive, so frames leave the ring
        // untouched while the download is open. Once it is stopped, the next frame writes the rest
        // regardless.
        DownloadBufferMgr.MinWriteSize = 64 * 1024;
        var buffer = Started(1 << 20, size: 10 * 1024);
        buffer.ReceiveData(new byte[10 * 1024], 10 * 1024);
        Frames(3);
        Assert.Equal(10 * 1024, buffer.UsedCache);

        buffer.StopReceiveData();
        Assert.Empty(calls);
        Frame();

        Assert.Equal([(true, 1)], calls);
        Assert.Equal(10 * 1024, new FileInfo(Target).Length);
    }

    /// <summary>
    /// In the first row 524,288 bytes half fill the 1 MB ring; 26,214 is 5% of them, cut to a whole
    /// number, so 27,238 are written and 497,050 stay. In the second row the 100 held bytes all go
    /// in one frame, even at a negative priority.
    /// </summary>
    [Theory]
    [InlineData(1, 512 * 1024, 1024 + 26_214)]
    [InlineData(-5, 100, 100)]
    public void A_paced_write_grows_with_the_fill_and_the_priority(int priority, int held, int written)
    {
        var buffer = Started(1 << 20, size: 1 << 20);
        buffer.SetPriority(priority);

        buffer.ReceiveData(new byte[held], held);
        Frame();

        Assert.Equal(held - written, buffer.UsedCache);
    }

    [Fact]
    public void A_restart_after_a_finished_download_deletes_nothing()
    {
        var buffer = Started(64 * 1024, size: 2);
        buffer.ReceiveData([4, 5], 2);
        buffer.StopReceiveData();
        Frame();

        // The download has ended and its buffer is back in the pool, so the stop has no partial
        // file to clear and must leave the target alone.
        DownloadBufferMgr.OnGameStop();

        Assert.Equal([4, 5], File.ReadAllBytes(Target));
        Assert.Empty(DownloadBufferMgr.ActiveBuffers);
    }

    [Fact]
    public void With_debug_on_each_second_gives_a_record_per_buffer_largest_first()
    {
        DownloadBufferMgr.CreateBuffer(1 << 20);
        var buffer = Started(64 * 1024, size: 48 * 1024);
        DownloadBufferMgr.IsDebug = true;
        // The smallest write exceeds the 32 KB fed in, which keeps them in the ring for the record
        // to report.
        DownloadBufferMgr.MinWriteSize = 1 << 20;
        buffer.ReceiveData(new byte[32 * 1024], 32 * 1024);

        Frames(60);
        DownloadBufferMgr.IsDebug = false;

        var records = DownloadBufferMgr.DebugLogs;
        // Sizes are shown in megabytes: 64 KB is 0.0625 and shows as 0.1, 48 KB shows as 0.05 and
        // 32 KB as 0.03. The used share is 32 of 64 KB, 50%. The untouched 1 MB buffer comes
        // first, as free.
        Assert.Equal(["1.0", "0.1"], records.Select(r => r.TotalBufferSize));
        Assert.True(records[0].IsFree);
        Assert.Equal(("0.05", "0.03", 50f), (records[1].FileSize, records[1].ReceivedSize, records[1].UsedPercent));
        Assert.Equal(32 * 1024, DownloadBufferMgr.Totals.MemBytes);
    }

    private DownloadBuffer Started(int capacity, int size, Action<bool, int>? callback = null)
    {
        // The manager picks the smallest free buffer that fits, so this one is handed out as long
        // as no smaller fitting buffer is free.
        DownloadBufferMgr.CreateBuffer(capacity);
        var buffer = DownloadBufferMgr.GetBuffer(size);
        buffer.StarReceiveData(Target, size, callback ?? Remember, 1);
        return buffer;
    }

    /// <summary>A frame, with the paced writes that the root object runs in it.</summary>
    private void Frame()
    {
        engine.Frame();
        DownloadBufferMgr.Update();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    private void Remember(bool success, int data) => calls.Add((success, data));

    private void FramesUntil(Func<bool> condition)
    {
        // The limit is real time, not a number of frames, because the bytes arrive from a server
        // at their own pace; yielding lets other threads run between frames.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "timed out");
            Frame();
            Thread.Yield();
        }
    }
}
