using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Render;

namespace Corvane.Runtime.Environment.Fog;

/// <summary>
/// A fog zone: a trigger volume with fog values of its own, which the fog takes on while a body is inside it. It lies
/// on the layer "AreaAtmosphere", so the layer settings choose which bodies stir it.
/// </summary>
public sealed class AreaAtmosphere : Component
{
    [Stored] private VerticalFog? verticalFog;
    [Stored] private Color vfogColor = new(0.35f, 0.35f, 0.65f, 1f);
    [Stored] private float vfogDensity = 0.5f;
    [Stored] private float vfogStartHeight;
    [Stored] private float vfogEndHeight = -5f;

    /// <summary>Seconds the fog takes to move to this zone's values.</summary>
    [Stored] private float transmitTime = 0.5f;

    private int enterCount;
    private LinkedListNode<AreaAtmosphere>? node;

    public Color VFogColor => vfogColor;

    public float VFogDensity => vfogDensity;

    public float VFogStartHeight => vfogStartHeight;

    public float VFogEndHeight => vfogEndHeight;

    public float TransmitTime => transmitTime;

    protected override void OnStart()
    {
        if (GameLayers.AreaAtmosphere >= 0)
            SceneObject.Layer = GameLayers.AreaAtmosphere;
        if (verticalFog is not { IsMissing: false })
            verticalFog = Camera.Main?.Get<VerticalFog>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (enterCount++ == 0 && verticalFog is { IsMissing: false } fog)
            node = fog.AddAreaAtmosphere(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Removed once per push, however many bodies were counted.
        if (enterCount-- <= 1 && verticalFog is { IsMissing: false } fog && node is not null)
        {
            fog.RemoveAreaAtmosphere(node);
            node = null;
        }
    }
}
