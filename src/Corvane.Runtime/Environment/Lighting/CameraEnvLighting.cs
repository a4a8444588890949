namespace Corvane.Runtime.Environment.Lighting;

/// <summary>A camera's own ambient light, reflection and fog, under the name that content alone uses.</summary>
public sealed class CameraEnvLighting : CameraEnvLightingBase;
