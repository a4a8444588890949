using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Lighting;

/// <summary>
/// Fixed day lighting for shaders that take a fake light direction and day colours: publishes "_FakeLightDir",
/// "_AmbientPBRDay", "_LightColDay" and "_LightCol2Day" when the scene starts, and again when content calls
/// <see cref="UpdateShaderData"/> or <see cref="ResetShaderData"/>; later changes of the fields wait for those.
/// </summary>
public sealed class WeatherCtrClone : Component
{
    [Stored] public Vector4 m_FakeLightDir = new(0f, 1f, 0f, 0f);
    [Stored] public Color m_PBRAmbientColorDay = Color.Black;
    [Stored] public Color m_PBRLightColorDay = Color.Black;
    [Stored] public Color m_PBRBackLightColorDay = Color.Black;

    private static readonly int fakeLightDirId = Shader.PropertyToId("_FakeLightDir");
    private static readonly int ambientPbrDayId = Shader.PropertyToId("_AmbientPBRDay");
    private static readonly int lightColDayId = Shader.PropertyToId("_LightColDay");
    private static readonly int lightCol2DayId = Shader.PropertyToId("_LightCol2Day");

    public void UpdateShaderData()
    {
        Shader.SetGlobalVector(fakeLightDirId, m_FakeLightDir);
        Shader.SetGlobalVector(ambientPbrDayId, m_PBRAmbientColorDay);
        Shader.SetGlobalVector(lightColDayId, m_PBRLightColorDay);
        Shader.SetGlobalVector(lightCol2DayId, m_PBRBackLightColorDay);
    }

    public void ResetShaderData() => UpdateShaderData();

    protected override void OnStart() => UpdateShaderData();
}
