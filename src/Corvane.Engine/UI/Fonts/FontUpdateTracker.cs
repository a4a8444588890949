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
/// the notice while it lays itself out, since the layout it is making already reads the new texture. The texts are
/// the running engine's and are forgotten with it; fonts outlive engines, so a rebuild goes to the texts of whichever
/// engine runs then.
/// </summary>
public static class FontUpdateTracker
{
    /// <summary>Set once the process listens to <see cref="Font.TextureRebuilt"/>, which lasts as long as it.</summary>
    private static bool listening;

    private static Clients Now => EngineModules.Current.Get<Clients>();

    /// <summary>Tracks a client under its current font; one without a font is not tracked.</summary>
    public static void Track(IFontTextureClient client)
    {
        if (client.Font is not { } font)
            return;
        Listen();
        var byFont = Now.ByFont;
        if (!byFont.TryGetValue(font, out var list))
            byFont[font] = list = [];
        if (!list.Contains(client))
            list.Add(client);
    }

    /// <summary>Stops tracking a client under any font.</summary>
    public static void Untrack(IFontTextureClient client)
    {
        var now = Now;
        foreach (var list in now.ByFont.Values)
            list.Remove(client);
        now.Suspended.Remove(client);
    }

    /// <summary>Holds back notices to the client until the scope is disposed; scopes nest.</summary>
    public static SuspendScope Suspend(IFontTextureClient client)
    {
        var now = Now;
        now.Suspended[client] = now.Suspended.GetValueOrDefault(client) + 1;
        return new SuspendScope(now, client);
    }

    /// <summary>Tells every tracked client of a font, except suspended ones, that its texture changed.</summary>
    public static void RebuildTexts(Font font)
    {
        var now = Now;
        if (!now.ByFont.TryGetValue(font, out var list))
            return;

        // A client may track or untrack others from its notice.
        var notifying = now.Notifying;
        notifying.Clear();
        notifying.AddRange(list);
        foreach (var client in notifying)
        {
            if (now.Suspended.ContainsKey(client) || !ReferenceEquals(client.Font, font))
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
    public readonly struct SuspendScope : IDisposable
    {
        private readonly Clients owner;
        private readonly IFontTextureClient client;

        internal SuspendScope(Clients owner, IFontTextureClient client)
        {
            this.owner = owner;
            this.client = client;
        }

        public void Dispose()
        {
            // The engine that the suspension began in, even if another runs now.
            var suspended = owner?.Suspended;
            if (suspended is null || !suspended.TryGetValue(client, out var count))
                return;
            if (count <= 1)
                suspended.Remove(client);
            else
                suspended[client] = count - 1;
        }
    }

    /// <summary>One engine's tracked texts.</summary>
    internal sealed class Clients
    {
        public readonly Dictionary<Font, List<IFontTextureClient>> ByFont = [];
        public readonly Dictionary<IFontTextureClient, int> Suspended = new(ReferenceEqualityComparer.Instance);
        public readonly List<IFontTextureClient> Notifying = [];
    }
}
