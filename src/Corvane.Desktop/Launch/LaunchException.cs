namespace Corvane.Desktop.Launch;

/// <summary>
/// Something named at launch cannot be used: the package, a settings file or the data folder. The message is one line
/// that says which and what to do, fit to show the user as it is.
/// </summary>
public sealed class LaunchException(string message) : Exception(message);
