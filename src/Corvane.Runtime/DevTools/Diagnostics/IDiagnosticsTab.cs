#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>A tab of the diagnostics bench.</summary>
public interface IDiagnosticsTab
{
    /// <summary>The caption of its button in the tab bar.</summary>
    string TabName { get; }

    /// <summary>Lays out the tab's content, inside the bench's scroll view, in every GUI pass while it is selected.</summary>
    void DrawTab();
}
