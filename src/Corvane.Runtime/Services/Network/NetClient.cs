using System.Buffers.Binary;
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

    private const int DefaultReadLength = 32_768;
    private const int InitialMessageBuffer = 16_384;
    private const int HeaderSize = 4;

    /// <summary>How long a disconnect's last frames may take to leave before the socket is closed anyway.</summary>
    private const int DrainMilliseconds = 30_000;

    private readonly Queue<WriteMessage> writeQueue = new();
    private readonly SocketAsyncEventArgs receiveArgs = new();
    private readonly SocketAsyncEventArgs sendArgs = new();
    private readonly Lock sendLock = new();
    private readonly Action processReceived;
    private readonly Action receiveFailed;
    private readonly Action sendCompleted;
    private readonly int maxFrameLength = MaxFrameLength;

    private Socket? socket;
    private NetBuffer readBuffer;
    private byte[] messageBuffer = new byte[InitialMessageBuffer];
    private bool writing;
    private WriteMessage? inFlight;
    private int receivedCount;

    /// <summary>A send is on the wire; guarded by <see cref="sendLock"/>, as is <see cref="pendingDrain"/>.</summary>
    private bool wireBusy;

    /// <summary>Frames that a disconnect left to go behind the frame on the wire.</summary>
    private List<ArraySegment<byte>>? pendingDrain;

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
    /// Queues one frame with <paramref name="data"/> as its payload; a closed connection drops it and says so.
    /// </summary>
    [Script]
    public void SendMsg(byte[] data, SendDelegate? sendDelegate)
    {
        ArgumentNullException.ThrowIfNull(data);
        var s = Socket;
        if (!s.Connected || closed)
        {
            CloseAndNotify();
            return;
        }

        var message = WriteMessage.Alloc();
        message.SetData(data);
        message.Context = sendDelegate;
        message.ByteSended = 0;
        writeQueue.Enqueue(message);
        if (!writing)
            Flush();
    }

    /// <summary>
    /// Ends the connection and says so at once. Every queued frame is still written whole, in order, behind the frame
    /// in flight, and then the socket is shut down; their delegates are not called.
    /// </summary>
    /// <remarks>
    /// The last frames go out on a worker, so that a peer that reads slowly or not at all cannot stall the frame.
    /// </remarks>
    [Script]
    public void Disconnect()
    {
        var s = Socket;
        if (!s.Connected || closed)
            return;

        var frames = new List<ArraySegment<byte>>(writeQueue.Count);
        while (writeQueue.TryDequeue(out var message))
            frames.Add(new ArraySegment<byte>(message.Buffer!, 0, message.BufferLength));

        lock (sendLock)
        {
            draining = true;
            closed = true;
            if (wireBusy)
                pendingDrain = frames;
            else
                _ = Task.Run(() => Drain(s, frames));
        }

        // A peer that stops reading must not keep the socket, and a worker, forever.
        _ = Task.Delay(DrainMilliseconds).ContinueWith(static (_, state) => ((Socket)state!).Close(), s,
            TaskScheduler.Default);

        DisconnectEvent?.Invoke();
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
        try
        {
            lock (sendLock)
                wireBusy = true;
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
        var message = inFlight!;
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

    /// <summary>
    /// Notes that nothing is on the wire, and writes the frames that a disconnect left, if any. True when a
    /// disconnect has taken over the socket.
    /// </summary>
    private bool WireIdle()
    {
        List<ArraySegment<byte>>? frames;
        lock (sendLock)
        {
            wireBusy = false;
            frames = pendingDrain;
            pendingDrain = null;
        }

        if (frames is not null)
            Drain(socket!, frames);
        return draining;
    }

    /// <summary>
    /// Worker thread: writes the last frames in one gather send, then shuts the socket down and closes it.
    /// </summary>
    private static void Drain(Socket s, List<ArraySegment<byte>> frames)
    {
        try
        {
            if (s.SendTimeout == 0)
                s.SendTimeout = DrainMilliseconds;
            if (frames.Count > 0)
                s.Send(frames);
            s.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Error($"[NetClient]Socket disconnect: {e.Message}");
        }
        finally
        {
            s.Close();
        }
    }

    private void SendCompleted()
    {
        var message = inFlight!;
        inFlight = null;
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

    /// <summary>Closes the socket and raises the disconnect event. Main thread.</summary>
    private void CloseAndNotify()
    {
        closed = true;
        try
        {
            // A disconnect's last frames may still be going out; the drain closes the socket after them.
            if (!draining)
                socket?.Close();
        }
        catch (ObjectDisposedException)
        {
            // Closed already.
        }

        DisconnectEvent?.Invoke();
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
