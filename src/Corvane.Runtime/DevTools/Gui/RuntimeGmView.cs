namespace Corvane.Runtime.DevTools.Gui;

/// <summary>The GM command view, opened by the overlay's "GM调试": it sends text commands to the scripts.</summary>
public sealed class RuntimeGmView() : RuntimeBaseView(RuntimeViewName.GM);
