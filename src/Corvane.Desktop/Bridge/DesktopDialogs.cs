using System.Text;
using Corvane.Engine.Platform.Bridge;
using SDL;
using static SDL.SDL3;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// Message and confirmation dialogs on the desktop, as system message boxes shown on a thread of their own, so the
/// game runs on while one is open. The pressed button's listener is called on that thread; a dialog that cannot be
/// shown, as with no display, is logged and presses nothing.
/// </summary>
internal sealed class DesktopDialogs
{
    public const string ClassName = "com.corvane.android.DialogManager";

    /// <summary>Shows a dialog and gives the index of the pressed button, or null when none was pressed.</summary>
    public delegate int? Presenter(string title, string message, IReadOnlyList<string> buttons);

    private readonly CallbackThread dialogs;
    private readonly Presenter present;

    public DesktopDialogs(CallbackThread dialogs, Presenter? present = null)
    {
        this.dialogs = dialogs;
        this.present = present ?? ShowMessageBox;
    }

    public BridgeClassDefinition Define() =>
        new BridgeClassDefinition(ClassName)
            .Static("showMessage", [typeof(string), typeof(string), typeof(string), typeof(BridgeProxy)], args =>
                Show((string?)args[0], (string?)args[1], [((string?)args[2], (BridgeProxy)args[3]!)]))
            .Static("showConfirm",
                [typeof(string), typeof(string), typeof(string), typeof(BridgeProxy), typeof(string), typeof(BridgeProxy)],
                args => Show((string?)args[0], (string?)args[1],
                    [((string?)args[2], (BridgeProxy)args[3]!), ((string?)args[4], (BridgeProxy)args[5]!)]));

    private void Show(string? title, string? message, (string? Label, BridgeProxy Listener)[] buttons) =>
        dialogs.Queue(() =>
        {
            var pressed = present(title ?? "", message ?? "", [.. buttons.Select(static b => b.Label ?? "")]);
            if (pressed is { } index && index >= 0 && index < buttons.Length)
                buttons[index].Listener.Invoke("onPick");
        });

    private static unsafe int? ShowMessageBox(string title, string message, IReadOnlyList<string> buttons)
    {
        var texts = new List<nint>();
        try
        {
            var data = new SDL_MessageBoxButtonData[buttons.Count];
            for (var i = 0; i < buttons.Count; i++)
            {
                data[i] = new SDL_MessageBoxButtonData
                {
                    // The first button answers Enter; the last, on a confirmation, Escape.
                    flags = i == 0 ? SDL_MessageBoxButtonFlags.SDL_MESSAGEBOX_BUTTON_RETURNKEY_DEFAULT
                        : i == buttons.Count - 1 ? SDL_MessageBoxButtonFlags.SDL_MESSAGEBOX_BUTTON_ESCAPEKEY_DEFAULT : 0,
                    buttonID = i,
                    text = (byte*)Utf8(texts, buttons[i]),
                };
            }

            fixed (SDL_MessageBoxButtonData* buttonData = data)
            {
                var box = new SDL_MessageBoxData
                {
                    flags = SDL_MessageBoxFlags.SDL_MESSAGEBOX_INFORMATION,
                    title = (byte*)Utf8(texts, title),
                    message = (byte*)Utf8(texts, message),
                    numbuttons = buttons.Count,
                    buttons = buttonData,
                };
                int pressed;
                if (!SDL_ShowMessageBox(&box, &pressed))
                {
                    Log.Warning($"[DialogManager] cannot show \"{title}\" ({SDL_GetError()}): {message}");
                    return null;
                }

                return pressed;
            }
        }
        finally
        {
            foreach (var text in texts)
                System.Runtime.InteropServices.Marshal.FreeHGlobal(text);
        }
    }

    private static nint Utf8(List<nint> texts, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var memory = System.Runtime.InteropServices.Marshal.AllocHGlobal(bytes.Length);
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, memory, bytes.Length);
        texts.Add(memory);
        return memory;
    }
}
