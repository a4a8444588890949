using Corvane.Engine.UI.Fonts;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.UI.Fonts;

/// <summary>
/// Collects the fonts whose glyph texture was rebuilt and, once the rebuilds have calmed down for a second of game
/// time, has every text drawn with them laid out again. Off until the scripts switch on both collecting and
/// regenerating; the root object steps it each frame and empties it at a restart. Main thread only.
/// </summary>
[Script("Corvane", AllMembers = true)]
public sealed class FontTextureReBuild : Singleton<FontTextureReBuild>
{
    /// <summary>How long the rebuilds must stay quiet before the texts are regenerated, in seconds of game time.</summary>
    private const float SettleTime = 1f;

    /// <summary>The toolkit's call that marks every text of one font for a new layout.</summary>
    private readonly Action<Font> fontRebuildRoutine = FontUpdateTracker.RebuildTexts;

    private readonly HashSet<Font> dirtyFontSet = [];
    private bool isOpen;
    private bool isCanRefresh;
    private float nextRefreshTime;

    /// <summary>
    /// Listens, for the rest of the process, for the notice that a font texture was rebuilt: fonts outlive engines, so
    /// the notice goes to the running engine's manager, when it has one.
    /// </summary>
    static FontTextureReBuild() =>
        Font.TextureRebuilt += static font => EngineModules.Current.Find<FontTextureReBuild>()?.OnFontTextureRebuilt(font);

    /// <summary>A manager of its own; the engine's is <see cref="Singleton{T}.Instance"/>.</summary>
    public FontTextureReBuild()
    {
    }

    /// <summary>Switches collecting rebuilt fonts on or off.</summary>
    public void SetIsOpen(bool open) => isOpen = open;

    /// <summary>Allows or holds back the regeneration of what was collected.</summary>
    public void SetCanRefresh(bool canRefresh) => isCanRefresh = canRefresh;

    /// <summary>Regenerates the texts of the collected fonts once the last rebuild is a second old.</summary>
    public void Update()
    {
        if (!isOpen || !isCanRefresh || dirtyFontSet.Count == 0)
            return;
        if (Time.Now < nextRefreshTime)
            return;
        try
        {
            foreach (var font in dirtyFontSet)
                fontRebuildRoutine(font);
        }
        catch (Exception)
        {
            // A failed regeneration is dropped with the rest of the set; the next rebuild collects the font again.
        }
        finally
        {
            dirtyFontSet.Clear();
        }
    }

    /// <summary>Forgets the collected fonts at a restart; the switches stay as they are.</summary>
    public void OnGameStop() => dirtyFontSet.Clear();

    private void OnFontTextureRebuilt(Font font)
    {
        if (!isOpen || font.IsMissing)
            return;
        dirtyFontSet.Add(font);
        nextRefreshTime = Time.Now + SettleTime;
    }
}
