namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// Property names as small numbers: materials, blocks, globals and programs all key their values by these ids, so a
/// draw looks values up without hashing text. An id is never reused within a process.
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = [];
    private static readonly Lock gate = new();

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int ToId(string name)
    {
        lock (gate)
        {
            if (ids.TryGetValue(name, out var id))
                return id;
            id = names.Count;
            names.Add(name);
            ids.Add(name, id);
            return id;
        }
    }

    /// <summary>The name an id was made from, or "" for one never made.</summary>
    public static string NameOf(int id)
    {
        lock (gate)
            return id >= 0 && id < names.Count ? names[id] : "";
    }

    // The engine's own values, which the renderer sets as globals for each camera and object.
    internal static readonly int ObjectToWorld = ToId("corvane_ObjectToWorld");
    internal static readonly int WorldToObject = ToId("corvane_WorldToObject");
    internal static readonly int View = ToId("corvane_MatrixV");
    internal static readonly int Projection = ToId("corvane_MatrixP");
    internal static readonly int ViewProjection = ToId("corvane_MatrixVP");
    internal static readonly int CameraPosition = ToId("corvane_CameraPosition");
    internal static readonly int CameraProjection = ToId("corvane_CameraProjection");
    internal static readonly int CameraInverseViewProjection = ToId("corvane_CameraInvViewProjection");
    internal static readonly int Ambient = ToId("corvane_AmbientColor");
    internal static readonly int AmbientEquator = ToId("corvane_AmbientEquator");
    internal static readonly int AmbientGround = ToId("corvane_AmbientGround");
    internal static readonly int Projector = ToId("corvane_Projector");
    internal static readonly int ReflectionCube = ToId("corvane_ReflectionCube");
    internal static readonly int ReflectionIntensity = ToId("corvane_ReflectionIntensity");
    internal static readonly int FogColor = ToId("corvane_FogColor");
    internal static readonly int FogParams = ToId("corvane_FogParams");
    internal static readonly int LightDirection = ToId("corvane_LightDirection");
    internal static readonly int LightColor = ToId("corvane_LightColor");
    internal static readonly int PointLightCount = ToId("corvane_PointLightCount");
    internal static readonly int PointLightPositions = ToId("corvane_PointLightPosition");
    internal static readonly int PointLightColors = ToId("corvane_PointLightColor");
    internal static readonly int ShadowMap = ToId("corvane_ShadowMap");
    internal static readonly int WorldToShadow = ToId("corvane_WorldToShadow");
    internal static readonly int ShadowParams = ToId("corvane_ShadowParams");
    internal static readonly int ShadowFilter = ToId("corvane_ShadowFilter");
    internal static readonly int ShadowBias = ToId("corvane_ShadowBias");
    internal static readonly int ShadowTiles = ToId("corvane_ShadowTiles");
    internal static readonly int ShadowSplits = ToId("corvane_ShadowSplits");
    internal static readonly int PointShadowCount = ToId("corvane_PointShadowCount");
    internal static readonly int PointShadowMap0 = ToId("corvane_PointShadowMap0");
    internal static readonly int PointShadowMap1 = ToId("corvane_PointShadowMap1");
    internal static readonly int PointShadowParams = ToId("corvane_PointShadowParams");
    internal static readonly int ShadowLight = ToId("corvane_ShadowLight");
    internal static readonly int Time = ToId("corvane_Time");
    internal static readonly int ScreenSize = ToId("corvane_ScreenSize");
    internal static readonly int MainTexture = ToId("_MainTex");

    // The stock shaders' properties that actor and scene effects write into property blocks.
    public static readonly int Color = ToId("_Color");
    public static readonly int SrcBlend = ToId("_SrcBlend");
    public static readonly int DstBlend = ToId("_DstBlend");

    /// <summary>The colour of an actor's fade-out.</summary>
    public static readonly int MainColor = ToId("_MainColor");

    /// <summary>The strength of an actor's blink.</summary>
    public static readonly int RimIntensity = ToId("_RimIntensity");

    public static readonly int RimFresnel = ToId("_RimFresnel");

    /// <summary>Which post effect an actor's material shows: 1 gray, 2 multi-colour, 3 dissolve.</summary>
    public static readonly int PostEffectType = ToId("_PostEffectType");

    /// <summary>The post effect's parameter: the multi-colour tint, or the dissolve's progress in x.</summary>
    public static readonly int PostEffectParam = ToId("_PostEffectParam");

    /// <summary>The dissolve's noise texture.</summary>
    public static readonly int PostEffectTex = ToId("_PostEffectTex");

    /// <summary>The opacity of an afterimage ghost.</summary>
    public static readonly int Alpha = ToId("_Alpha");
}
