using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.Render.Footprints;

/// <summary>One kind of footprint: its material, the texture corners of its quad, its size and how long it shows.</summary>
[Script("Corvane")]
[AssetMenu("Footprint")]
public sealed class Footprint : DataAsset
{
    /// <summary>Material of the quads; also the key of the mesh that draws them.</summary>
    [Stored] private Material? material;

    /// <summary>Texture coordinate of the front-left corner.</summary>
    [Stored] private Vector2 uv1 = new(0f, 0f);

    [Stored] private Vector2 uv2 = new(1f, 0f);
    [Stored] private Vector2 uv3 = new(0f, 1f);
    [Stored] private Vector2 uv4 = new(1f, 1f);

    /// <summary>Width across the right direction and length along the forward direction, in world units.</summary>
    [Stored] private Vector2 size = new(0.15f, 0.5f);

    /// <summary>Seconds the print stays fully visible.</summary>
    [Stored] private float duration = 5f;

    /// <summary>Seconds of fading after that.</summary>
    [Stored] private float fadeout = 1f;

    /// <summary>Lift above the ground along world up, against flicker.</summary>
    [Stored] private float groundOffset = 0.02f;

    [Script] public Material? Material => material;

    [Script] public Vector2 UV1 => uv1;

    [Script] public Vector2 UV2 => uv2;

    [Script] public Vector2 UV3 => uv3;

    [Script] public Vector2 UV4 => uv4;

    [Script] public Vector2 Size => size;

    [Script] public float Duration => duration;

    [Script] public float Fadeout => fadeout;

    [Script] public float GroundOffset => groundOffset;
}
