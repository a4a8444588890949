namespace Corvane.Runtime.Core.Extensions;

/// <summary>Pose setters from three numbers, and searches below a transform that see inactive objects too.</summary>
public static class TransformExtensions
{
    public static void SetPosition(this Transform t, float x, float y, float z) => t.Position = new Vector3(x, y, z);

    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);

    public static void SetLocalScale(this Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    /// <summary>
    /// The node at a path of direct children's names, such as "Body/Hand", each the first child of that exact name;
    /// <paramref name="t"/> itself for the empty path, and null when a name is missing.
    /// </summary>
    public static Transform? FindHard(this Transform t, string path)
    {
        if (path.Length == 0)
            return t;
        Transform? at = t;
        foreach (var segment in path.Split('/'))
        {
            at = DirectChild(at, segment);
            if (at is null)
                return null;
        }

        return at;
    }

    /// <summary>The first node, depth first from <paramref name="t"/> itself, with the name; or null.</summary>
    public static Transform? FindByName(this Transform t, string name) => Search(t, name, null, null);

    public static Transform? FindByName(this Transform t, string name1, string name2) => Search(t, name1, name2, null);

    public static Transform? FindByName(this Transform t, string name1, string name2, string name3) =>
        Search(t, name1, name2, name3);

    private static Transform? DirectChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
                return child;
        }

        return null;
    }

    private static Transform? Search(Transform t, string name1, string? name2, string? name3)
    {
        var name = t.Name;
        if (string.Equals(name, name1, StringComparison.Ordinal) || string.Equals(name, name2, StringComparison.Ordinal)
            || string.Equals(name, name3, StringComparison.Ordinal))
            return t;
        foreach (var child in t.Children)
        {
            if (Search(child, name1, name2, name3) is { } found)
                return found;
        }

        return null;
    }
}
