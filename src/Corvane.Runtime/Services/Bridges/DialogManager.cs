using Corvane.Engine.Device.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>The platform's message and confirmation dialogs; the pressed button's action runs on the main thread.</summary>
[Script("Corvane", AllMembers = true)]
public static class DialogManager
{
    private static readonly HelperClass helper = new(HelperClass.Package + "DialogManager");

    public static void ShowMessage(string title, string message, string buttonLabel, Action? buttonListener) =>
        helper.Call("showMessage", title, message, buttonLabel, new DialogListener(buttonListener));

    public static void ShowConfirm(string title, string message, string confirmLabel, Action? confirmListener,
        string cancelLabel, Action? cancelListener) =>
        helper.Call("showConfirm", title, message, confirmLabel, new DialogListener(confirmListener), cancelLabel,
            new DialogListener(cancelListener));

    /// <summary>One button's listener: a press posts that button's action.</summary>
    private sealed class DialogListener : BridgeProxy
    {
        public DialogListener(Action? action)
            : base(HelperClass.Package + "DialogListener") =>
            On("onPick", () =>
            {
                if (action is not null)
                    SdkScheduler.PostTask(action);
            });
    }
}

/// <summary>Pictures from the camera or the photo album, through the platform's picker.</summary>
[Script("Corvane", AllMembers = true)]
public static class ImagePicker
{
    private static readonly HelperClass helper = new(HelperClass.Package + "ImagePicker");

    /// <summary>Takes a photo; <paramref name="complete"/> gets the picked and the scaled picture's paths, null for none.</summary>
    public static void PickFromCamera(int pickSize, int scaleSize, Action<string?, string?>? complete) =>
        helper.Call("pickFromCamera", pickSize, scaleSize, new PickListener(complete));

    public static void PickFromPhoto(int pickSize, int scaleSize, Action<string?, string?>? complete) =>
        helper.Call("pickFromPhoto", pickSize, scaleSize, new PickListener(complete));

    private sealed class PickListener : BridgeProxy
    {
        public PickListener(Action<string?, string?>? complete)
            : base(HelperClass.Package + "ImagePickListener")
        {
            On<string?, string?>("onPick", (picked, scaled) => Post(complete, picked, scaled));
            On<BridgeObject?, BridgeObject?>("onPick", (picked, scaled) => Post(complete, picked, scaled));
        }

        private static void Post(Action<string?, string?>? complete, string? picked, string? scaled) =>
            SdkScheduler.PostTask(() => complete?.Invoke(picked, scaled));

        private static void Post(Action<string?, string?>? complete, BridgeObject? picked, BridgeObject? scaled) =>
            SdkScheduler.PostTask(() => complete?.Invoke(picked?.ToString(), scaled?.ToString()));
    }
}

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
