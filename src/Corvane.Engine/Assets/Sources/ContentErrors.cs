namespace Corvane.Engine.Assets.Sources;

/// <summary>Collects the faults of one content file, so that a single pass reports all of them.</summary>
public sealed class ContentErrors(string file)
{
    private readonly List<ContentError> errors = [];

    public string File { get; } = file;

    public int Count => errors.Count;

    public IReadOnlyList<ContentError> All => errors;

    public void Add(ContentNode at, string message) => errors.Add(new ContentError(File, at.Line, at.Column, at.Path, message));

    public void Add(int line, int column, string path, string message) =>
        errors.Add(new ContentError(File, line, column, path, message));

    /// <summary>Writes each fault to the console as an error.</summary>
    /// <summary>
    /// Checks that <paramref name="node"/> is an object holding no members but <paramref name="members"/>: a node that
    /// is not an object is an error and gives false; each unknown member is an error of its own, and the node is
    /// still read.
    /// </summary>
    public bool ExpectObject(ContentNode node, string what, params ReadOnlySpan<string> members)
    {
        if (!node.IsObject)
        {
            Add(node, $"{what} is an object, found {node.Describe()}");
            return false;
        }

        foreach (var (key, value) in node.Members)
        {
            if (!members.Contains(key))
                Add(value, $"{what} has no member \"{key}\"");
        }

        return true;
    }

    public void Log()
    {
        foreach (var error in errors)
            Diagnostics.Log.Error(error.ToString());
    }
}
