using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Services.Network;

/// <summary>
/// The TCP client through which the scripts talk to the game server. It carries opaque payloads in frames of a
/// 4-byte little-endian length and the payload, and cuts the received stream back into payloads. Lookup, connect,
/// send and receive complete on worker threads; everything the scripts see arrives on the main thread through the
/// scheduler's post list, or at once for calls made there. A client connects at most once.
/// </summary>
/// <remarks>
/// At most one receive and one send are outstanding. The receive buffer is written by the outstanding receive and read
/// on the main thread only after it completed, so no lock guards it.
/// </remarks>
[Script("Corvane")]
public sealed partial class NetClient
{
    /// <summary>The setting that bounds a frame's payload, in bytes.</summary>
    public const string MaxFrameLengthSetting = "network.maxFrameLength";

    /// <summary>The largest payload when the settings give none: 16 MiB.</summary>
    public const int DefaultMaxFrameLength = 16 << 20;

    /// <summary>The setting that bounds the bytes of frames queued and not yet sent whole, headers included.</summary>
    public const string MaxSendQueueSetting = "network.maxSendQueue";

    /// <summary>The send queue's bound when the settings give none: 64 MiB, four of the largest frames.</summary>
    public const int DefaultMaxSendQueue = 64 << 20;

    private const int DefaultReadLength = 32_768;
    private const int InitialMessageBuffer = 16_384;
    private const int HeaderSize = 4;

    /// <summary>
    /// How long a disconnect's last frames may take to leave before the socket is closed anyway, unless the scripts
    /// set a send time-out of their own.
    /// </summary>
    private const int DrainMilliseconds = 30_000;

    private readonly Queue<WriteMessage> writeQueue = new();
    private readonly SocketAsyncEventArgs receiveArgs = new();
    private readonly SocketAsyncEventArgs sendArgs = new();
    private readonly Lock sendLock = new();
    private readonly Action processReceived;
    private readonly Action receiveFailed;
    private readonly Action sendCompleted;
    private readonly int maxFrameLength = MaxFrameLength;
    private readonly int maxSendQueue = MaxSendQueue;

    /// <summary>Signalled while no send is on the wire; guarded by <see cref="sendLock"/> with it.</summary>
    private readonly ManualResetEventSlim wireIdle = new(true);

    private Socket? socket;
    private NetBuffer readBuffer;
    private byte[] messageBuffer = new byte[InitialMessageBuffer];
    private bool writing;
    /// <summary>The frame on the wire, for the main thread's count; a close lets go of it.</summary>
    private WriteMessage? inFlight;

    /// <summary>The same frame for its send's worker, which may still be finishing it after a close.</summary>
    private WriteMessage? wireMessage;
    private int receivedCount;

    /// <summary>Bytes of the frames queued or on the wire, headers included: what the send queue's bound counts.</summary>
    private long queuedBytes;

    /// <summary>A disconnect is writing the last frames; the frame on the wire must still be finished.</summary>
    private volatile bool draining;

    /// <summary>Set on the main thread by every close; completions that see it end silently.</summary>
    private volatile bool closed;

    public delegate void ConnectDelegate(bool isCompleted);

    public delegate void DisconnectDelegate();

    /// <summary>One frame: the payload is <c>message[0 .. length)</c> of the client's shared, reused array.</summary>
    public delegate void ReceiveDelegate(byte[] message, uint length);

    public delegate void SendDelegate();

    /// <summary>How many messages the process's clients have handed on, for measures that tell the frames that receive.</summary>
    internal static long Delivered { get; private set; }

    [Script]
    public NetClient()
    {
        readBuffer = new NetBuffer(2 * ReadLength);
        processReceived = ProcessReceived;
        receiveFailed = ConnectionLost;
        sendCompleted = SendCompleted;
        receiveArgs.Completed += static (_, args) => ((NetClient)args.UserToken!).ReceiveCompleted();
        receiveArgs.UserToken = this;
        sendArgs.Completed += static (_, args) => ((NetClient)args.UserToken!).SendProgressed();
        sendArgs.UserToken = this;

        // Outcomes arrive through the scheduler's post list, which runs only once its host exists.
        _ = Scheduler.Instance;
    }

    /// <summary>Raised on the main thread when the connection is gone.</summary>
    [Script]
    public event DisconnectDelegate? DisconnectEvent;

    /// <summary>Raised on the main thread for each received frame.</summary>
    [Script]
    public event ReceiveDelegate? ReceiveEvent;

