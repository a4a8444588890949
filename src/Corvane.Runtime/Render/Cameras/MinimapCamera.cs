using System.Globalization;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Cameras;

/// <summary>
/// The authoring view of a map's minimap: an orthographic camera above the map that fixes, when it is created, how
/// world positions map onto the minimap picture and back. It never renders at run time; it switches its camera off
/// and holds the picture for the scripts, which place icons on the minimap and turn taps on it into world targets.
/// </summary>
/// <remarks>
/// Minimap coordinates are centred: (0, 0) is the centre of the covered square, which spans -0.5 to 0.5 on both axes
/// before x is multiplied by the picture's height over its width.
/// </remarks>
[Script("Corvane")]
[Requires(typeof(Camera))]
public sealed class MinimapCamera : Component
{
    /// <summary>The map texture.</summary>
    [Stored] private Texture? mapTexture;

    /// <summary>Width of the minimap picture, in pixels.</summary>
    [Stored] private int mapTextureWidth = 512;

    /// <summary>Height of the minimap picture, in pixels.</summary>
    [Stored] private int mapTextureHeight = 512;

    /// <summary>The camera's turn about the world's vertical axis, in degrees; 0 takes it from the object.</summary>
    [Stored] private float snapEulerAnglesY;

    private Camera? mapCamera;

    /// <summary>World x and z of the covered square's corner with the smallest coordinates.</summary>
    private Vector2 cameraOrigin;

    /// <summary>Half the side of the covered square, in world units.</summary>
    private float cameraOrthSize;

    /// <summary>The picture's height over its width.</summary>
    private float cameraOrthRadio;

    /// <summary>The live minimap camera, or none.</summary>
    [Script]
    public static MinimapCamera? Instance => Live.Instance is { IsDestroyed: false } live ? live : null;

    [Script] public Texture? MapTexture { get => mapTexture; set => mapTexture = value; }

    [Script] public int MapTextureWidth => mapTextureWidth;

    [Script] public int MapTextureHeight => mapTextureHeight;

    /// <summary>The turn about the vertical axis that the conversions use, in degrees.</summary>
    public float SnapEulerAnglesY => snapEulerAnglesY;

    private static Shared Live => EngineModules.Current.Get<Shared>();

    /// <summary>A world position as minimap coordinates; its height is not carried.</summary>
    [Script]
    public Vector2 TransformWorldToUV(Vector3 pos)
    {
        var side = 2f * cameraOrthSize;
        var centred = new Vector3((pos.X - cameraOrigin.X) / side - 0.5f, pos.Y, (pos.Z - cameraOrigin.Y) / side - 0.5f);
        var turned = Vector3.Transform(centred, Quaternion.FromEuler(0f, -snapEulerAnglesY, 0f));
        return new Vector2(turned.X * cameraOrthRadio, turned.Z);
    }

    /// <summary>Minimap coordinates as a world position on the ground plane (height 0).</summary>
    [Script]
    public Vector3 TransformUVToWorld(Vector2 uv)
    {
        var turned = Vector3.Transform(new Vector3(uv.X / cameraOrthRadio, 0f, uv.Y),
            Quaternion.FromEuler(0f, snapEulerAnglesY, 0f));
        var side = 2f * cameraOrthSize;
        return new Vector3(cameraOrigin.X + side * (turned.X + 0.5f), turned.Y,
            cameraOrigin.Y + side * (turned.Z + 0.5f));
    }

    protected override void OnCreate()
    {
        mapCamera = Get<Camera>();
        if (!mapCamera.IsMissing)
            mapCamera!.Enabled = false;
        if (mapCamera.IsMissing || !mapCamera!.Orthographic || mapTextureWidth <= 0 || mapTextureHeight <= 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"MinimapCamera: needs an orthographic camera and a picture size above 0, has {mapTextureWidth} x {mapTextureHeight}"),
                this);
            return;
        }

        if (Instance is { } other)
            Log.Error("MinimapCamera: a second live minimap camera; the newer takes over from " + other.SceneObject.Name, this);
        Live.Instance = this;

        var position = Transform.Position;
        cameraOrthSize = mapCamera.OrthographicSize;
        cameraOrthRadio = (float)mapTextureHeight / mapTextureWidth;
        cameraOrigin = new Vector2(position.X - cameraOrthSize, position.Z - cameraOrthSize);
        if (snapEulerAnglesY == 0f)
            snapEulerAnglesY = Transform.Rotation.EulerAngles.Y;
    }

    protected override void OnDestroy()
    {
        if (Live.Instance == this)
            Live.Instance = null;
    }

    /// <summary>The live instance of the running engine.</summary>
    private sealed class Shared
    {
        public MinimapCamera? Instance { get; set; }
    }
}
