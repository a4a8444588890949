using System.Text;
using System.Text.Json;
using Corvane.Engine.Assets.Content;

namespace Corvane.Packer;

/// <summary>
/// Reads a JSON content file once: reports where its syntax breaks, and gathers its references to other assets, the
/// objects with an "asset" member, so that the packer can find dangling ones and the bundles that one needs.
/// Comments and trailing commas are allowed, as the content reader allows them.
/// </summary>
internal static class ContentScan
{
    private const string ReferenceMember = "asset";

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

                Visit(ref reader, frames, found, line, column);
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

    private static void Visit(ref Utf8JsonReader reader, List<Frame> frames, List<ContentReference> found,
        int line, int column)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName:
                frames[^1].Property = reader.GetString() ?? "";
                return;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                StepArray(frames);
                frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray));
                return;
            case JsonTokenType.EndObject or JsonTokenType.EndArray:
                frames.RemoveAt(frames.Count - 1);
                return;
            case JsonTokenType.String when frames is [.., { IsArray: false, Property: ReferenceMember }]:
                var owner = frames[^1];
                owner.Property = null;
                found.Add(new ContentReference(reader.GetString() ?? "", line, column, PathOf(frames)));
                owner.Property = ReferenceMember;
                return;
            default:
                StepArray(frames);
                return;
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
