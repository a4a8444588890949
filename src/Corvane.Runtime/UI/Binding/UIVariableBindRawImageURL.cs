/*
 * Feeds one string variable into the LoadRawImageURL on the same object. BindVariables looks the
 * variable up with Apply as its listener and runs Apply once; UnbindVariables clears the variable,
 * after which Apply changes nothing.
 */
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.UI.Images;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Gives the object's address loader the address that a string variable holds; the loader fetches it.</summary>
[Script("Corvane")]
[Requires(typeof(LoadRawImageURL))]
public sealed class UIVariableBindRawImageURL : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindRawImageURL));

    [Stored, VariableName(UIVariableType.String)] private string? urlBind;

    private LoadRawImageURL? loadRawImage;
    private UIVariable? urlVariable;
    private Action? listener;

    [Script]
    public string? UrlBind
    {
        get => urlBind;
        set => urlBind = value;
    }

    private Action Listener => listener ??= Apply;

    public override void BindVariables()
    {
        // The variable held so far is handed in along with the name, and the result replaces it.
        // Apply then runs directly, so the loader gets the current address without waiting for a
        // change.
        urlVariable = BindVariable(urlBind, urlVariable, Listener, logger);
        if (urlVariable is not null)
            Apply();
    }

    public override void UnbindVariables() => urlVariable = UnbindVariable(urlVariable, Listener);

    private void Apply()
    {
        if (loadRawImage.IsMissing)
            loadRawImage = Get<LoadRawImageURL>();
        if (loadRawImage is not null && urlVariable is not null)
            loadRawImage.URL = urlVariable.GetString() ?? "";
    }
}
