namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>
/// The debug window's tabs by name, in registration order, one of them selected. A name with a '/' before its end puts
/// the tab into a nested bar named by the part before it, made on first use.
/// </summary>
public sealed class DebugWindowTabbar : IDebugWindow
{
    private const string CloseEntry = "关闭";

    private readonly List<(string Name, IDebugWindow Window)> debugWindows = [];
    private int selectIndex;
    private string[] debuggerWindowNames = [];
    private string[] toolbarEntries = [CloseEntry];
    private bool isValid;

    /// <summary>The selected tab; none when the bar was destroyed or the selection is past its tabs.</summary>
    public IDebugWindow? SelectWindow =>
        isValid && selectIndex < debugWindows.Count ? debugWindows[selectIndex].Window : null;

    public int SelectIndex
    {
        get => selectIndex;
        set => selectIndex = value;
    }

    /// <summary>Whether the bar takes registrations and draws: from <see cref="Init"/> to <see cref="Destroy"/>.</summary>
    public bool IsValid => isValid;

    public void Init()
    {
        debugWindows.Clear();
        RefreshDebuggerWindowNames();
        selectIndex = 0;
        isValid = true;
    }

    /// <summary>Destroys every tab, nested bars with theirs, and empties the bar.</summary>
    public void Destroy()
    {
        isValid = false;
        foreach (var (_, window) in debugWindows)
            window.Destroy();
        debugWindows.Clear();
        RefreshDebuggerWindowNames();
        selectIndex = 0;
    }

    [PerFrame]
    public void Update()
    {
        if (isValid && SelectWindow is { } window)
            window.Update();
    }

    public void OnEnter()
    {
    }

    public void OnLeave()
    {
    }

    /// <summary>Nothing: the debug window draws a nested bar's toolbar itself.</summary>
    public void OnDraw()
    {
    }

    /// <summary>
    /// Adds <paramref name="window"/> under <paramref name="name"/>; "head/rest" registers rest in the nested bar head.
    /// An empty name or one already taken throws and leaves the bar as it was; a destroyed bar logs and takes nothing.
    /// </summary>
    public void RegisterWindow(string name, IDebugWindow window)
    {
        if (!isValid)
        {
            Log.Error("[DebugWindowTabbar] is invalid.");
            return;
        }

        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("name is invalid.", nameof(name));

        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0 && slash < name.Length - 1)
        {
            var head = name[..slash];
            var rest = name[(slash + 1)..];
            switch (InternalGetDebuggerWindow(head))
            {
                case DebugWindowTabbar nested:
                    nested.RegisterWindow(rest, window);
                    return;
                case not null:
                    throw new InvalidOperationException("重复注册窗口！ " + head);
            }

            // The nested bar is added only once the rest went in, so a failure there leaves this bar as it was.
            var bar = new DebugWindowTabbar();
            bar.Init();
            bar.RegisterWindow(rest, window);
            debugWindows.Add((head, bar));
            RefreshDebuggerWindowNames();
            return;
        }

        if (InternalGetDebuggerWindow(name) is not null)
            throw new InvalidOperationException("重复注册窗口！ " + name);
        debugWindows.Add((name, window));
        RefreshDebuggerWindowNames();
    }

    /// <summary>The tabs' names in registration order.</summary>
    public string[] GetDebuggerWindowNames() => debuggerWindowNames;

    /// <summary>The names and a last entry that closes the window, as the root bar's toolbar shows them.</summary>
    internal string[] ToolbarEntriesWithClose => toolbarEntries;

    public void RefreshDebuggerWindowNames()
    {
        var names = new string[debugWindows.Count];
        for (var i = 0; i < names.Length; i++)
            names[i] = debugWindows[i].Name;
        debuggerWindowNames = names;
        toolbarEntries = [.. names, CloseEntry];
    }

    /// <summary>The first tab named <paramref name="name"/>, or none.</summary>
    public IDebugWindow? InternalGetDebuggerWindow(string name)
    {
        foreach (var (tabName, window) in debugWindows)
        {
            if (tabName == name)
                return window;
        }

        return null;
    }

    /// <summary>Selects the first tab named <paramref name="name"/>; false when there is none.</summary>
    public bool InternalSelectDebuggerWindow(string name)
    {
        for (var i = 0; i < debugWindows.Count; i++)
        {
            if (debugWindows[i].Name == name)
            {
                selectIndex = i;
                return true;
            }
        }

        return false;
    }
}
