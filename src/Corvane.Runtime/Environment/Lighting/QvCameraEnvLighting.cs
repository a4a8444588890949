namespace Corvane.Runtime.Environment.Lighting;

/// <summary>A camera's own ambient light, reflection and fog, under the name that scripts reach.</summary>
[Script("Corvane")]
public sealed class QvCameraEnvLighting : CameraEnvLightingBase;
