/*
 * Keeps a raw image on the texture of one asset variable. Binding and variable events only set
 * isDirty; OnUpdate then calls Refresh, which gives back the held texture, records the new asset
 * and starts the load. OnTextureLoaded compares its asset with textureAsset to decide between
 * showing the texture and returning it to the pool.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Shows the texture that an asset variable names, loaded through the texture pool at the first frame after the
/// variable's news. The bind holds one texture, the one on display; a load that arrives after the variable has moved
/// on is given straight back.
/// </summary>
[Script("Corvane")]
[Requires(typeof(RawImage))]
public sealed class UIVariableBindRawImage : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindRawImage));

    [Stored, VariableName(UIVariableType.Asset)] private string? textureBind;
    [Stored] private bool autoFitNativeSize;
    [Stored] private bool isSync;
    [Stored] private bool isRealtimeUnload;

    private RawImage? rawImage;
    private Texture? texture;
    /// <summary>
    /// The asset last asked for, set before its load ends; texture stays null until a load for it
    /// arrives.
    /// </summary>
    private AssetID textureAsset = AssetID.Empty;
    private UIVariable? textureVariable;
    private bool isDirty;
    private Action? listener;

    [Script]
    public string? TextureBind
    {
        get => textureBind;
        set => textureBind = value;
    }

    [Script]
    public bool IsSync
    {
        get => isSync;
        set => isSync = value;
    }

    [Script]
    public bool IsRealtimeUnload
    {
        get => isRealtimeUnload;
        set => isRealtimeUnload = value;
    }

    [Script]
    public bool AutoFitNativeSize
    {
        get => autoFitNativeSize;
        set => autoFitNativeSize = value;
    }

    private Action Listener => listener ??= MarkDirty;

    public override void BindVariables()
    {
        textureVariable = BindVariable(textureBind, textureVariable, Listener, logger);
        // Marks the bind dirty so that a value the variable already had is picked up without
        // waiting for an event.
        isDirty = true;
    }

    public override void UnbindVariables()
    {
        textureVariable = UnbindVariable(textureVariable, Listener);
        ReleaseTexture();
    }

    protected override void OnCreate()
    {
        // Binding inside the base call only sets the flag, so no load starts before the raw image
        // is fetched below.
        base.OnCreate();
        rawImage = Get<RawImage>();
        // Stays disabled until a load for the current asset completes.
        if (rawImage is not null)
            rawImage.Enabled = false;
    }

    protected override void OnUpdate()
    {
        // Several events between two updates cost one refresh: if the variable goes A, B, C in
        // that time, only C is read and loaded.
        if (isDirty && textureVariable is not null)
            Refresh(textureVariable);
    }

    /// <summary>Shows the texture that the variable now names, once a change marked it dirty.</summary>
    private void Refresh(UIVariable variable)
    {
        isDirty = false;
        var asset = variable.GetAsset();
        if (asset.Equals(textureAsset))
            return;

        ReleaseTexture();
        // Recorded before the load so that the callback can tell a current result from an outdated
        // one, even if it is called within Load.
        textureAsset = asset;
        if (asset.IsEmpty)
        {
            if (!rawImage.IsMissing)
                rawImage!.Texture = null;
            return;
        }

        TexturePool.Instance.Load(asset, loaded => OnTextureLoaded(asset, loaded), isSync);
    }

    private void MarkDirty() => isDirty = true;

    private void OnTextureLoaded(AssetID asked, Texture? loaded)
    {
        // The load can outlast the raw image; its texture then goes back to the pool, as nothing
        // is left to show it.
        if (rawImage.IsMissing)
        {
            Free(loaded);
            return;
        }

        // Logged before the check below, so a failure is reported even when the variable has since
        // moved on.
        if (loaded is null)
            Log.Error($"Load texture {asked} failed.", this);
        if (!asked.Equals(textureAsset))
        {
            Free(loaded);
            return;
        }

        // Held from here on, until the next change of asset or the unbinding releases it.
        texture = loaded;
        rawImage!.Texture = loaded;
        rawImage.Enabled = true;
        if (autoFitNativeSize)
            rawImage.SetNativeSize();
    }

    private void ReleaseTexture()
    {
        Free(texture);
        texture = null;
    }

    private void Free(Texture? held)
    {
        // Accepts null, so callers need not check for a failed load or for nothing being held.
        if (held is not null)
            TexturePool.Instance.Free(held, isRealtimeUnload);
    }
}
