using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Packer;

/// <summary>
/// Reads a JSON content file once: reports where its syntax breaks, and gathers its references to other assets, the
/// objects with an "asset" member, so that the packer can find dangling ones and the bundles that one needs, and the
/// shaders it names by a "shader" member.
/// Comments and trailing commas are allowed, as the content reader allows them.
/// </summary>
internal static class ContentScan
{
    private const string ReferenceMember = "asset";
    private const string ShaderMember = "shader";

    private static readonly JsonReaderOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Scans <paramref name="json"/>; false, with one error added, when it is not one JSON object.</summary>
    public static bool Scan(string file, ReadOnlySpan<byte> json, List<PackError> errors, List<ContentReference> found)
    {
        var lines = new LineTable(json);
        var frames = new List<Frame>();
        var reader = new Utf8JsonReader(json, options);
        try
        {
            while (reader.Read())
            {
                var (line, column) = lines.Locate((int)reader.TokenStartIndex);
                if (frames.Count == 0 && reader.TokenType != JsonTokenType.StartObject)
                {
                    errors.Add(new PackError(file, line, column, "$", "content must hold one JSON object"));
                    return false;
                }

                if (!Visit(ref reader, frames, found, line, column))
                {
                    errors.Add(new PackError(file, line, column, PathOf(frames),
                        "malformed JSON: a text that is not valid UTF-8"));
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            var where = lines.Locate((int)Math.Min(reader.BytesConsumed, json.Length));
            var line = e.LineNumber is { } l ? (int)l + 1 : where.Line;
            var column = e.BytePositionInLine is { } c ? (int)c + 1 : where.Column;
            errors.Add(new PackError(file, line, column, PathOf(frames), $"malformed JSON: {ContentParser.CauseOf(e)}"));
            return false;
        }

        if (json.Length == 0 || frames.Count != 0)
        {
            errors.Add(PackError.OfFile(file, "malformed JSON: the file ends inside its object"));
            return false;
        }

        return true;
    }

    /// <summary>Takes in one token; false for a text that is not valid UTF-8.</summary>
    private static bool Visit(ref Utf8JsonReader reader, List<Frame> frames, List<ContentReference> found,
        int line, int column)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName:
                frames[^1].Property = TextOf(ref reader);
                return frames[^1].Property is not null;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                StepArray(frames);
                frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray));
                return true;
            case JsonTokenType.EndObject or JsonTokenType.EndArray:
                frames.RemoveAt(frames.Count - 1);
                return true;
            case JsonTokenType.String when frames is [.., { IsArray: false, Property: ReferenceMember or ShaderMember }]:
                if (TextOf(ref reader) is not { } reference)
                    return false;
                var owner = frames[^1];
                var member = owner.Property;
                owner.Property = null;
                found.Add(new ContentReference(reference, line, column, PathOf(frames), member == ShaderMember));
                owner.Property = member;
                return true;
            case JsonTokenType.String:
                StepArray(frames);
                return TextOf(ref reader) is not null;
            default:
                StepArray(frames);
                return true;
        }
    }

    /// <summary>
    /// The text of a string or a key; null when its bytes are not valid UTF-8, which the reader passes over and only
    /// the conversion to a string finds.
    /// </summary>
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !Utf8.IsValid(reader.ValueSpan))
            return null;
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void StepArray(List<Frame> frames)
    {
        if (frames.Count > 0 && frames[^1].IsArray)
            frames[^1].Index++;
    }

    /// <summary>The JSON path of where the reader stands, such as <c>$.objects[2].fields.icon</c>.</summary>
    private static string PathOf(List<Frame> frames)
    {
        var path = new StringBuilder("$");
        foreach (var frame in frames)
        {
            if (frame.IsArray && frame.Index >= 0)
                path.Append('[').Append(frame.Index).Append(']');
            else if (!frame.IsArray && frame.Property is { } property)
                path.Append('.').Append(property);
        }

        return path.ToString();
    }

    private sealed class Frame(bool isArray)
    {
        public bool IsArray { get; } = isArray;

        /// <summary>In an array, the index of the value being read; -1 before the first.</summary>
        public int Index { get; set; } = -1;

        /// <summary>In an object, the member being read.</summary>
        public string? Property { get; set; }
    }
}
