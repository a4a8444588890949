using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Makes the object's control interactable while the result is true.</summary>
[Script("Corvane")]
public sealed class UIVariableBindInteractable : UIVariableBindBool
{
    [Stored] private Selectable? selectable;

    protected override void OnValueChanged()
    {
        if (selectable.IsMissing)
            selectable = Get<Selectable>();
        if (selectable is not null)
            selectable.Interactable = GetResult();
    }
}
