using System.Globalization;
using System.Text;
using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The crash reporter on the desktop: once its exception handler is on, it writes every exception that nothing
/// caught, and every exception that the engine logs, to a report file in the data folder. It sends nothing anywhere.
/// </summary>
internal sealed class DesktopCrashReporter : IDisposable
{
    /// <summary>The reporter's class, as the game finds it.</summary>
    public const string ClassName = "com.corvane.crash.CrashReporter";

    /// <summary>The report file, under the data folder; each report is appended.</summary>
    public const string ReportFile = "CrashReports/crash-reports.txt";

    private readonly Lock gate = new();
    private readonly string reportPath;
    private string appId = "";
    private string channelId = "";
    private string version = "";
    private string userId = "";
    private int sceneId;
    private bool handling;

    public DesktopCrashReporter(string dataFolder) => reportPath = Path.Combine(dataFolder, ReportFile);

    public BridgeClassDefinition Define() =>
        new BridgeClassDefinition(ClassName)
            .Static("configure", [typeof(string), typeof(string), typeof(string), typeof(long)], args =>
            {
                lock (gate)
                    (channelId, version, userId) = ((string?)args[0] ?? "", (string?)args[1] ?? "", (string?)args[2] ?? "");
            })
            .Static("init", [typeof(string)], args =>
            {
                lock (gate)
                    appId = (string?)args[0] ?? "";
            })
            .Static("enableExceptionHandler", [], _ => EnableExceptionHandler())
            .Static("setUserId", [typeof(string)], args =>
            {
                lock (gate)
                    userId = (string?)args[0] ?? "";
            })
            .Static("setSceneId", [typeof(int)], args =>
            {
                lock (gate)
                    sceneId = (int)args[0]!;
            });

    public void Dispose()
    {
        lock (gate)
        {
            if (!handling)
                return;
            handling = false;
        }

        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Log.ExceptionLogged -= OnLogged;
    }

    private void EnableExceptionHandler()
    {
        lock (gate)
        {
            if (handling)
                return;
            handling = true;
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Log.ExceptionLogged += OnLogged;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write("unhandled exception", e.ExceptionObject.ToString() ?? "");

    private void OnLogged(string exception) => Write("logged exception", exception);

    private void Write(string kind, string text)
    {
        lock (gate)
        {
            var report = new StringBuilder()
                .Append("=== ").Append(kind).Append(", ")
                .Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).AppendLine()
                .Append("app: ").AppendLine(appId)
                .Append("channel: ").AppendLine(channelId)
                .Append("version: ").AppendLine(version)
                .Append("user: ").AppendLine(userId)
                .Append("scene: ").AppendLine(sceneId.ToString(CultureInfo.InvariantCulture))
                .AppendLine(text)
                .AppendLine();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(reportPath)!);
                File.AppendAllText(reportPath, report.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A report that cannot be written must not become a second failure; standard error still has it.
                Log.Output.WriteLine($"{reportPath}: cannot write the crash report ({e.Message})");
            }
        }
    }
}
