namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// A mesh modifier that finds a text's character i at quad i. While one on a <see cref="Text"/>'s object is active
/// and asks, the text lays out a quad for every UTF-16 unit of its shown lines, tags, spaces and line breaks too,
/// zero-size where nothing is drawn. The text reads the ask at each layout, so a modifier whose ask changes marks the
/// graphic's vertices dirty, as a mesh effect does when it is enabled or disabled.
/// </summary>
public interface ICharacterQuadModifier : IMeshModifier
{
    /// <summary>Whether the text should give a quad per character now.</summary>
    bool WantsQuadPerCharacter { get; }
}
