namespace Corvane.Engine.UI.Controls;

/// <summary>
/// What an input field is for; each kind but <see cref="Custom"/> sets the line type, the input type and the check
/// of typed characters to suit it. The numbers are stored in content.
/// </summary>
[Script]
public enum ContentType
{
    Standard = 0,
    Autocorrected = 1,
    IntegerNumber = 2,
    DecimalNumber = 3,

    /// <summary>Latin letters and digits.</summary>
    Alphanumeric = 4,

    /// <summary>Letters, with single spaces and apostrophes between words, each word capitalised.</summary>
    Name = 5,
    EmailAddress = 6,
    Password = 7,

    /// <summary>Digits only, masked.</summary>
    Pin = 8,

    /// <summary>Line type, input type and character check as set one by one.</summary>
    Custom = 9,
}

/// <summary>Whether an input field holds one line or several, and what Enter does. The numbers are stored in content.</summary>
[Script]
public enum LineType
{
    /// <summary>One line; Enter submits, and line feeds in pasted or assigned text are left out.</summary>
    SingleLine = 0,

    /// <summary>Lines wrap; Enter submits.</summary>
    MultiLineSubmit = 1,

    /// <summary>Lines wrap, and Enter starts a new one.</summary>
    MultiLineNewline = 2,
}

/// <summary>How typed text is treated. The numbers are stored in content.</summary>
[Script]
public enum InputType
{
    Standard = 0,
    AutoCorrect = 1,

    /// <summary>Shown as a row of the mask character, and never copied or cut.</summary>
    Password = 2,
}

/// <summary>Which characters an input field takes as they are typed or pasted. The numbers are stored in content.</summary>
[Script]
public enum CharacterValidation
{
    None = 0,

    /// <summary>Digits, with a minus sign at the start.</summary>
    Integer = 1,

    /// <summary>Digits, a minus sign at the start, and one decimal point.</summary>
    Decimal = 2,
    Alphanumeric = 3,
    Name = 4,
    EmailAddress = 5,

    /// <summary>Digits only.</summary>
    Digit = 6,
}
