namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The reprojection parameter that the effects' command-buffer builders take. No effect here reprojects, so none is
/// ever made and every builder receives none.
/// </summary>
public sealed class QvTemporalReprojectionState : IDisposable
{
    public enum TemporalReprojectionBlendMode
    {
        Blur = 0,
        Sharp = 1,
    }

    public int ReprojectionSize { get; set; }

    public void Dispose()
    {
    }
}
