namespace Corvane.Engine.Animations;

/// <summary>A parameter of an animator controller, with the value that a new or reset animator gives it.</summary>
[Script]
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
    }

    [Script]
    public string Name { get; }

    [Script]
    public int NameHash { get; }

    [Script]
    public AnimatorParameterType Type { get; }

    [Script]
    public float DefaultFloat { get; set; }

    [Script]
    public int DefaultInt { get; set; }

    [Script]
    public bool DefaultBool { get; set; }
}
