namespace Corvane.Engine.Scenes;

/// <summary>
/// Counts the changes to the shape of the scene: an engine object destroyed, a component put on an object (a
/// transform replaced among them), a parent changed, a list of children changed, a canvas's render mode set or the
/// canvas above a canvas changed. Code that checks a chain of links once, such as the road from a UI element to the
/// target that it follows, keeps its answer while the count stays where it was, and checks again once it has moved.
/// A pose, an enabled flag or an active object is no part of the shape.
/// </summary>
public static class SceneShape
{
    /// <summary>The count of changes; it only grows.</summary>
    public static long Version { get; private set; }

    internal static void Changed() => Version++;
}
