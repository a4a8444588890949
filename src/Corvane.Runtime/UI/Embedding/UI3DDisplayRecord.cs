using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>
/// What the display changed on one renderer's object, kept beside it: its layer, whether it was enabled, and the mip
/// bias of its main texture, which the display sharpens. A texture that several displayed renderers share keeps its
/// first bias, and gets it back when the last of their records ends. The textures held are the running engine's
/// records' and get their biases back when it quits, since textures outlive engines and a record that never woke
/// does not end with its engine.
/// </summary>
[Script("Corvane")]
public sealed class UI3DDisplayRecord : Component
{
    /// <summary>The mip bias that the display gives the textures it shows.</summary>
    private const float SharpBias = -5f;

    private static Sharpened Held => EngineModules.Current.Get<Sharpened>();

    private int layer;
    private bool visible;
    private Renderer? attachRenderer;
    private UI3DDisplayCamera? displayCamera;
    private Texture? texture;
    private float oldMipMapBias;

    [Script]
    public void Initialize(Renderer renderer, UI3DDisplayCamera camera)
    {
        attachRenderer = renderer;
        displayCamera = camera;
        layer = renderer.SceneObject.Layer;
        visible = renderer.Enabled;
        texture = renderer.SharedMaterial?.MainTexture;
        if (texture is null)
            return;
        var sharpened = Held;
        if (sharpened.TryGetValue(texture, out var held))
        {
            sharpened[texture] = (held.Bias, held.Holders + 1);
            oldMipMapBias = held.Bias;
            return;
        }

        oldMipMapBias = texture.MipMapBias;
        sharpened[texture] = (oldMipMapBias, 1);
        texture.MipMapBias = SharpBias;
    }

    /// <summary>
    /// Puts back what the display changed, once. A renderer that is gone restores nothing of its own, but still lets
    /// go of its texture, which other renderers may share and which gets its bias back with the last of them.
    /// </summary>
    [Script]
    public void ManualDestroy()
    {
        ReleaseTexture();
        if (attachRenderer is not { IsMissing: false } renderer)
            return;
        renderer.Enabled = visible;
        SceneObject.Layer = layer;
        attachRenderer = null;
    }

    /// <summary>Whether <paramref name="parent"/> is <paramref name="obj"/> or one of its ancestors.</summary>
    [Script]
    public static bool IsParentOf(Transform obj, Transform parent)
    {
        for (var t = obj; t is not null; t = t.Parent)
        {
            if (t == parent)
                return true;
        }

        return false;
    }

    private void ReleaseTexture()
    {
        if (texture is null)
            return;
        var sharpened = Held;
        if (sharpened.TryGetValue(texture, out var held))
        {
            if (held.Holders > 1)
            {
                sharpened[texture] = (held.Bias, held.Holders - 1);
            }
            else
            {
                sharpened.Remove(texture);
                if (!texture.IsMissing)
                    texture.MipMapBias = held.Bias;
            }
        }

        texture = null;
    }

    // Leaving the display camera's hierarchy ends the record.
    protected override void OnParentChanged()
    {
        if (displayCamera is { IsMissing: false } camera && IsParentOf(Transform, camera.Transform))
            return;
        Destroy(this);
    }

    protected override void OnDestroy() => ManualDestroy();

    /// <summary>The textures an engine's records sharpened, with the bias each had before and its holder count.</summary>
    private sealed class Sharpened : Dictionary<Texture, (float Bias, int Holders)>
    {
        public Sharpened()
        {
            if (EngineHost.Current is { } host)
                host.Quitting += RestoreAll;
        }

        private void RestoreAll()
        {
            foreach (var (texture, held) in this)
            {
                if (!texture.IsMissing)
                    texture.MipMapBias = held.Bias;
            }

            Clear();
        }
    }
}
