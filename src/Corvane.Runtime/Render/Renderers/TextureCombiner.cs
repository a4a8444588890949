using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Renderers;

/// <summary>
/// Packs textures into one atlas, and finds an atlas again by the set of its texture names while something else keeps
/// it alive: the cache holds atlases weakly and never keeps one by itself.
/// </summary>
public sealed class TextureCombiner : Singleton<TextureCombiner>
{
    /// <summary>The largest side of an atlas, in pixels.</summary>
    private const int MaximumAtlasSize = 4096;

    private readonly Dictionary<List<string>, AtlasCache> cache = new(new NameListComparer());

    /// <summary>Scratch list of sorted names for lookups.</summary>
    private readonly List<string> key = [];

    /// <summary>
    /// Packs <paramref name="textures"/> into an atlas, or reuses the living one of the same names; gives each
    /// texture's rectangle in 0-1 atlas coordinates in the order given, whatever order the atlas was packed in. No
    /// textures: no atlas and no rectangles.
    /// </summary>
    public void Combine(IReadOnlyList<Texture2D> textures, out Texture2D? atlas, out Rect[] rects)
    {
        atlas = null;
        rects = [];
        if (textures.Count == 0)
            return;

        foreach (var texture in textures)
            key.Add(texture.Name);
        key.Sort(StringComparer.Ordinal);
        try
        {
            if (cache.TryGetValue(key, out var cached))
            {
                if (cached.Atlas.TryGetTarget(out var alive) && !alive.IsMissing)
                {
                    atlas = alive;
                    rects = cached.InOrderOf(textures);
                    return;
                }

                cache.Remove(key);
            }

            var first = textures[0];
            atlas = new Texture2D(1, 1, first.Format, first.MipChain)
            {
                Name = "Combined Atlas",
                HideFlags = HideFlags.DontSave,
            };
            rects = atlas.PackTextures([.. textures], 0, MaximumAtlasSize, makeNoLongerReadable: true);
            var names = new string[textures.Count];
            for (var i = 0; i < names.Length; i++)
                names[i] = textures[i].Name;
            cache.Add([.. key], new AtlasCache(new WeakReference<Texture2D>(atlas), rects, names));
        }
        finally
        {
            key.Clear();
        }
    }

    /// <summary>An atlas, held weakly, and the rectangles of the textures it was packed from, in their order then.</summary>
    public readonly struct AtlasCache
    {
        public AtlasCache(WeakReference<Texture2D> atlas, Rect[] atlasRects, string[] names)
        {
            Atlas = atlas;
            AtlasRects = atlasRects;
            Names = names;
        }

        public WeakReference<Texture2D> Atlas { get; }

        public Rect[] AtlasRects { get; }

        /// <summary>The names of the textures packed, in the order of <see cref="AtlasRects"/>.</summary>
        public string[] Names { get; }

        /// <summary>The rectangles for textures of the same names given in another order: equal names in turn.</summary>
        public Rect[] InOrderOf(IReadOnlyList<Texture2D> textures)
        {
            var taken = new bool[Names.Length];
            var result = new Rect[textures.Count];
            for (var i = 0; i < textures.Count; i++)
            {
                var at = Array.FindIndex(Names, 0, n => n == textures[i].Name);
                while (at >= 0 && taken[at])
                    at = Array.FindIndex(Names, at + 1, n => n == textures[i].Name);
                taken[at] = true;
                result[i] = AtlasRects[at];
            }

            return result;
        }
    }

    /// <summary>Sorted name lists compared element by element.</summary>
    private sealed class NameListComparer : IEqualityComparer<List<string>>
    {
        public bool Equals(List<string>? x, List<string>? y) =>
            x is not null && y is not null && x.SequenceEqual(y, StringComparer.Ordinal);

        public int GetHashCode(List<string> names)
        {
            var hash = new HashCode();
            foreach (var name in names)
                hash.Add(name, StringComparer.Ordinal);
            return hash.ToHashCode();
        }
    }
}
