namespace Corvane.Runtime.Environment.Weather;

/// <summary>How the weather sees the scene's camera; <see cref="QvWeather.ResolveCameraMode"/> settles
/// <see cref="Auto"/> and <see cref="Unknown"/>.</summary>
public enum CameraMode
{
    /// <summary>From the camera: orthographic ones look down the XY plane.</summary>
    Auto = 0,
    Perspective = 1,
    OrthographicXY = 2,
    OrthographicXZ = 3,

    /// <summary>Taken as <see cref="OrthographicXZ"/> when there is a camera.</summary>
    Unknown = 4,
}
