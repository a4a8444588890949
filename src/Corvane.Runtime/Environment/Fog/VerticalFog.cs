using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Fog;

/// <summary>
/// The height fog's values for the scene: a colour, a density and the heights at which it starts and ends. Fog zones
/// (<see cref="AreaAtmosphere"/>) stack on it as bodies enter them, and the values move to the newest zone's over its
/// transmit time, and back to the scene's own once the last zone is left.
/// </summary>
/// <remarks>
/// It keeps and blends the values but gives them to no shader: the height fog that shaders see is the global one.
/// "_VerticalFogColor" and "_VerticalFogParam" are kept for it.
/// </remarks>
public sealed class VerticalFog : Component
{
    private static int? verticalFogColorKey;
    private static int? verticalFogParamKey;

    [Stored] private Color color = new(0.35f, 0.35f, 0.65f, 1f);
    [Stored] private float density = 0.5f;
    [Stored] private float top;
    [Stored] private float bottom = -5f;

    private FogValues keeper;
    private FogValues from;
    private FogValues to;

    /// <summary>Seconds left of the transition under way; negative when none is.</summary>
    private float transmitLeftTime = -1f;

    /// <summary>Seconds of the transition under way, or of the last one.</summary>
    private float transmitTotalTime = -1f;

    private readonly LinkedList<AreaAtmosphere> atmosphereStack = new();

    public static int VerticalFogColorKey => verticalFogColorKey ??= Shader.PropertyToId("_VerticalFogColor");

    public static int VerticalFogParamKey => verticalFogParamKey ??= Shader.PropertyToId("_VerticalFogParam");

    public Color Color { get => color; set => color = value; }

    public float Density { get => density; set => density = value; }

    public float StartHeight { get => top; set => top = value; }

    public float EndHeight { get => bottom; set => bottom = value; }

    /// <summary>Whether a transition toward a zone's values, or back to the scene's, is under way.</summary>
    public bool Transmitting => transmitLeftTime >= 0f;

    /// <summary>Pushes the zone, whose values the fog then moves to; gives its place in the stack.</summary>
    public LinkedListNode<AreaAtmosphere> AddAreaAtmosphere(AreaAtmosphere zone)
    {
        // The scene's own values are saved only when the first zone is entered from rest. Saved again later, they
        // would be a zone's values, or a blend on the way back, and the scene's would be lost.
        if (atmosphereStack.Count == 0 && !Transmitting)
            keeper = Current;
        var node = atmosphereStack.AddLast(zone);
        Restack();
        return node;
    }

    public void RemoveAreaAtmosphere(LinkedListNode<AreaAtmosphere> node)
    {
        if (node.List != atmosphereStack)
            return;
        atmosphereStack.Remove(node);
        Restack();
    }

    /// <summary>Kept for a camera's render; the values go to no shader.</summary>
    public void OnBeforeRender()
    {
    }

    public void OnAfterRender()
    {
    }

    public void UpdateShaderSetting()
    {
    }

    protected override void OnUpdate()
    {
        if (transmitLeftTime < 0f)
            return;
        transmitLeftTime -= Time.Delta;
        var t = transmitTotalTime > 0f ? Math.Clamp(1f - transmitLeftTime / transmitTotalTime, 0f, 1f) : 1f;
        Current = FogValues.Lerp(from, to, t);
    }

    private FogValues Current
    {
        get => new(color, density, top, bottom);
        set => (color, density, top, bottom) = (value.Color, value.Density, value.Top, value.Bottom);
    }

    /// <summary>Starts the transition toward the newest zone's values, or back to the scene's once none is left.</summary>
    private void Restack()
    {
        from = Current;
        if (atmosphereStack.Last is not { } newest)
        {
            to = keeper;
            transmitLeftTime = transmitTotalTime;
            return;
        }

        var zone = newest.Value;
        to = new FogValues(zone.VFogColor, zone.VFogDensity, zone.VFogStartHeight, zone.VFogEndHeight);
        transmitLeftTime = transmitTotalTime = zone.TransmitTime;
    }

    private readonly record struct FogValues(Color Color, float Density, float Top, float Bottom)
    {
        public static FogValues Lerp(FogValues a, FogValues b, float t) => new(
            Color.LerpUnclamped(a.Color, b.Color, t),
            a.Density + (b.Density - a.Density) * t,
            a.Top + (b.Top - a.Top) * t,
            a.Bottom + (b.Bottom - a.Bottom) * t);
    }
}
