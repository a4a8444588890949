namespace Corvane.Engine.Assets.Bundles;

/// <summary>A bundle file, or a record in it, that does not follow the format. It never leaves the reader.</summary>
internal sealed class BundleFormatException(string message) : Exception(message);
