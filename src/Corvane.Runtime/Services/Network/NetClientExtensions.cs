using Corvane.Scripting;

namespace Corvane.Runtime.Services.Network;

/// <summary>
/// How the scripts attach their handlers to a message client, as methods of the client. A script's receive handler
/// gets each payload as a Lua string of exactly its bytes, copied as it is pushed, so nothing of the client's reused
/// message buffer escapes into Lua.
/// </summary>
[Script("Corvane")]
public static class NetClientExtensions
{
    /// <summary>A script's receive handler.</summary>
    public delegate void ReceiveMessageDelegate(LuaByteBuffer message);

    /// <summary>
    /// Adds a handler for every frame; the result is the handle that <see cref="UnlistenMessage"/> takes.
    /// </summary>
    [Script]
    public static NetClient.ReceiveDelegate ListenMessage(this NetClient client, ReceiveMessageDelegate receiveDelegate)
    {
        ArgumentNullException.ThrowIfNull(receiveDelegate);
        NetClient.ReceiveDelegate handle = (message, length) =>
            receiveDelegate(new LuaByteBuffer(message, (int)length));
        client.ReceiveEvent += handle;
        return handle;
    }

    [Script]
    public static void UnlistenMessage(this NetClient client, NetClient.ReceiveDelegate handle) =>
        client.ReceiveEvent -= handle;

    /// <summary>Adds a disconnect handler; it is its own handle.</summary>
    [Script]
    public static NetClient.DisconnectDelegate ListenDisconnect(this NetClient client,
        NetClient.DisconnectDelegate handler)
    {
        client.DisconnectEvent += handler;
        return handler;
    }

    [Script]
    public static void UnlistenDisconnect(this NetClient client, NetClient.DisconnectDelegate handle) =>
        client.DisconnectEvent -= handle;
}
