namespace Corvane.Engine.UI.Fonts;

/// <summary>Something drawn with a font's glyphs, such as a text graphic, laid out again when they move.</summary>
public interface IFontTextureClient
{
    /// <summary>The font it draws with now; it may change while tracked.</summary>
    Font? Font { get; }

    /// <summary>The font's texture was rebuilt: mark the layout for regeneration, but do not regenerate here.</summary>
    void FontTextureChanged();
}

/// <summary>
/// Keeps the texts that draw with each font and tells them when that font's texture is rebuilt. A client may suspend
/// the notice while it lays itself out, since the layout it is making already reads the new texture.
/// </summary>
public static class FontUpdateTracker
{
    private static readonly Dictionary<Font, List<IFontTextureClient>> clients = [];
    private static readonly Dictionary<IFontTextureClient, int> suspended = new(ReferenceEqualityComparer.Instance);
    private static readonly List<IFontTextureClient> notifying = [];
    private static bool listening;

    /// <summary>Tracks a client under its current font; one without a font is not tracked.</summary>
    public static void Track(IFontTextureClient client)
    {
        if (client.Font is not { } font)
            return;
        Listen();
        if (!clients.TryGetValue(font, out var list))
            clients[font] = list = [];
        if (!list.Contains(client))
            list.Add(client);
    }

    /// <summary>Stops tracking a client under any font.</summary>
    public static void Untrack(IFontTextureClient client)
    {
        foreach (var list in clients.Values)
            list.Remove(client);
        suspended.Remove(client);
    }

    /// <summary>Holds back notices to the client until the scope is disposed; scopes nest.</summary>
    public static SuspendScope Suspend(IFontTextureClient client)
    {
        suspended[client] = suspended.GetValueOrDefault(client) + 1;
        return new SuspendScope(client);
    }

    /// <summary>Tells every tracked client of a font, except suspended ones, that its texture changed.</summary>
    public static void RebuildTexts(Font font)
    {
        if (!clients.TryGetValue(font, out var list))
            return;

        // A client may track or untrack others from its notice.
        notifying.Clear();
        notifying.AddRange(list);
        foreach (var client in notifying)
        {
            if (suspended.ContainsKey(client) || !ReferenceEquals(client.Font, font))
                continue;
            try
            {
                client.FontTextureChanged();
            }
            catch (Exception e)
            {
                Log.Exception(e, font);
            }
        }

        notifying.Clear();
    }

    private static void Listen()
    {
        if (listening)
            return;
        listening = true;
        Font.TextureRebuilt += RebuildTexts;
    }

    /// <summary>Ends a suspension.</summary>
    public readonly struct SuspendScope(IFontTextureClient client) : IDisposable
    {
        public void Dispose()
        {
            if (!suspended.TryGetValue(client, out var count))
                return;
            if (count <= 1)
                suspended.Remove(client);
            else
                suspended[client] = count - 1;
        }
    }
}
