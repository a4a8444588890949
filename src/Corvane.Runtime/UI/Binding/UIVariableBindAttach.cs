using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Binds an asset variable for an attachment slot and, as content expects, takes no action on it.</summary>
[Script("Corvane")]
public sealed class UIVariableBindAttach : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindAttach));

    [Stored, VariableName(UIVariableType.Asset)] private string? assetBind;

    private static readonly Action nothing = static () => { };

    private UIVariable? assetVariable;

    [Script]
    public string? AssetBind
    {
        get => assetBind;
        set => assetBind = value;
    }

    public override void BindVariables() => assetVariable = BindVariable(assetBind, assetVariable, nothing, logger);

    public override void UnbindVariables() => assetVariable = UnbindVariable(assetVariable, nothing);
}
