namespace Corvane.Runtime.UI.Joystick;

/// <summary>Where a touch may take the stick. The numbers are fixed: content stores them.</summary>
[Script("Corvane")]
public enum JoystickMode
{
    /// <summary>The stick stays put; a touch must begin inside its base.</summary>
    Fixed = 0,

    /// <summary>The stick's base jumps to where the touch began.</summary>
    Dynamic = 1,

    /// <summary>Dynamic for touches that begin in a square at the lower-left corner of the screen, fixed elsewhere.</summary>
    LocalDynamic = 2,
}
