using Corvane.Engine.Graphics.Materials;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>A weather fog: its profile, of type <typeparamref name="T"/>, and the material it draws with.</summary>
public abstract class QvFog<T> : Component where T : QvFogProfile
{
    [Stored("FogProfile")] private T? fogProfile;
    [Stored("FogMaterial")] private Material? fogMaterial;

    public T? FogProfile { get => fogProfile; set => fogProfile = value; }

    public Material? FogMaterial { get => fogMaterial; set => fogMaterial = value; }

    /// <summary>The fog's own step when it is enabled; nothing in the base.</summary>
    protected override void OnEnable()
    {
    }

    /// <summary>The fog's own step when it is disabled; nothing in the base.</summary>
    protected override void OnDisable()
    {
    }
}
