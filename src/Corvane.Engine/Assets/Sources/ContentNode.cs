using System.Globalization;
using System.Text;

namespace Corvane.Engine.Assets.Sources;

/// <summary>What a value in a content file is.</summary>
public enum ContentNodeKind : byte
{
    Null,
    False,
    True,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// One value of a parsed content file, with where it stands: its line and column, and its path from the root, so that
/// every error can name its place. Object members keep the order of the file.
/// </summary>
public sealed class ContentNode
{
    private static readonly List<ContentNode> noItems = [];
    private static readonly List<KeyValuePair<string, ContentNode>> noMembers = [];

    private readonly string? text;
    private List<ContentNode>? items;
    private List<KeyValuePair<string, ContentNode>>? members;

    internal ContentNode(ContentNodeKind kind, string? text, int line, int column)
    {
        Kind = kind;
        this.text = text;
        Line = line;
        Column = column;
    }

    public ContentNodeKind Kind { get; }

    /// <summary>Counted from 1.</summary>
    public int Line { get; }

    /// <summary>Counted from 1, in bytes of the line.</summary>
    public int Column { get; }

    /// <summary>The array or object that holds this value; null for the root.</summary>
    public ContentNode? Parent { get; private set; }

    /// <summary>The member name that this value stands under, or null in an array or at the root.</summary>
    public string? Key { get; private set; }

    /// <summary>The place in its array, or -1.</summary>
    public int Index { get; private set; } = -1;

    public bool IsNull => Kind == ContentNodeKind.Null;

    public bool IsObject => Kind == ContentNodeKind.Object;

    public bool IsArray => Kind == ContentNodeKind.Array;

    /// <summary>The text of a string, or the literal of a number as written.</summary>
    public string Text => text ?? "";

    /// <summary>The items of an array; empty for anything else.</summary>
    public IReadOnlyList<ContentNode> Items => items ?? noItems;

    /// <summary>The members of an object, in file order; empty for anything else.</summary>
    public IReadOnlyList<KeyValuePair<string, ContentNode>> Members => members ?? noMembers;

    public int Count => Kind == ContentNodeKind.Array ? Items.Count : Members.Count;

    public ContentNode this[int index] => Items[index];

    /// <summary>The path from the root, such as <c>$.objects[0].components[2].fields.speed</c>.</summary>
    public string Path
    {
        get
        {
            var builder = new StringBuilder();
            AppendPath(builder);
            return builder.ToString();
        }
    }

    /// <summary>A word for the kind of value, for messages: "a number", "an object".</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Null => "null",
        ContentNodeKind.False or ContentNodeKind.True => "a boolean",
        ContentNodeKind.Number => "a number",
        ContentNodeKind.String => "a string",
        ContentNodeKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>The member of an object by name, or null when it has none.</summary>
    public ContentNode? Member(string name)
    {
        if (members is null)
            return null;
        foreach (var (key, value) in members)
        {
            if (key == name)
                return value;
        }

        return null;
    }

    public bool TryGetDouble(out double value)
    {
        value = 0;
        return Kind == ContentNodeKind.Number
               && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public override string ToString() => Kind switch
    {
        ContentNodeKind.String => $"\"{text}\"",
        ContentNodeKind.Number => Text,
        ContentNodeKind.Array => $"[{Count}]",
        ContentNodeKind.Object => $"{{{Count}}}",
        _ => Describe(),
    };

    internal void AddItem(ContentNode item)
    {
        item.Parent = this;
        item.Index = (items ??= []).Count;
        items.Add(item);
    }

    internal void AddMember(string key, ContentNode value)
    {
        value.Parent = this;
        value.Key = key;
        (members ??= []).Add(new KeyValuePair<string, ContentNode>(key, value));
    }

    private void AppendPath(StringBuilder builder)
    {
        if (Parent is null)
        {
            builder.Append('$');
            return;
        }

        Parent.AppendPath(builder);
        if (Key is not null)
            builder.Append('.').Append(Key);
        else
            builder.Append('[').Append(Index.ToString(CultureInfo.InvariantCulture)).Append(']');
    }
}
