using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Sets the globals that every draw of a camera reads: its matrices, position, size and the clock, and the scene's
/// ambient light, fog and lights as they are now, after the camera's pre-render hooks.
/// </summary>
internal sealed class CameraGlobals
{
    private readonly Vector4[] pointPositions = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] pointColors = new Vector4[QualitySettings.MaxPixelLights];

    public void Set(CameraFrame frame)
    {
        var camera = frame.Camera;
        SetMatrices(frame.View, frame.Projection, frame.ViewProjection);

        // From the view matrix, which may have been set: a reflection camera sees from the mirrored eye.
        var position = Matrix4x4.Invert(frame.View, out var eye) ? eye.Translation
            : camera.IsMissing ? Vector3.Zero : camera.Transform.Position;
        var area = frame.Area;
        Shader.SetGlobalVector(ShaderProperty.CameraPosition, new Vector4(position, 1f));
        Shader.SetGlobalVector(ShaderProperty.ScreenSize,
            new Vector4(area.Width, area.Height, 1f / area.Width, 1f / area.Height));
        Shader.SetGlobalVector(ShaderProperty.Time, new Vector4(Time.Now, Time.Now * 0.05f, Time.Now * 2f, Time.Now * 3f));
        var (sky, equator, ground) = RenderSettings.Ambient;
        Shader.SetGlobalVector(ShaderProperty.Ambient, sky);
        Shader.SetGlobalVector(ShaderProperty.AmbientEquator, equator);
        Shader.SetGlobalVector(ShaderProperty.AmbientGround, ground);
        Shader.SetGlobalTexture(ShaderProperty.ReflectionCube, RenderSettings.Reflection(camera.SkyMaterial));
        Shader.SetGlobalFloat(ShaderProperty.ReflectionIntensity, RenderSettings.ReflectionIntensity);
        Shader.SetGlobalVector(ShaderProperty.FogColor, RenderSettings.FogColor);
        Shader.SetGlobalVector(ShaderProperty.FogParams, new Vector4(
            RenderSettings.Fog ? (float)RenderSettings.FogMode : 0f,
            RenderSettings.FogStartDistance,
            RenderSettings.FogEndDistance,
            RenderSettings.FogDensity));
        SetLights(position);
    }

    /// <summary>The view and projection that draws read, and their product, as a camera or another pass sees.</summary>
    [PerFrame]
    public static void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection)
    {
        Shader.SetGlobalMatrix(ShaderProperty.View, view);
        Shader.SetGlobalMatrix(ShaderProperty.Projection, projection);
        Shader.SetGlobalMatrix(ShaderProperty.ViewProjection, viewProjection);
    }

    /// <summary>The brightest directional light, and the point lights nearest the camera that reach it.</summary>
    private void SetLights(Vector3 cameraPosition)
    {
        var sun = Sun();
        var points = 0;
        var pointLimit = QualitySettings.PixelLightCount;
        Array.Clear(pointPositions);
        Array.Clear(pointColors);
        foreach (var light in RenderLists.Lights)
        {
            if (light.Type != LightType.Point)
                continue;
            var position = light.Transform.Position;
            if (pointLimit == 0)
                continue;
            var slot = points;
            if (points < pointLimit)
                points++;
            else
            {
                slot = FarthestPoint(cameraPosition, points);
                if (Vector3.DistanceSquared(position, cameraPosition)
                    >= Vector3.DistanceSquared(Position(slot), cameraPosition))
                    continue;
            }

            pointPositions[slot] = new Vector4(position, light.Range);
            pointColors[slot] = light.Radiance;
        }

        var towardsSun = sun is null ? Vector3.Zero : -sun.Transform.Forward;
        Shader.SetGlobalVector(ShaderProperty.LightDirection, new Vector4(towardsSun, sun is null ? 0f : 1f));
        Shader.SetGlobalVector(ShaderProperty.LightColor, sun?.Radiance ?? Vector4.Zero);
        Shader.SetGlobalFloat(ShaderProperty.PointLightCount, points);
        Shader.Globals.SetVectorArray(ShaderProperty.PointLightPositions, pointPositions);
        Shader.Globals.SetVectorArray(ShaderProperty.PointLightColors, pointColors);
    }

    /// <summary>The directional light that lights the scene and casts its shadow map: the brightest one.</summary>
    public static Light? Sun()
    {
        Light? sun = null;
        foreach (var light in RenderLists.Lights)
        {
            if (light.Type == LightType.Directional
                && (sun is null || light.Intensity * light.Color.Grayscale > sun.Intensity * sun.Color.Grayscale))
                sun = light;
        }

        return sun;
    }

    private Vector3 Position(int slot) =>
        new(pointPositions[slot].X, pointPositions[slot].Y, pointPositions[slot].Z);

    private int FarthestPoint(Vector3 from, int count)
    {
        var farthest = 0;
        for (var i = 1; i < count; i++)
        {
            if (Vector3.DistanceSquared(Position(i), from) > Vector3.DistanceSquared(Position(farthest), from))
                farthest = i;
        }

        return farthest;
    }
}
