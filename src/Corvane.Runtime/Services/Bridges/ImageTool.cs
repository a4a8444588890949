using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>The photo album: its permission and saving to it. One request is pending at a time.</summary>
[Script("Corvane", AllMembers = true)]
public static class ImageTool
{
    private static readonly HelperClass helper = new(HelperClass.Package + "ImageTool");
    private static readonly ToolCallBack listener = new();
    private static Action<bool, string?>? pending;

    public static bool IsPhotoPurview() => helper.Call<bool>("isPhotoPurview");

    /// <summary>Asks for the album permission; a request before the last one was answered takes over its answer.</summary>
    public static void RequestPhotoPurview(Action<bool, string?>? callBack)
    {
        pending = callBack;
        helper.Call("requestPhotoPurview", listener);
    }

    public static void AddToPhoto(string filePath, Action<bool, string?>? callBack)
    {
        pending = callBack;
        helper.Call("addToPhoto", filePath, listener);
    }

    private sealed class ToolCallBack : BridgeProxy
    {
        public ToolCallBack()
            : base(HelperClass.Package + "CallBack") =>
            On<bool, string?>("onCallback", static (status, json) => SdkScheduler.PostTask(() =>
            {
                var callBack = pending;
                pending = null;
                callBack?.Invoke(status, json);
            }));
    }
}
