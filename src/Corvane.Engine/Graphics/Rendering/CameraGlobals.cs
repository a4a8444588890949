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
    private readonly Light?[] points = new Light?[QualitySettings.MaxPixelLights];

    /// <summary>The point lights that <see cref="PickPoints"/> picked last, in no order, and nulls after them.</summary>
    public ReadOnlySpan<Light?> Points => points;

    public void Set(CameraFrame frame)
    {
        var camera = frame.Camera;
        SetMatrices(frame.View, frame.Projection, frame.ViewProjection);

        // Full-screen passes draw with every matrix the identity, so what they need of the camera's projection, such
        // as a world position rebuilt from the depth texture, is published apart from the matrices they draw with.
        Shader.SetGlobalMatrix(ShaderProperty.CameraProjection, frame.Projection);
        Shader.SetGlobalMatrix(ShaderProperty.CameraInverseViewProjection,
            Matrix4x4.Invert(frame.ViewProjection, out var inverse) ? inverse : Matrix4x4.Identity);

        var position = Eye(frame);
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
        SetLights(frame, position);
    }

    /// <summary>The view and projection that draws read, and their product, as a camera or another pass sees.</summary>
    [PerFrame]
    public static void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection)
    {
        Shader.SetGlobalMatrix(ShaderProperty.View, view);
        Shader.SetGlobalMatrix(ShaderProperty.Projection, projection);
        Shader.SetGlobalMatrix(ShaderProperty.ViewProjection, viewProjection);
    }

    /// <summary>
    /// Where the camera's lighting and fog see from: the view matrix's eye, as it may have been set (a reflection
    /// camera sees from the mirrored eye), else the camera's object.
    /// </summary>
    public static Vector3 Eye(CameraFrame frame) =>
        Matrix4x4.Invert(frame.View, out var eye) ? eye.Translation
        : frame.Camera.IsMissing ? Vector3.Zero : frame.Camera.Transform.Position;

    /// <summary>
    /// Picks the point lights that the loop lights: the <see cref="QualitySettings.PixelLightCount"/> nearest the
    /// camera, into <see cref="Points"/>. Gives how many.
    /// </summary>
    public int PickPoints(Vector3 cameraPosition)
    {
        var count = 0;
        var limit = QualitySettings.PixelLightCount;
        Array.Clear(points);
        if (limit == 0)
            return 0;
        foreach (var light in RenderLists.Lights)
        {
            if (light.Type != LightType.Point)
                continue;
            var slot = count;
            if (count < limit)
                count++;
            else
            {
                slot = FarthestPoint(cameraPosition, count);
                if (Vector3.DistanceSquared(light.Transform.Position, cameraPosition)
                    >= Vector3.DistanceSquared(points[slot]!.Transform.Position, cameraPosition))
                    continue;
            }

            points[slot] = light;
        }

        return count;
    }

    /// <summary>
    /// The brightest directional light, and the point lights nearest the camera: those that map their shadows for
    /// this render in the first slots, in the order of their maps, and how many of them do. A shadowed light that the
    /// loop no longer lights (a nested render may have changed the lights) ends the shadowed slots.
    /// </summary>
    private void SetLights(CameraFrame frame, Vector3 cameraPosition)
    {
        var sun = Sun();
        var count = PickPoints(cameraPosition);
        var shadowed = 0;
        for (; shadowed < frame.PointShadowCount && shadowed < count; shadowed++)
        {
            var at = Array.IndexOf(points, frame.PointShadowLights[shadowed], shadowed, count - shadowed);
            if (at < 0)
                break;
            (points[shadowed], points[at]) = (points[at], points[shadowed]);
        }

        Array.Clear(pointPositions);
        Array.Clear(pointColors);
        for (var slot = 0; slot < count; slot++)
        {
            var light = points[slot]!;
            pointPositions[slot] = new Vector4(light.Transform.Position, light.Range);
            pointColors[slot] = light.Radiance;
        }

        var towardsSun = sun is null ? Vector3.Zero : -sun.Transform.Forward;
        Shader.SetGlobalVector(ShaderProperty.LightDirection, new Vector4(towardsSun, sun is null ? 0f : 1f));
        Shader.SetGlobalVector(ShaderProperty.LightColor, sun?.Radiance ?? Vector4.Zero);
        Shader.SetGlobalFloat(ShaderProperty.PointLightCount, count);
        Shader.SetGlobalFloat(ShaderProperty.PointShadowCount, shadowed);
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

    private int FarthestPoint(Vector3 from, int count)
    {
        var farthest = 0;
        var most = Vector3.DistanceSquared(points[0]!.Transform.Position, from);
        for (var i = 1; i < count; i++)
        {
            var distance = Vector3.DistanceSquared(points[i]!.Transform.Position, from);
            if (distance > most)
                (farthest, most) = (i, distance);
        }

        return farthest;
    }
}
