using Corvane.Engine.Gui;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The bench window: a dark panel with the title "Diagnostics Bench" and a close button, the tab bar, and the selected
/// tab's content in a scroll view. It is laid out on the bench's reference canvas, which the system scales to the
/// screen.
/// </summary>
public sealed class DiagnosticsWorkbench
{
    private const string Title = "Diagnostics Bench";
    private const float Inset = 50f;
    private const float LongSide = 1180f;
    private const float ShortSide = 668f;
    private const float TitleGap = 20f;
    private const float ContentGap = 10f;

    private readonly List<IDiagnosticsTab> tabList = [];
    private string[] tabButtons = [];
    private bool tabDirty;

    /// <summary>The tab shown, by its place in the bar.</summary>
    [Stored] private int selectedTab;

    private Vector2 scrollPos;

    public int SelectedTab
    {
        get => selectedTab;
        set => selectedTab = value;
    }

    /// <summary>The tabs in the order of the bar.</summary>
    public IReadOnlyList<IDiagnosticsTab> Tabs => tabList;

    public void AddTab(IDiagnosticsTab tab)
    {
        tabList.Add(tab);
        tabDirty = true;
    }

    /// <summary>
    /// Lays the window out in the running GUI pass; false when its close button was pressed in this pass.
    /// <paramref name="system"/> is the bench that owns the window.
    /// </summary>
    public bool Draw(DiagnosticsSystem system)
    {
        _ = system;
        var landscape = Screen.Width >= Screen.Height;
        var area = landscape ? new Rect(Inset, Inset, LongSide, ShortSide) : new Rect(Inset, Inset, ShortSide, LongSide);
        GuiLayout.BeginArea(area, DiagnosticsSkin.BenchPanel);

        GuiLayout.BeginHorizontal(DiagnosticsSkin.BenchTitle);
        GuiLayout.Space(TitleGap);
        GuiLayout.Label(Title, DiagnosticsSkin.BenchTitleLabel, GuiLayout.ExpandWidth(true));
        var closed = DiagnosticsGUI.CloseButton();
        GuiLayout.EndHorizontal();

        if (tabDirty)
        {
            tabButtons = new string[tabList.Count];
            for (var i = 0; i < tabList.Count; i++)
                tabButtons[i] = tabList[i].TabName;
            tabDirty = false;
        }

        selectedTab = GuiLayout.Toolbar(selectedTab, tabButtons, DiagnosticsSkin.BenchTabbar, GuiLayout.ExpandWidth(true));

        GuiLayout.BeginVertical(DiagnosticsSkin.BenchContent);
        // As tall as the panel leaves it, however tall the tab: the view scrolls what does not fit.
        scrollPos = GuiLayout.BeginScrollView(scrollPos, GuiLayout.MinHeight(0f), GuiLayout.ExpandHeight(true));
        if ((uint)selectedTab < (uint)tabList.Count)
            tabList[selectedTab].DrawTab();
        GuiLayout.EndScrollView();
        GuiLayout.Space(ContentGap);
        GuiLayout.EndVertical();
        GuiLayout.EndArea();
        return !closed;
    }
}
