namespace Corvane.Runtime.World.Animators;

/// <summary>Whether a role model is a man's or a woman's: it picks a <see cref="SwayLink"/>'s chain roots.</summary>
[Script("Corvane")]
public enum RoleType
{
    Man = 0,
    Woman = 1,
}
