namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// One vertex of a graphic's mesh: position (z kept), normal, tangent, byte colour and four sets of four-float
/// texture coordinates, every one of which reaches the shader.
/// </summary>
[Script(AllMembers = true)]
public struct UIVertex
{
    public static readonly Vector3 DefaultNormal = new(0f, 0f, -1f);
    public static readonly Vector4 DefaultTangent = new(1f, 0f, 0f, -1f);

    public UIVertex()
    {
    }

    public Vector3 Position { get; set; }

    public Vector3 Normal { get; set; } = DefaultNormal;

    public Vector4 Tangent { get; set; } = DefaultTangent;

    public Color32 Color { get; set; } = new(255, 255, 255, 255);

    public Vector4 Uv0 { get; set; }

    /// <summary>Zero unless a graphic or an effect sets it.</summary>
    public Vector4 Uv1 { get; set; }

    public Vector4 Uv2 { get; set; }

    public Vector4 Uv3 { get; set; }

    /// <summary>A white vertex at the origin, facing the viewer, with zero coordinates.</summary>
    public static UIVertex Simple => new();
}
