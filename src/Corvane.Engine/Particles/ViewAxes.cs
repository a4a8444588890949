using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Particles;

/// <summary>The axes of the view that geometry facing the camera is built for, in the world.</summary>
internal readonly struct ViewAxes
{
    public ViewAxes(in Matrix4x4 worldToView)
    {
        // A row vector times the view matrix gives view space, so each view axis is a column of it.
        Right = Normalised(new Vector3(worldToView.M11, worldToView.M21, worldToView.M31), Vector3.UnitX);
        Up = Normalised(new Vector3(worldToView.M12, worldToView.M22, worldToView.M32), Vector3.UnitY);
        Forward = Normalised(new Vector3(worldToView.M13, worldToView.M23, worldToView.M33), Vector3.UnitZ);
        Position = Matrix4x4.Invert(worldToView, out var viewToWorld) ? viewToWorld.Translation : Vector3.Zero;
    }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Vector3 Position { get; }

    /// <summary>The camera that is drawing now, else the main one, else one looking down +z from the origin.</summary>
    public static ViewAxes Current(Camera? camera = null)
    {
        camera ??= Camera.Current ?? Camera.Main;
        return new ViewAxes(camera is null || camera.IsMissing ? Matrix4x4.Identity : camera.WorldToCameraMatrix);
    }

    public static Vector3 Normalised(Vector3 value, Vector3 fallback) =>
        value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : fallback;
}
