/*
 * Renders a list of variables into the Text on the same object. BindVariables looks up each name
 * and gives all the variables one shared listener, Render, so a change in any of them rebuilds the
 * whole string. Render also runs when Format changes, and returns early while nothing is bound.
 * UnbindVariables clears paramVariables, which turns Render off again.
 */
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Writes variables into a text through a composite format: "{0}/{1}" over two integer variables shows "3/10". With
/// no format the text is the first variable's value. A format that does not fit its variables is logged and the text
/// keeps what it showed.
/// </summary>
[Script("Corvane")]
[Requires(typeof(Text))]
public sealed class UIVariableBindText : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindText));

    [Stored] private string? format;

    [Stored, VariableName(UIVariableType.Boolean, UIVariableType.Integer, UIVariableType.Float, UIVariableType.String)]
    private string?[]? paramBinds = [];

    private Text? text;
    /// <summary>
    /// Slot i holds the variable named by paramBinds[i] at bind time and fills placeholder {i}; a
    /// slot may be null. Null as a whole means unbound.
    /// </summary>
    private UIVariable?[]? paramVariables;
    private Action? listener;

    /// <summary>The format; writing another text renders at once.</summary>
    [Script]
    public string? Format
    {
        get => format;
        set
        {
            if (string.Equals(format, value, StringComparison.Ordinal))
                return;
            format = value;
            Render();
        }
    }

    [Script]
    public string?[]? ParamBinds
    {
        get => paramBinds;
        // Only stores the names; the variables already bound stay until the next BindVariables.
        set => paramBinds = value;
    }

    private Action Listener => listener ??= Render;

    public override void BindVariables()
    {
        if (paramBinds is not { Length: > 0 })
            return;
        paramVariables = new UIVariable?[paramBinds.Length];
        for (var i = 0; i < paramBinds.Length; i++)
            paramVariables[i] = BindVariable(paramBinds[i], null, Listener, logger);
        Render();
    }

    public override void UnbindVariables()
    {
        if (paramVariables is null)
            return;
        foreach (var variable in paramVariables)
            UnbindVariable(variable, Listener);
        paramVariables = null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        text ??= Get<Text>();
    }

    private void Render()
    {
        if (text.IsMissing)
            text = Get<Text>();
        if (text is null || paramBinds is null || paramVariables is null)
            return;

        if (string.IsNullOrEmpty(format))
        {
            // A first variable without a value leaves the text as it was.
            if (paramVariables.Length > 0 && paramVariables[0]?.ValueObject is { } first)
                text.Content = BindFormat.Text(first);
            return;
        }

        // ParamBinds can be replaced while bound, so the two lengths may differ. With three names
        // but two bound variables, args[2] stays null; with fewer names, the extra variables are
        // ignored.
        var args = new object?[paramBinds.Length];
        for (var i = 0; i < args.Length && i < paramVariables.Length; i++)
            args[i] = paramVariables[i]?.ValueObject;
        try
        {
            // A placeholder beyond the arguments, such as "{2}" with two names, throws the
            // FormatException caught below.
            text.Content = string.Format(BindFormat.Instance, format, args);
        }
        catch (FormatException error)
        {
            Log.Error(error.Message, this);
        }
    }
}
