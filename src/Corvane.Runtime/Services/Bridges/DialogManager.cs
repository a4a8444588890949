using Corvane.Engine.Platform.Bridge;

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
