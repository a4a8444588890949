using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;

namespace Corvane.Runtime.Render.Footprints;

/// <summary>One kind of footprint as content: its material, the texture corners, its size and how long it lasts.</summary>
[Script("Corvane")]
public sealed class Footprint : DataAsset
{
    /// <summary>The material of the prints; prints of one material share one mesh.</summary>
    [Stored] private Material? material;

    /// <summary>Texture coordinates of the front-left, front-right, back-left and back-right corners.</summary>
    [Stored] private Vector2 uv1 = new(0f, 0f);

    [Stored] private Vector2 uv2 = new(1f, 0f);
    [Stored] private Vector2 uv3 = new(0f, 1f);
    [Stored] private Vector2 uv4 = new(1f, 1f);

    /// <summary>Width across the actor's right and length along its forward, in world units.</summary>
    [Stored] private Vector2 size = new(0.15f, 0.5f);

    /// <summary>Seconds fully visible, then seconds of fading.</summary>
    [Stored] private float duration = 5f;

    [Stored] private float fadeout = 1f;

    /// <summary>Lift above the ground, against flicker.</summary>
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

    /// <summary>A print of this material with the other settings at their defaults, as code makes one.</summary>
    public static Footprint Create(Material material)
    {
        var footprint = Create<Footprint>();
        footprint.material = material;
        return footprint;
    }
}