    /// <summary>The most bytes that one receive asks for.</summary>
    [Script]
    public int ReadLength { get; private set; } = DefaultReadLength;

    /// <summary>The socket's receive time-out in milliseconds.</summary>
    [Script]
    public int ReceiveTimeout
    {
        get => Socket.ReceiveTimeout;
        set => Socket.ReceiveTimeout = value;
    }

    /// <summary>The socket's send time-out in milliseconds.</summary>
    [Script]
    public int SendTimeout
    {
        get => Socket.SendTimeout;
        set => Socket.SendTimeout = value;
    }

    /// <summary>
    /// The largest payload that a received header may announce; a longer one ends the connection. A client reads it
    /// when it is made.
    /// </summary>
    public static int MaxFrameLength =>
        Math.Max(0, Application.Settings.GetInt(MaxFrameLengthSetting, DefaultMaxFrameLength));

    /// <summary>
    /// The largest number of bytes, headers included, that the frames queued and not yet sent whole may hold; a send
    /// that would pass it fails. A client reads it when it is made.
    /// </summary>
    public static int MaxSendQueue =>
        Math.Max(0, Application.Settings.GetInt(MaxSendQueueSetting, DefaultMaxSendQueue));

    /// <summary>
    /// How many frames handed to <see cref="SendMsg"/> the connection's end left unsent, wholly or in part: 0 unless
    /// the peer stopped taking them, the connection failed under them or the queue overflowed. Read it in a disconnect
    /// handler; the frames' send delegates are not called.
    /// </summary>
    [Script]
    public int DroppedFrames { get; private set; }

    /// <summary>The bytes, headers included, of what <see cref="DroppedFrames"/> counts that never left.</summary>
    [Script]
    public long DroppedBytes { get; private set; }

    /// <summary>Whether the socket is connected.</summary>
    public bool IsConnected => socket is { Connected: true } && !closed;

    private Socket Socket => socket ?? throw new InvalidOperationException("[NetClient]The client has no socket.");

    /// <summary>
    /// Sets the most bytes one receive asks for, dropping anything buffered. Meant for before receiving.
    /// </summary>
    [Script]
    public void SetReadLength(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ReadLength = length;
        readBuffer = new NetBuffer(2 * length);
    }

    /// <summary>
    /// Looks up <paramref name="host"/> and connects to its first address. The result reaches
    /// <paramref name="completeDelegate"/> on the main thread; a client that holds a socket already answers false at
    /// once.
    /// </summary>
    [Script]
    public void Connect(string host, int port, ConnectDelegate? completeDelegate)
    {
        if (socket is not null)
        {
            completeDelegate?.Invoke(false);
            return;
        }

        _ = LookUpAndConnect(host, port, completeDelegate);
    }

    /// <summary>Starts the receive loop; called once after a successful connect.</summary>
    [Script]
    public void StartReceive()
    {
        var s = Socket;
        try
        {
            var offset = readBuffer.Prepare(ReadLength);
            receiveArgs.SetBuffer(readBuffer.Buffer, offset, ReadLength);
            if (!s.ReceiveAsync(receiveArgs))
                ReceiveCompleted();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Error($"[NetClient]Socket receive: {e.Message}");
            CloseAndNotify();
        }
    }

    /// <summary>
    /// Queues one frame with <paramref name="data"/> as its payload. A closed connection drops it and says so; so does
    /// a frame that would pass the send queue's bound, which ends the connection as a failed send does.
    /// </summary>
    [Script]
    public void SendMsg(byte[] data, SendDelegate? sendDelegate)
    {
        ArgumentNullException.ThrowIfNull(data);
        var s = Socket;
        var frameBytes = (long)data.Length + HeaderSize;
        if (!s.Connected || closed)
        {
            CloseAndNotify(frameBytes, logDropped: false);
            return;
        }

        // A peer that stops reading would otherwise have the queue grow for as long as the scripts send.
        if (queuedBytes + frameBytes > maxSendQueue)
        {
            Log.Error($"[NetClient]Socket send error: a frame of {frameBytes} bytes behind the {queuedBytes} queued "
                      + $"would pass {MaxSendQueueSetting} ({maxSendQueue} bytes)");
            CloseAndNotify(frameBytes);
            return;
        }

        var message = WriteMessage.Alloc();
        message.SetData(data);
        message.Context = sendDelegate;
        message.ByteSended = 0;
        writeQueue.Enqueue(message);
        queuedBytes += frameBytes;
        if (!writing)
            Flush();
    }

