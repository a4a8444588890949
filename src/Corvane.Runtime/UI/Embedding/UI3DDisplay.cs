/*
 * Turns a scene object into a picture inside a panel. The public display methods fill in defaults
 * and meet in DisplayInternal, which takes the temporary texture, ties image and camera to it,
 * parents the object and sets its pose; it needs both image and camera. From then on the camera's
 * own component handles the renderers, OnUpdate refits the orthographic size, and dragging changes
 * one angle that Turned combines with the set rotation. Disabling gives the texture back but
 * remembers the object, so enabling takes a new texture and the picture returns.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>
/// Shows a live 3D object in a panel: a display camera renders the object into a temporary texture that the raw image
/// here shows. The scripts hand over the object with a camera preset; it is parented here, turned by dragging, and
/// stays the scripts' object: clearing the display only gives its renderers back.
/// </summary>
[Script("Corvane")]
public sealed class UI3DDisplay : Component, IDragHandler
{
    /// <summary>The bounds of a texture fitted from a large image.</summary>
    public const int MaxResolutionX = 1800;

    /// <summary>
    /// Both limits come into play once a side of the image exceeds 2048; an image of 2000 by 1500
    /// keeps its size although it is past both.
    /// </summary>
    public const int MaxResolutionY = 1200;

    /// <summary>The display image.</summary>
    [Stored] private RawImage? displayImage;

    /// <summary>The display camera.</summary>
    [Stored] private Camera? displayCamera;

    /// <summary>The display layer.</summary>
    [Stored] private int displayLayer;

    /// <summary>The drag speed.</summary>
    [Stored] private float dragSpeed = 10f;

    /// <summary>The rotation for the display object.</summary>
    [Stored] private Vector3 displayRotation;

    /// <summary>The scale for the display object.</summary>
    [Stored] private Vector3 displayScale = Vector3.One;

    /// <summary>This transform will auto fit scale.</summary>
    [Stored] private Transform? fitScaleRoot;

    /// <summary>
    /// When on, FitOrthographicSize also shrinks the view by a power of the parent's scale while
    /// that scale is below standScale.
    /// </summary>
    [Stored] private bool autoFixed;
    [Stored] private float standScale = 0.1503516f;
    [Stored] private float scalePow = 2.5f;

    /// <summary>
    /// Outlives a change of object, because DisplayInternal applies it again through Turned;
    /// ResetRotation sets it back to zero.
    /// </summary>
    private float dragRotation;
    private UI3DDisplayCamera? displayCameraCtrl;
    private RenderTexture? displayTexture;
    private SceneObject? displayObject;
    private Vector3 displayPosition;
    /// <summary>
    /// The size as the last display call gave it, before scaling. The per-frame fit starts from
    /// this value, so the factors do not pile up on the camera.
    /// </summary>
    private float orthographicSize;
    private int resolutionX = 512;
    private int resolutionY = 512;
    /// <summary>
    /// Set after the first measurement, so resizing the image later leaves the texture size as it
    /// was.
    /// </summary>
    private bool resolutionSetup;

    [Script] public Transform? FitScaleRoot => fitScaleRoot;

    [Script] public Camera? DisplayCamera { get => displayCamera; set => displayCamera = value; }

    /// <summary>
    /// Zero or a negative speed switches dragging off, since OnDrag returns early on it.
    /// </summary>
    [Script] public void SetDragSpeed(int dragSpeed) => this.dragSpeed = dragSpeed;

    /// <summary>
    /// The orthographic size passed on is 0, which has no effect on a perspective view.
    /// </summary>
    [Script]
    public void DisplayPerspective(SceneObject displayObject, Vector3 position, Vector3 rotation, float fieldOfView,
        float nearClipPlane, float farClipPlane) =>
        DisplayInternal(displayObject, Vector3.Zero, position, Euler(rotation), false, 0f, fieldOfView, nearClipPlane,
            farClipPlane);

    [Script]
    public void DisplayPerspectiveSimple(SceneObject displayObject, Vector3 position, Vector3 rotation) =>
        DisplayInternal(displayObject, Vector3.Zero, position, Euler(rotation), false, 0f, 40f, 0.3f, 500f);

    [Script]
    public void DisplayPerspectiveWithOffset(SceneObject displayObject, Vector3 offset, Vector3 position,
        Vector3 rotation) =>
        DisplayInternal(displayObject, offset, position, Euler(rotation), false, 0f, 40f, 0.3f, 500f);

    [Script]
    public void DisplayOrthographic(SceneObject displayObject, Vector3 position, Vector3 rotation,
        float orthographicSize, float nearClipPlane, float farClipPlane) =>
        DisplayInternal(displayObject, Vector3.Zero, position, Euler(rotation), true, orthographicSize, 60f,
            nearClipPlane, farClipPlane);

    [Script]
    public void DisplayOrthographicSimple(SceneObject displayObject, Vector3 position, Vector3 rotation) =>
        DisplayInternal(displayObject, Vector3.Zero, position, Euler(rotation), true, 200f, 60f, 0.3f, 200f);

    /// <summary>Shows the object through a camera set up as <paramref name="lookCamera"/> is.</summary>
    [Script]
    public void Display(SceneObject displayObject, Camera lookCamera) =>
        DisplayInternal(displayObject, Vector3.Zero, lookCamera.Transform.LocalPosition,
            lookCamera.Transform.LocalRotation, lookCamera.Orthographic, lookCamera.OrthographicSize,
            lookCamera.FieldOfView, lookCamera.NearClipPlane, lookCamera.FarClipPlane);

    /// <summary>Gives the shown object's renderers back and forgets it; texture, image and camera stay.</summary>
    [Script]
    public void ClearDisplay()
    {
        if (displayCameraCtrl is { IsMissing: false } ctrl)
            ctrl.DisplayObject = null;
        // With no object held, the rotation and scale setters just store their values, and
        // enabling the component takes no texture.
        displayObject = null;
    }

    [Script]
    public void ResetRotation()
    {
        dragRotation = 0f;
        if (displayObject is { IsMissing: false } shown)
            shown.Transform.Rotation = Turned();
    }

    /// <summary>
    /// The rotation is stored even when nothing is shown, and the next display call applies it; the
    /// drag angle so far stays added.
    /// </summary>
    [Script]
    public void SetRotation(Vector3 rotation)
    {
        displayRotation = rotation;
        if (displayObject is { IsMissing: false } shown)
            shown.Transform.Rotation = Turned();
    }

    [Script]
    public void SetScale(Vector3 scale)
    {
        displayScale = scale;
        if (displayObject is { IsMissing: false } shown)
            shown.Transform.LocalScale = scale;
    }

    /// <summary>Turns the shown object about its up axis by the drag's sideways travel.</summary>
    [Script]
    public void OnDrag(PointerEventData eventData)
    {
        if (displayObject is not { IsMissing: false } shown || dragSpeed <= 0f)
            return;
        // Scaled by frame time: a move of 20 with speed 10 in a frame of 0.02 lowers the angle by
        // 4.
        dragRotation -= eventData.Delta.X * dragSpeed * Time.Delta;
        shown.Transform.Rotation = Turned();
    }

    protected override void OnCreate()
    {
        displayImage ??= Get<RawImage>();
        // A display call may come before this runs, so the image and camera are switched off only
        // when no object has been handed over yet.
        if (displayImage is not null && displayObject is null)
            displayImage.Enabled = false;
        if (displayCamera is not null && displayObject is null)
        {
            displayCamera.Enabled = false;
            displayCameraCtrl = displayCamera.GetOrAddComponent<UI3DDisplayCamera>();
        }
    }

    protected override void OnEnable()
    {
        // Nothing to show needs no texture, and a texture taken by a display call while the
        // component was disabled is kept instead of being replaced.
        if (displayObject is null || displayTexture is not null)
            return;
        displayTexture = TakeTexture();
        if (displayImage is not null)
        {
            displayImage.Texture = displayTexture;
            displayImage.Enabled = true;
        }

        if (displayCamera is not null)
        {
            displayCamera.TargetTexture = displayTexture;
            displayCamera.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (displayTexture is not null)
            ReleaseTexture();
        if (displayImage is not null)
        {
            displayImage.Texture = null;
            displayImage.Enabled = false;
        }

        if (displayCamera is not null)
        {
            displayCamera.TargetTexture = null;
            displayCamera.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        // Reached with a texture when one was taken after the last disable. Image and camera may
        // already be gone by now, hence the checks before touching them.
        if (displayTexture is not null)
        {
            ReleaseTexture();
            if (displayImage is { IsMissing: false } image)
                image.Texture = null;
            if (displayCamera is { IsMissing: false } camera)
            {
                camera.TargetTexture = null;
                camera.Enabled = false;
            }
        }

        if (displayCameraCtrl is { IsMissing: false } ctrl)
            ctrl.DisplayObject = null;
    }

    protected override void OnUpdate() => FitOrthographicSize();

    private void DisplayInternal(SceneObject shown, Vector3 offset, Vector3 position, Quaternion rotation,
        bool orthographic, float orthoSize, float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        // Both checks come before any field changes, so a failed call leaves the current display
        // as it was.
        var image = displayImage ?? throw new InvalidOperationException($"The display on {SceneObject.Name} has no image.");
        var camera = displayCamera ?? throw new InvalidOperationException($"The display on {SceneObject.Name} has no camera.");
        displayObject = shown;
        // Showing another object while a texture is held draws into the same one; a new one is
        // taken after a disable has released it.
        if (displayTexture is null)
        {
            displayTexture = TakeTexture();
            image.Texture = displayTexture;
            camera.TargetTexture = displayTexture;
        }

        // The camera sees a single layer: display layer 5 gives the mask 32. The & 31 keeps the
        // shift within the 32 bits.
        camera.CullingMask = new LayerMask(1 << (displayLayer & 31));
        camera.Enabled = true;
        camera.SceneObject.SetActive(true);
        displayCameraCtrl ??= camera.GetOrAddComponent<UI3DDisplayCamera>();
        // The setter compares this with the object it held before and gives the old one's
        // renderers back if they differ. The new renderers move to the layer at the next cull.
        displayCameraCtrl.DisplayObject = shown;
        displayCameraCtrl.DisplayLayer = displayLayer;
        image.Enabled = true;

        var t = shown.Transform;
        if (fitScaleRoot is not null)
        {
            // Back to one first, so that the lossy scale read further down holds just the scale of
            // the root's parents.
            fitScaleRoot.LocalScale = Vector3.One;
            t.SetParent(fitScaleRoot, keepWorldPose: true);
        }
        else
        {
            t.SetParent(Transform, keepWorldPose: true);
        }

        t.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;

        camera.Orthographic = orthographic;
        camera.OrthographicSize = orthoSize;
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = nearClipPlane;
        camera.FarClipPlane = farClipPlane;
        orthographicSize = orthoSize;

        t.LocalRotation = Turned();
        t.LocalScale = displayScale;
        // The local position was zeroed above, so this equals the offset; the camera below is
        // moved by the same amount.
        displayPosition = offset + t.LocalPosition;
        t.LocalPosition = displayPosition;

        camera.SceneObject.Layer = 0;
        camera.Transform.SetLocalPose(position + displayPosition, rotation);
        if (fitScaleRoot is not null)
        {
            var own = Transform.LocalScale;
            var lossy = fitScaleRoot.LossyScale;
            // Cancels the scale of the root's parents: with an own scale of 1 and parents at 0.5
            // the root gets 2, which makes 1 overall. The parents' scale must not be zero on any
            // axis, as it is the divisor.
            fitScaleRoot.LocalScale = new Vector3(own.X / lossy.X, own.Y / lossy.Y, own.Z / lossy.Z);
        }

        FitOrthographicSize();
    }

    /// <summary>The display rotation, turned about its own up by the drag angle.</summary>
    private Quaternion Turned()
    {
        // With a drag angle of zero the second factor is the identity and the result is the set
        // rotation alone.
        var r = Euler(displayRotation);
        var up = r.Rotate(Vector3.UnitY);
        return r * Quaternion.AngleAxis(dragRotation, up);
    }

    [PerFrame]
    private void FitOrthographicSize()
    {
        if (fitScaleRoot is not { IsMissing: false } root || displayCamera is not { IsMissing: false } camera)
            return;
        if (!autoFixed)
        {
            camera.OrthographicSize = orthographicSize * root.LocalScale.X;
            return;
        }

        // Without a parent the scale counts as 1. If it is a quarter of standScale and scalePow is
        // 2.5, the factor is 0.25 to the power 2.5, about 0.031. At or above standScale the camera
        // keeps the size it has.
        var p = Transform.Parent?.LossyScale.X ?? 1f;
        if (camera.Orthographic && standScale > p)
            camera.OrthographicSize = orthographicSize * root.LocalScale.X * MathF.Pow(p / standScale, scalePow);
    }

    private RenderTexture TakeTexture()
    {
        SetUpResolution();
        return RenderTexture.GetTemporary(resolutionX, resolutionY, 32, RenderTextureFormat.Rgba8);
    }

    /// <summary>The texture's size, from the image's rectangle once, fitted into the largest size when it is large.</summary>
    private void SetUpResolution()
    {
        // Without an image the size stays at 512 by 512.
        if (resolutionSetup || displayImage is not { } image)
            return;
        resolutionSetup = true;
        image.Enabled = true;
        var width = (int)MathF.Floor(image.RectTransform.Rect.Width);
        var height = (int)MathF.Floor(image.RectTransform.Rect.Height);
        if (width <= 2048 && height <= 2048)
        {
            (resolutionX, resolutionY) = (width, height);
            return;
        }

        // The larger ratio wins, so both sides fit and the proportions hold: 3600 by 1200 gives
        // ratios 2 and 1, hence 1800 by 600. One side is above 2048 here, so the ratio exceeds 1
        // and the image is always reduced.
        var f = MathF.Max(width / (float)MaxResolutionX, height / (float)MaxResolutionY);
        resolutionX = (int)MathF.Floor(width / f);
        resolutionY = (int)MathF.Floor(height / f);
    }

    private void ReleaseTexture()
    {
        RenderTexture.ReleaseTemporary(displayTexture);
        // Null is what OnEnable and DisplayInternal test to decide whether to take a new texture.
        displayTexture = null;
    }

    private static Quaternion Euler(Vector3 degrees) => Quaternion.FromEuler(degrees);
}
