/*
 * Drives one image from two variables, each with its own listener; both are read once at binding
 * and again at each of their events. ApplySprite records the asset in spriteAsset before it asks
 * the pool, and OnSpriteLoaded shows a sprite only while its asset still equals that field.
 * Binding can run before OnCreate has fetched the image, so the apply methods reach it through
 * FindImage.
 */
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Shows the sprite that an asset variable names, loaded through the sprite pool, and the fill that a float variable
/// gives. A load that arrives after the variable has moved on is given back and not shown, so the image always ends
/// on the latest asset, whatever order the loads finish in.
/// </summary>
[Script("Corvane")]
[Requires(typeof(Image))]
public sealed class UIVariableBindImage : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindImage));

    [Stored, VariableName(UIVariableType.Asset)] private string? spriteBind;
    [Stored, VariableName(UIVariableType.Float)] private string? fillAmountBind;
    [Stored] private bool autoFitNativeSize;
    [Stored] private bool autoDisable = true;

    private Image? image;
    /// <summary>
    /// The asset last asked for, which may differ from the one on display: it is set before the
    /// load ends and stays set if the load fails.
    /// </summary>
    private AssetID spriteAsset = AssetID.Empty;
    private UIVariable? spriteVariable;
    private UIVariable? fillAmountVariable;
    private Action? spriteListener;
    private Action? fillListener;

    [Script]
    public string? SpriteBind
    {
        get => spriteBind;
        set => spriteBind = value;
    }

    [Script]
    public string? FillAmountBind
    {
        get => fillAmountBind;
        set => fillAmountBind = value;
    }

    [Script]
    public bool AutoFitNativeSize
    {
        get => autoFitNativeSize;
        set => autoFitNativeSize = value;
    }

    [Script]
    public bool AutoDisable
    {
        get => autoDisable;
        set => autoDisable = value;
    }

    private Action SpriteListener => spriteListener ??= ApplySprite;

    private Action FillListener => fillListener ??= ApplyFill;

    public override void BindVariables()
    {
        spriteVariable = BindVariable(spriteBind, spriteVariable, SpriteListener, logger);
        // Applies the present value at once, since the variable may have received it before the
        // listener was added.
        if (spriteVariable is not null)
            ApplySprite();
        fillAmountVariable = BindVariable(fillAmountBind, fillAmountVariable, FillListener, logger);
        if (fillAmountVariable is not null)
            ApplyFill();
    }

    public override void UnbindVariables()
    {
        spriteVariable = UnbindVariable(spriteVariable, SpriteListener);
        fillAmountVariable = UnbindVariable(fillAmountVariable, FillListener);
    }

    protected override void OnCreate()
    {
        // The base call binds unless the table already did, so ApplySprite may have found the
        // image by the time the next line runs.
        base.OnCreate();
        image ??= Get<Image>();
        AutoDisableImage();
    }

    private Image? FindImage()
    {
        if (image.IsMissing)
            image = Get<Image>();
        return image;
    }

    private void ApplyFill()
    {
        if (FindImage() is { } target && fillAmountVariable is not null)
            target.FillAmount = fillAmountVariable.GetFloat();
    }

    private void ApplySprite()
    {
        if (FindImage() is not { } target || spriteVariable is null)
            return;
        var asset = spriteVariable.GetAsset();
        // An event that names the same asset starts no second load; only the enabled state is
        // brought up to date.
        if (asset.Equals(spriteAsset))
        {
            AutoDisableImage();
            return;
        }

        // Must precede the load, because the callback compares against it. If the variable goes
        // from A to B while A is loading, A arrives, differs from B and is dropped; B then matches
        // and is shown.
        spriteAsset = asset;
        // With the empty asset recorded above, a load still under way no longer matches and cannot
        // bring its sprite back.
        if (asset.IsEmpty)
        {
            target.Sprite = null;
            AutoDisableImage();
            return;
        }

        SpritePool.Instance.Load(asset, sprite => OnSpriteLoaded(asset, sprite), isSync: false);
    }

    private void OnSpriteLoaded(AssetID asked, Sprite? sprite)
    {
        // The image's own record holds the sprite from here on; the load's user goes back at once.
        if (sprite is not null)
            SpritePool.Instance.Free(sprite, destroy: false);
        if (image.IsMissing)
            return;
        if (sprite is null)
            Log.Error($"Load sprite {asked} failed.", this);
        if (!asked.Equals(spriteAsset))
            return;

        SpritePool.Instance.SetImageSprite(image, sprite);
        if (autoFitNativeSize && sprite is not null)
            image!.SetNativeSize();
        AutoDisableImage();
    }

    private void AutoDisableImage()
    {
        // Without autoDisable the image's enabled state is left alone.
        if (autoDisable && FindImage() is { } target)
            target.Enabled = target.Sprite is not null;
    }
}