    /// <summary>
    /// Ends the connection: the frame on the wire is finished and every queued frame written whole behind it, in order,
    /// before the socket is shut down and closed and the disconnect event raised; their delegates are not called.
    /// Nothing is left to a worker, so a quit right after loses nothing. A peer that takes no more for the send
    /// time-out (30 s unless set) has the rest dropped: that is logged, and counted in <see cref="DroppedFrames"/>.
    /// </summary>
    [Script]
    public void Disconnect()
    {
        var s = Socket;
        if (!s.Connected || closed)
            return;

        var patience = s.SendTimeout > 0 ? s.SendTimeout : DrainMilliseconds;
        var clock = Stopwatch.StartNew();
        lock (sendLock)
        {
            draining = true;
            closed = true;
        }

        try
        {
            // The frame on the wire is finished by its worker; the rest go out here, behind it.
            if (wireIdle.Wait(patience))
            {
                inFlight = null;
                SendQueued(s, patience - (int)clock.ElapsedMilliseconds);
            }

            // Also after a drop: what the socket did take still reaches the peer, ahead of the end of the stream.
            s.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Error($"[NetClient]Socket disconnect: {e.Message}");
        }

        CloseAndNotify();
    }

    /// <summary>
    /// Sets the socket's keep-alive: on or off, the idle time before the first probe and the time between probes, in
    /// milliseconds. The three travel as the 12-byte value of <see cref="KeepAliveValue"/>.
    /// </summary>
    [Script]
    public void SetKeepAlive(uint onOff, uint keepAliveTime, uint keepAliveInterval) =>
        ApplyKeepAlive(Socket, KeepAliveValue(onOff, keepAliveTime, keepAliveInterval));

    /// <summary>The keep-alive option's value: the three numbers, each unsigned 32-bit little-endian.</summary>
    public static byte[] KeepAliveValue(uint onOff, uint keepAliveTime, uint keepAliveInterval)
    {
        var value = new byte[12];
        BinaryPrimitives.WriteUInt32LittleEndian(value, onOff);
        BinaryPrimitives.WriteUInt32LittleEndian(value.AsSpan(4), keepAliveTime);
        BinaryPrimitives.WriteUInt32LittleEndian(value.AsSpan(8), keepAliveInterval);
        return value;
    }

    /// <summary>Removes every handler of both events.</summary>
    [Script]
    public void Clear()
    {
        DisconnectEvent = null;
        ReceiveEvent = null;
    }

    private async Task LookUpAndConnect(string host, int port, ConnectDelegate? completeDelegate)
    {
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(host).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            addresses = [];
        }

        if (addresses.Length == 0)
        {
            Log.Error("[NetClient]Connect failed: can not resolve DNS.");
            Report(completeDelegate, false);
            return;
        }

        Socket created;
        Task connecting;
        try
        {
            var address = addresses[0];
            created = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket = created;
            connecting = created.ConnectAsync(address, port);
        }
        catch (Exception e)
        {
            Log.Error($"[NetClient]Connect failed: {e.Message}");
            Report(completeDelegate, false);
            return;
        }

        try
        {
            await connecting.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (closed)
                return;
            Log.Error($"[NetClient]Connect failed: {e.Message}");
            Report(completeDelegate, false);
            return;
        }

