using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Buttons;

/// <summary>Flips a list of objects on and off when its button is clicked, or when its toggle is switched on.</summary>
public sealed class ButtonActivator : Component
{
    [Stored] private SceneObject?[] objects = [];

    private Button? button;
    private Toggle? toggle;

    public SceneObject?[] Objects { get => objects; set => objects = value ?? []; }

    /// <summary>Flips each object's own active flag, in order.</summary>
    public void OnClick()
    {
        foreach (var obj in objects)
        {
            if (!obj.IsMissing)
                obj!.SetActive(!obj.ActiveSelf);
        }
    }

    public void OnToggleChanged(bool isOn)
    {
        if (isOn)
            OnClick();
    }

    /// <summary>A button wins over a toggle on the same object; nothing is unsubscribed later.</summary>
    protected override void OnCreate()
    {
        button = Get<Button>();
        toggle = Get<Toggle>();
        if (button is not null)
            button.OnClick.AddListener(OnClick);
        else
            toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }
}
