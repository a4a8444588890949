namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// The render textures given back with <see cref="RenderTexture.ReleaseTemporary"/>, kept for the next request of the
/// same size, depth and format. One left unasked for a few frames is destroyed; one that its user destroyed instead of
/// releasing simply drops out. The free targets are the running engine's, stamped with its frame count, and those
/// still free when it quits are destroyed with it.
/// </summary>
internal static class TemporaryPool
{
    /// <summary>Frames that a free target waits for a new user before it is destroyed.</summary>
    public const int FramesKept = 15;

    private static Free Now => EngineModules.Current.Get<Free>();

    public static int FreeCount => Now.Count;

    public static RenderTexture Take(int width, int height, int depthBits, RenderTextureFormat format)
    {
        var free = Now;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var texture = free[i].Texture;
            if (texture.IsDestroyed)
            {
                free.RemoveAt(i);
                continue;
            }

            if (texture.Width != width || texture.Height != height || texture.DepthBits != depthBits
                || texture.Format != format)
                continue;
            free.RemoveAt(i);
            texture.IsTemporary = true;
            texture.FilterMode = FilterMode.Bilinear;
            texture.ResetDescription();
            return texture;
        }

        return new RenderTexture(width, height, depthBits, format) { Name = "Temporary", IsTemporary = true };
    }

    public static void Give(RenderTexture? texture)
    {
        if (texture.IsMissing || !texture!.IsTemporary)
            return;
        texture.IsTemporary = false;
        Now.Add((texture, Time.RenderedFrameCount));
    }

    /// <summary>Destroys the free targets that nobody took for <see cref="FramesKept"/> frames.</summary>
    public static void Sweep()
    {
        var now = Time.RenderedFrameCount;
        var free = Now;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var (texture, released) = free[i];
            if (!texture.IsDestroyed && now - released <= FramesKept)
                continue;
            free.RemoveAt(i);
            EngineObject.DestroyImmediate(texture);
        }
    }

    /// <summary>An engine's free targets with the frame each was given back in.</summary>
    private sealed class Free : List<(RenderTexture Texture, int Released)>
    {
        public Free()
        {
            if (EngineHost.Current is { } host)
                host.Quitting += DestroyAll;
        }

        private void DestroyAll()
        {
            foreach (var (texture, _) in this)
            {
                if (!texture.IsDestroyed)
                    EngineObject.DestroyImmediate(texture);
            }

            Clear();
        }
    }
}