        if (!closed)
            Report(completeDelegate, true);
    }

    private static void Report(ConnectDelegate? completeDelegate, bool connected)
    {
        if (completeDelegate is not null)
            Scheduler.PostTask(() => completeDelegate(connected));
    }

    /// <summary>Worker thread, or the main thread when a receive completed at once.</summary>
    private void ReceiveCompleted()
    {
        if (closed)
            return;
        if (receiveArgs.SocketError != SocketError.Success)
        {
            if (receiveArgs.SocketError == SocketError.OperationAborted)
                return;
            Log.Error($"Socket receive: {new SocketException((int)receiveArgs.SocketError).Message}");
            Scheduler.PostTask(receiveFailed);
            return;
        }

        if (receiveArgs.BytesTransferred <= 0)
        {
            Scheduler.PostTask(receiveFailed);
            return;
        }

        receivedCount = receiveArgs.BytesTransferred;
        Scheduler.PostTask(processReceived);
    }

    private void ProcessReceived()
    {
        if (closed)
            return;
        ProcessReadBuffer(receivedCount);
        if (IsConnected)
            StartReceive();
    }

    /// <summary>Counts <paramref name="count"/> received bytes and hands out every whole frame among them.</summary>
    private void ProcessReadBuffer(int count)
    {
        if (!readBuffer.Submit(count))
            Log.Error("[NetClient]ProcessReadBuffer, NetClient receive buffer submit out of range.");

        var limit = maxFrameLength;
        while (readBuffer.Payload >= HeaderSize && !closed)
        {
            var buffer = readBuffer;
            var length = BinaryPrimitives.ReadUInt32LittleEndian(buffer.Buffer.AsSpan(buffer.DataStart, HeaderSize));
            if (length > (uint)limit)
            {
                // Nothing in the stream marks where the next frame starts, so the connection cannot go on.
                Log.Error($"[NetClient]ProcessReadBuffer, a frame of {length} bytes exceeds the maximum of {limit}.");
                CloseAndNotify();
                return;
            }

            var size = (int)length;
            if (buffer.Payload < size + HeaderSize)
                return;
            if (messageBuffer.Length < size)
                messageBuffer = new byte[size];
            System.Buffer.BlockCopy(buffer.Buffer, buffer.DataStart + HeaderSize, messageBuffer, 0, size);
            buffer.Consume(size + HeaderSize);
            Deliver(length);
        }
    }

    private void Deliver(uint length)
    {
        Delivered++;
        var handlers = ReceiveEvent;
        if (handlers is null)
            return;
        try
        {
            handlers(messageBuffer, length);
        }
        catch (Exception e)
        {
            Log.Error($"[NetClient]ProcessReadBuffer, Exception, {e}");
        }
    }

    /// <summary>Begins sending the first queued frame, or notes that nothing is being sent. Main thread.</summary>
    private void Flush()
    {
        if (!writeQueue.TryDequeue(out var message))
        {
            writing = false;
            return;
        }

        writing = true;
        inFlight = message;
        wireMessage = message;
        try
        {
            lock (sendLock)
                wireIdle.Reset();
            BeginSend(message);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            WireIdle();
            Log.Error($"[NetClient]Socket send error: {e.Message}");
            writing = false;
            CloseAndNotify();
        }
    }

    private void BeginSend(WriteMessage message)
    {
        // A send that completes at once is taken up here, in a loop, rather than by recursion.
        sendArgs.SetBuffer(message.Buffer, message.ByteSended, message.BufferLength - message.ByteSended);
        while (!Socket.SendAsync(sendArgs))
        {
            if (!TakeSendResult(message))
                return;
            sendArgs.SetBuffer(message.ByteSended, message.BufferLength - message.ByteSended);
        }
    }

    /// <summary>Worker thread: a send completed.</summary>
    private void SendProgressed()
    {
        var message = wireMessage!;
        try
        {
            if (TakeSendResult(message))
                BeginSend(message);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            if (WireIdle() || closed)
                return;
            Log.Error($"[NetClient]SendCallback, Socket send: {e.Message}");
            Scheduler.PostTask(receiveFailed);
        }
    }

    /// <summary>Counts what a send accepted; true when the rest of the frame must still go.</summary>
    private bool TakeSendResult(WriteMessage message)
    {
        if (closed && !draining)
        {
            WireIdle();
            return false;
        }

        if (sendArgs.SocketError != SocketError.Success)
        {
            if (WireIdle() || closed)
                return false;
            if (sendArgs.SocketError != SocketError.OperationAborted)
            {
                var reason = new SocketException((int)sendArgs.SocketError).Message;
                Log.Error($"[NetClient]SendCallback, Socket send: {reason}");
                Scheduler.PostTask(receiveFailed);
            }

            return false;
        }

        message.ByteSended += sendArgs.BytesTransferred;
        if (message.ByteSended < message.BufferLength)
            return true;
        if (!WireIdle() && !closed)
            Scheduler.PostTask(sendCompleted);
        return false;
    }

    /// <summary>Notes that nothing is on the wire. True when a disconnect has taken over the socket.</summary>
    private bool WireIdle()
    {
        lock (sendLock)
            wireIdle.Set();
        return draining;
    }

    /// <summary>
    /// Writes the queued frames in gather sends, each taking all that the socket accepts at once, until they are gone
    /// or <paramref name="milliseconds"/> have passed. What is left stays queued, its first frame in part sent.
    /// </summary>
    private void SendQueued(Socket s, int milliseconds)
    {
        if (writeQueue.Count == 0)
            return;

        var deadline = Stopwatch.GetTimestamp() + milliseconds * Stopwatch.Frequency / 1000;
        var frames = new List<ArraySegment<byte>>(writeQueue.Count);
        s.Blocking = false;
        while (writeQueue.TryPeek(out var first))
        {
            frames.Clear();
            foreach (var message in writeQueue)
            {
                frames.Add(new ArraySegment<byte>(message.Buffer!, message.ByteSended,
                    message.BufferLength - message.ByteSended));
            }

            var sent = s.Send(frames, SocketFlags.None, out var error);
            if (error is not (SocketError.Success or SocketError.WouldBlock))
                throw new SocketException((int)error);
            TakeSent(sent);

            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
            if (writeQueue.Count > 0 && (left <= TimeSpan.Zero || !s.Poll(left, SelectMode.SelectWrite)))
                break;
        }
    }

    /// <summary>Counts bytes that a disconnect's send accepted against the queue, dropping the frames sent whole.</summary>
    private void TakeSent(int sent)
    {
        while (sent > 0 && writeQueue.TryPeek(out var message))
        {
            var taken = Math.Min(sent, message.BufferLength - message.ByteSended);
            message.ByteSended += taken;
            sent -= taken;
            if (message.ByteSended < message.BufferLength)
                return;
            writeQueue.Dequeue();
            WriteMessage.Free(message);
        }
    }

    private void SendCompleted()
    {
        // A close since the frame went out has counted the connection's end already.
        if (closed)
            return;

        var message = inFlight!;
        inFlight = null;
        queuedBytes -= message.BufferLength;
        var done = message.Context as SendDelegate;
        WriteMessage.Free(message);
        try
        {
            done?.Invoke();
        }
        finally
        {
            Flush();
        }
    }

    /// <summary>
    /// A receive or send failed on a worker: the connection is gone, unless the client closed it meanwhile and has
    /// said so already.
    /// </summary>
    private void ConnectionLost()
    {
        if (!closed)
            CloseAndNotify();
    }

    /// <summary>
    /// Closes the socket, counts what it leaves unsent, with <paramref name="refusedBytes"/> of a frame that was
    /// never queued, and raises the disconnect event. Main thread. A send on a connection that is gone already says
    /// so only through the event, as it always did.
    /// </summary>
    private void CloseAndNotify(long refusedBytes = -1, bool logDropped = true)
    {
        closed = true;
        try
        {
            socket?.Close();
        }
        catch (ObjectDisposedException)
        {
            // Closed already.
        }

        CountDropped(refusedBytes, logDropped);
        DisconnectEvent?.Invoke();
    }

    /// <summary>
    /// Empties the queue and the wire into <see cref="DroppedFrames"/> and <see cref="DroppedBytes"/>, and logs them
    /// when <paramref name="log"/> says so.
    /// </summary>
    private void CountDropped(long refusedBytes, bool log)
    {
        var frames = refusedBytes >= 0 ? 1 : 0;
        var bytes = Math.Max(0, refusedBytes);
        if (inFlight is { } wire)
        {
            // The frame on the wire may have left whole with its completion still on its way.
            var unsent = wire.BufferLength - Volatile.Read(ref wire.ByteSended);
            frames += unsent > 0 ? 1 : 0;
            bytes += unsent;
            inFlight = null;
        }

        while (writeQueue.TryDequeue(out var message))
        {
            frames++;
            bytes += message.BufferLength - message.ByteSended;
            WriteMessage.Free(message);
        }

        queuedBytes = 0;
        writing = false;
        DroppedFrames = frames;
        DroppedBytes = bytes;
        if (log && frames > 0)
            Log.Error($"[NetClient]Socket disconnect: {frames} frames ({bytes} bytes) were not sent");
    }

    private static void ApplyKeepAlive(Socket s, byte[] value)
    {
        var on = BinaryPrimitives.ReadUInt32LittleEndian(value) != 0;
        s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, on);
        if (!on)
            return;

        // The option names milliseconds; the system's own takes whole seconds, at least one.
        var idle = BinaryPrimitives.ReadUInt32LittleEndian(value.AsSpan(4));
        var interval = BinaryPrimitives.ReadUInt32LittleEndian(value.AsSpan(8));
        s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, (int)Math.Max(1, idle / 1000));
        s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval,
            (int)Math.Max(1, interval / 1000));
    }
}
