namespace Corvane.Runtime.Services.Channel;

/// <summary>
/// The handler lists of the channel's events, added to and removed from through <see cref="ChannelAgent"/> on the
/// main thread only. They last for the process: a restart of the scripts keeps them.
/// </summary>
internal static class ChannelAgentEvent
{
    public static Action<bool>? InitializedEvent;
    public static Action<string>? LoginEvent;
    public static Action<string>? ReserveEvent;
    public static Action? LogoutEvent;
    public static Action? ExitEvent;
}
