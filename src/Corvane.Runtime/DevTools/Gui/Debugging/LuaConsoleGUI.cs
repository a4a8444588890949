using Corvane.Engine.Gui;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>
/// The debug window's Lua console: the output of <see cref="LuaConsole"/> above, an input below that "Send" hands to
/// the scripts' console function, and a history of what was sent to step through.
/// </summary>
public sealed class LuaConsoleGUI : IDebugWindow
{
    /// <summary>The output a console starts with, telling the developer not to type into it.</summary>
    public const string Placeholder = "不要在这里输入指令，这是输出内容";

    private const string ClearLabel = "清除输出历史（过长的文本引擎显示不了，请时常清一清）";

    /// <summary>
    /// The height that the window's title bar and two toolbars, the input, the buttons and the margins take around the
    /// output, in the stock skin: the output scrolls within what is left of the screen's height.
    /// </summary>
    private const float RoomAroundOutput = 300f;

    private const float LeastOutputHeight = 60f;

    /// <summary>Scrolled to this, the output shows its end.</summary>
    private static readonly Vector2 scrolledToEnd = new(0f, 9e9f);

    private readonly List<string> txtList = [];
    private Vector2 contentScroll;
    private string contentText = "";
    private string inputText = "";
    private int curTxtIndex;
    private int oldKeyboardControl;

    /// <summary>The text being typed.</summary>
    public string InputText
    {
        get => inputText;
        set => inputText = value;
    }

    /// <summary>What was sent, oldest first.</summary>
    public IReadOnlyList<string> History => txtList;

    /// <summary>The keyboard focus that the console took away last.</summary>
    public int OldKeyboardControl => oldKeyboardControl;

    public void Init() => LuaConsole.Content = Placeholder;

    public void Destroy()
    {
    }

    public void OnEnter()
    {
    }

    public void OnLeave()
    {
    }

    public void Update()
    {
    }

    [PerFrame]
    public void OnDraw()
    {
        // Edits of the output do not stay: it is the shared text again at every draw.
        contentText = LuaConsole.Content;
        GuiLayout.BeginVertical();
        var outputHeight = MathF.Max(LeastOutputHeight, Screen.Height - RoomAroundOutput);
        contentScroll = GuiLayout.BeginScrollView(contentScroll, GuiLayout.MaxHeight(outputHeight));
        GuiLayout.TextArea(contentText);
        GuiLayout.EndScrollView();
        inputText = GuiLayout.TextArea(inputText, GuiLayout.Height(100));
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Send"))
            Send();
        if (GuiLayout.Button("上一条"))
            Previous();
        if (GuiLayout.Button("下一条"))
            Next();
        if (GuiLayout.Button(ClearLabel))
            ClearOutput();
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
    }

    /// <summary>Sends the input to the scripts, after echoing it in the output, and keeps it in the history.</summary>
    public void Send()
    {
        if (inputText.Length == 0)
            return;
        var input = inputText;
        txtList.Add(input);
        LuaConsole.Content = LuaConsole.Content + "\n" + input;
        GameRoot.Instance?.LuaConsoleGm(input);
        inputText = "";
        curTxtIndex = txtList.Count;
        TakeKeyboard();
        contentScroll = scrolledToEnd;
    }

    /// <summary>Puts the history's entry before the current one in the input; the oldest stays the oldest.</summary>
    public void Previous()
    {
        if (txtList.Count == 0)
            return;
        curTxtIndex = Math.Max(curTxtIndex - 1, 0);
        inputText = txtList[curTxtIndex];
        TakeKeyboard();
    }

    /// <summary>Puts the history's entry after the current one in the input; the newest stays the newest.</summary>
    public void Next()
    {
        if (txtList.Count == 0)
            return;
        curTxtIndex = Math.Min(curTxtIndex + 1, txtList.Count - 1);
        inputText = txtList[curTxtIndex];
        TakeKeyboard();
    }

    public void ClearOutput()
    {
        LuaConsole.Content = "";
        TakeKeyboard();
    }

    /// <summary>
    /// Takes the keyboard from the text area that has it, so that the text put in from code shows rather than the
    /// area's own edit.
    /// </summary>
    private void TakeKeyboard()
    {
        oldKeyboardControl = GuiUtility.KeyboardControl;
        GuiUtility.KeyboardControl = 0;
    }
}
