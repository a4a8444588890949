namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>The parts of a role model that skin changes swap and dye.</summary>
[Script("Corvane")]
public enum SkinType
{
    Body = 0,
    Face = 1,
    Hair = 2,
    Attire = 3,
}
