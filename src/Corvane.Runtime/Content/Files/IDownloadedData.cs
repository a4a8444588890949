namespace Corvane.Runtime.Content.Files;

/// <summary>What the file helpers need of a finished web request: the bytes it downloaded, if any.</summary>
internal interface IDownloadedData
{
    byte[]? Data { get; }
}
