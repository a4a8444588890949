/*
 * Turns the bytes of a content file into a tree of ContentNode values. Parse checks the encoding,
 * steps over a byte order mark and passes one Utf8JsonReader to ReadValue, which calls itself for
 * nested values and leaves the reader on the last token of the value it read. A syntax error
 * arrives as a JsonException and ends in a null result, while a repeated member is reported and
 * reading goes on.
 */
using System.Text;
using System.Text.Json;

namespace Corvane.Engine.Assets.Sources;

/// <summary>
/// Parses a content file into <see cref="ContentNode"/>s that remember their line and column. People write these
/// files, so comments and trailing commas are allowed. A syntax error ends the parse: what follows it cannot be read
/// reliably.
/// </summary>
public static class ContentParser
{
    /// <summary>
    /// Skipped comments never reach ReadValue as tokens. MaxDepth also bounds its recursion: deeper
    /// nesting makes the reader throw a JsonException, which Parse reports.
    /// </summary>
    private static readonly JsonReaderOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The root value, or null with the syntax error added to <paramref name="errors"/>.</summary>
    public static ContentNode? Parse(ReadOnlySpan<byte> json, ContentErrors errors)
    {
        var lines = new LineTable(json);
        // Checked first because GetString throws InvalidOperationException on bytes that are not
        // UTF-8, and the catch below takes only JsonException.
        if (FirstInvalidByte(json) is { } bad)
        {
            var (badLine, badColumn) = lines.Locate(bad);
            errors.Add(badLine, badColumn, "", "the file is not UTF-8 text");
            return null;
        }

        var reader = new Utf8JsonReader(SkipByteOrderMark(json, out var skipped), options);
        try
        {
            if (!reader.Read())
            {
                errors.Add(1, 1, "$", "the file is empty");
                return null;
            }

            var root = ReadValue(ref reader, lines, skipped, errors);
            // One more Read makes the reader look past the root; without it, trailing text would
            // go unnoticed.
            if (reader.Read())
            {
                var (line, column) = lines.Locate(skipped + (int)reader.TokenStartIndex);
                errors.Add(line, column, "$", "more follows the end of the root value");
                return null;
            }

            // The root can come back with errors added, as a repeated member does not stop the
            // parse.
            return root;
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var column = (int)(e.BytePositionInLine ?? 0) + 1;
            errors.Add(line, column, "", $"malformed JSON: {CauseOf(e)}");
            return null;
        }
    }

    private static ContentNode? ReadValue(ref Utf8JsonReader reader, LineTable lines, int skipped, ContentErrors errors)
    {
        // Taken before the reader moves on to any child. With a byte order mark before {"a":1},
        // the key is at reader offset 1 and file offset 4, so column 5.
        var (line, column) = lines.Locate(skipped + (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = new ContentNode(ContentNodeKind.Object, null, line, column);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (keyLine, keyColumn) = lines.Locate(skipped + (int)reader.TokenStartIndex);
                    var key = reader.GetString()!;
                    reader.Read();
                    // Read in full even when the key is a repeat, so that the reader gets past it;
                    // the first value is kept.
                    var value = ReadValue(ref reader, lines, skipped, errors)!;
                    if (obj.Member(key) is not null)
                        errors.Add(keyLine, keyColumn, $"{obj.Path}.{key}", $"the member \"{key}\" is given twice");
                    else
                        obj.AddMember(key, value);
                }

                return obj;
            case JsonTokenType.StartArray:
                var array = new ContentNode(ContentNodeKind.Array, null, line, column);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    array.AddItem(ReadValue(ref reader, lines, skipped, errors)!);
                return array;
            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, reader.GetString(), line, column);
            case JsonTokenType.Number:
                // The literal stays text, so a long id keeps digits that a double would round
                // away.
                var literal = reader.HasValueSequence
                    ? Encoding.UTF8.GetString(reader.ValueSequence)
                    : Encoding.UTF8.GetString(reader.ValueSpan);
                return new ContentNode(ContentNodeKind.Number, literal, line, column);
            case JsonTokenType.True:
                return new ContentNode(ContentNodeKind.True, null, line, column);
            case JsonTokenType.False:
                return new ContentNode(ContentNodeKind.False, null, line, column);
            default:
                return new ContentNode(ContentNodeKind.Null, null, line, column);
        }
    }

    private static int? FirstInvalidByte(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text))
            return null;
        var offset = 0;
        while (offset < text.Length)
        {
            // For the bytes 41 C3 28, the first decodes with length 1 and the next fails, giving
            // 1. A sequence cut off by the end of the text fails too.
            if (Rune.DecodeFromUtf8(text[offset..], out _, out var length) != System.Buffers.OperationStatus.Done)
                return offset;
            offset += length;
        }

        return null;
    }

    private static ReadOnlySpan<byte> SkipByteOrderMark(ReadOnlySpan<byte> json, out int skipped)
    {
        // Utf8JsonReader rejects a byte order mark, which takes three bytes in UTF-8.
        skipped = json.StartsWith("\uFEFF"u8) ? 3 : 0;
        return json[skipped..];
    }

    /// <summary>A JSON reader's message without its own position, which an error with a place gives already.</summary>
    public static string CauseOf(JsonException error)
    {
        var message = error.Message;
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at < 0 ? message : message[..at]).TrimEnd(' ', '.');
    }
}
