using System.Text;

namespace Corvane.Runtime.Core.Extensions;

public static class StringExtensions
{
    /// <summary>
    /// The text with control characters, quotes and backslashes escaped as in a C# literal (\0 \a \b \t \n \v \f \r
    /// \" \' \\), without quotes around it.
    /// </summary>
    public static string ToLiteral(this string input)
    {
        var literal = new StringBuilder(input.Length + 2);
        foreach (var c in input)
        {
            var escape = c switch
            {
                '\0' => '0',
                '\a' => 'a',
                '\b' => 'b',
                '\t' => 't',
                '\n' => 'n',
                '\v' => 'v',
                '\f' => 'f',
                '\r' => 'r',
                '"' => '"',
                '\'' => '\'',
                '\\' => '\\',
                _ => '\uffff',
            };
            if (escape == '\uffff')
                literal.Append(c);
            else
                literal.Append('\\').Append(escape);
        }

        return literal.ToString();
    }
}
