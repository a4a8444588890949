namespace Corvane.Runtime.UI.Effects;

/// <summary>How an effect's colour is mixed into the graphic's; the shader reads it as a number.</summary>
[Script("Corvane")]
public enum ColorModeEnum
{
    Blend = 0,
    Additive = 1,
    Screen = 2,
}
