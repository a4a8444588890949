/*
 * Follows the base drop-down through its list creation and destruction hooks, which both set one
 * open flag. The flag's setter tells the listeners and switches the object arrays, so listeners
 * run while the list object exists: after it is made and before it is destroyed.
 */
using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>A drop-down that says when its list opens and closes, and shows or hides other objects with it.</summary>
[Script("Corvane")]
public sealed class DropdownEx : Dropdown
{
    /// <summary>Shown while the list is open.</summary>
    [Script, Stored] public SceneObject?[]? activeGameObject;

    /// <summary>Hidden while the list is open.</summary>
    [Script, Stored] public SceneObject?[]? inactiveGameObject;

    [Script] public Action<bool>? OnShowStatusChange;

    private bool listShowStatus;

    [Script]
    public bool ListShowStatus
    {
        get => listShowStatus;
        set
        {
            // Setting the same value again does nothing. The field is stored last, so a listener
            // told of an opening gets true while this property still reads false.
            if (listShowStatus == value)
                return;
            OnShowStatusChange?.Invoke(value);
            ShowGameObject(value);
            listShowStatus = value;
        }
    }

    /// <summary>
    /// Switches the objects without touching the flag or the event. The hidden set goes second, so
    /// an object in both arrays ends inactive when the value is true.
    /// </summary>
    [Script]
    public void ShowGameObject(bool value)
    {
        SetAll(activeGameObject, value);
        SetAll(inactiveGameObject, !value);
    }

    [Script] public void AddListChangeListener(Action<bool> func) => OnShowStatusChange += func;

    [Script] public void RemoveListChangeListener(Action<bool> func) => OnShowStatusChange -= func;

    protected override SceneObject CreateDropdownList(SceneObject templateObject)
    {
        var list = base.CreateDropdownList(templateObject);
        ListShowStatus = true;
        return list;
    }

    protected override void DestroyDropdownList(SceneObject shown)
    {
        ListShowStatus = false;
        base.DestroyDropdownList(shown);
    }

    private static void SetAll(SceneObject?[]? objects, bool active)
    {
        if (objects is null)
            return;
        foreach (var obj in objects)
        {
            if (obj is { IsMissing: false })
                obj.SetActive(active);
        }
    }
}
