using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>How the comparisons of a boolean bind combine.</summary>
[Script("Corvane")]
public enum BooleanLogic
{
    And = 0,
    Or = 1,
}

/// <summary>How a number variable is compared with its reference value.</summary>
[Script("Corvane")]
public enum CompareModeEnum
{
    Less = 0,
    LessEqual = 1,
    Equal = 2,
    Great = 3,
    GreatEqual = 4,
}

/// <summary>
/// The base of the binds that show one Boolean computed from variable comparisons. Each kind turns the result into
/// something the widget shows; the result is shown once when the bind binds, and again at every variable event.
/// </summary>
[Script("Corvane")]
public abstract class UIVariableBindBool : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindBool));

    /// <summary>The boolean logic.</summary>
    [Stored] private BooleanLogic booleanLogic = BooleanLogic.And;

    /// <summary>The variables for calculate the boolean value.</summary>
    [Stored] private VariableRef?[]? variables = [];

    private Action? listener;

    [Script]
    public BooleanLogic BooleanLogic
    {
        get => booleanLogic;
        set => booleanLogic = value;
    }

    [Script]
    public VariableRef?[]? Variables
    {
        get => variables;
        set => variables = value;
    }

    private Action Listener => listener ??= OnValueChanged;

    /// <summary>
    /// And: true until a reference gives false (an empty list is true); Or: false until one gives true (an empty list
    /// is false). References after the deciding one are not evaluated.
    /// </summary>
    [Script]
    public bool GetResult()
    {
        if (variables is null)
            return false;
        var and = booleanLogic == BooleanLogic.And;
        var result = and;
        foreach (var reference in variables)
        {
            if (reference is null)
                continue;
            if (result != and)
                break;
            result = reference.GetResult();
        }

        return result;
    }

    public override void BindVariables()
    {
        foreach (var reference in variables ?? [])
        {
            if (reference is not null)
                reference.Variable = BindVariable(reference.VariableName, reference.Variable, Listener, logger);
        }

        OnValueChanged();
    }

    public override void UnbindVariables()
    {
        foreach (var reference in variables ?? [])
        {
            if (reference is not null)
                reference.Variable = UnbindVariable(reference.Variable, Listener);
        }
    }

    /// <summary>Shows the current result; the listener on the bound variables.</summary>
    protected abstract void OnValueChanged();

    /// <summary>One comparison of a bound variable with a reference value.</summary>
    [Script("Corvane")]
    public sealed class VariableRef
    {
        private static readonly Logger logger = LogSystem.GetLogger(nameof(VariableRef));

        [Stored, VariableName(UIVariableType.Boolean, UIVariableType.Integer, UIVariableType.Float)]
        private string? variableName = "";

        [Stored] private CompareModeEnum compareMode = CompareModeEnum.Equal;
        [Stored] private int referenceInt;
        [Stored] private float referenceFloat;
        [Stored] private bool reverse;

        [Script]
        public VariableRef()
        {
        }

        public VariableRef(string variableName, CompareModeEnum compareMode = CompareModeEnum.Equal,
            int referenceInt = 0, float referenceFloat = 0f, bool reverse = false)
        {
            this.variableName = variableName;
            this.compareMode = compareMode;
            this.referenceInt = referenceInt;
            this.referenceFloat = referenceFloat;
            this.reverse = reverse;
        }

        [Script] public string? VariableName => variableName;

        /// <summary>The bound variable while bound.</summary>
        [Script] public UIVariable? Variable { get; set; }

        /// <summary>
        /// The test of the bound variable, negated by <c>reverse</c>; false with no variable, and false (logged) for a
        /// type that cannot be compared.
        /// </summary>
        [Script]
        public bool GetResult()
        {
            var variable = Variable;
            if (variable is null)
                return false;
            bool result;
            switch (variable.Type)
            {
                case UIVariableType.Boolean:
                    result = variable.GetBoolean();
                    break;
                case UIVariableType.Integer:
                    var integer = variable.GetInteger();
                    result = Compare(integer < referenceInt, integer <= referenceInt, integer == referenceInt,
                        integer > referenceInt, integer >= referenceInt);
                    break;
                case UIVariableType.Float:
                    var number = variable.GetFloat();
                    result = Compare(number < referenceFloat, number <= referenceFloat,
                        ApproximateFloat.Equal(number, referenceFloat), number > referenceFloat, number >= referenceFloat);
                    break;
                default:
                    logger.LogError("Variable {0} type is {1}, does not support this variable type.", variable.Name,
                        variable.Type);
                    return false;
            }

            return result != reverse;
        }

        // Only Equal is approximate for floats; the orderings are exact, and false against NaN.
        private bool Compare(bool less, bool lessEqual, bool equal, bool greater, bool greaterEqual) => compareMode switch
        {
            CompareModeEnum.Less => less,
            CompareModeEnum.LessEqual => lessEqual,
            CompareModeEnum.Equal => equal,
            CompareModeEnum.Great => greater,
            CompareModeEnum.GreatEqual => greaterEqual,
            _ => false,
        };
    }
}
