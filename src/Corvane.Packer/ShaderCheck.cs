using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Packer;

/// <summary>
/// Checks shader files: their directives as the shader reader reads them, then the GLSL of every variant, composed as
/// a draw hands it to the driver, through a real GLSL front end, so that a fault is named at its line of the file
/// before anything runs. The first fault of each stage is reported, once, with the first variant it was found in.
/// </summary>
internal sealed partial class ShaderCheck(string frontEnd)
{
    /// <summary>The front end that is called unless the options name another: glslang's validator.</summary>
    public const string DefaultFrontEnd = "glslangValidator";

    /// <summary>Stage files handed to one run of the front end, which compiles each on its own.</summary>
    private const int FilesPerRun = 256;

    private static readonly TimeSpan patience = TimeSpan.FromMinutes(2);

    private readonly string? tool = Locate(frontEnd);
    private bool missingReported;

    /// <summary>Raised whenever the check changes, so that shaders checked before are checked again.</summary>
    private const int Format = 1;

    /// <summary>What the check depends on beside the file: its form, and what every variant is composed around.</summary>
    public static string Digest => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
        Encoding.UTF8.GetBytes($"{Format}\n{ShaderVariantSource.Prelude}")));

    /// <summary>Checks one shader file; gives the shader's name, or null when its directives cannot be read.</summary>
    public string? Check(string file, byte[] bytes, List<PackError> errors)
    {
        Shader shader;
        try
        {
            shader = Shader.Read(Encoding.UTF8.GetString(bytes), file);
        }
        catch (ShaderFormatException e)
        {
            var cause = e.Message[(e.Message.IndexOf("): ", StringComparison.Ordinal) + 3)..];
            errors.Add(new PackError(file, e.Line, 0, "", cause));
            return null;
        }

        try
        {
            CheckGlsl(file, shader, errors);
            return shader.Name;
        }
        finally
        {
            EngineObject.DestroyImmediate(shader);
        }
    }

    private void CheckGlsl(string file, Shader shader, List<PackError> errors)
    {
        if (tool is null)
        {
            if (!missingReported)
            {
                errors.Add(PackError.OfFile(file, $"shaders are checked by the GLSL front end \"{frontEnd}\", which is not "
                                                  + "installed (on Debian: apt-get install glslang-tools)"));
            }

            missingReported = true;
            return;
        }

        var stages = new List<Stage>();
        foreach (var variant in ShaderVariantSource.Of(shader))
        {
            stages.Add(new Stage(variant, "vertex", variant.Vertex));
            stages.Add(new Stage(variant, "fragment", variant.Fragment));
        }

        var folder = Directory.CreateTempSubdirectory("corvane-glsl-");
        try
        {
            var runs = (stages.Count + FilesPerRun - 1) / FilesPerRun;
            var outputs = new (int Code, string Text)[runs];
            var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = workers };
            Parallel.For(0, runs, parallel, run => outputs[run] = Compile(folder.FullName, stages, run * FilesPerRun,
                Math.Min(stages.Count, (run + 1) * FilesPerRun)));
            var seen = new HashSet<(int, string)>();
            foreach (var (code, output) in outputs)
            {
                var before = errors.Count;
                Report(file, output, stages, seen, errors);

                // A run that failed with no fault that names a line, such as a crash, is reported whole.
                if (code != 0 && errors.Count == before && seen.Count == 0)
                {
                    errors.Add(PackError.OfFile(file,
                        $"the GLSL front end \"{frontEnd}\" failed ({code}): {output.Trim()}"));
                }
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Writes the stages from <paramref name="first"/> to before <paramref name="end"/>; compiles them at once.</summary>
    private (int Code, string Text) Compile(string folder, List<Stage> stages,
        int first, int end)
    {
        var start = new ProcessStartInfo(tool!)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        for (var i = first; i < end; i++)
        {
            var name = FileName(i, stages[i].Name);
            File.WriteAllText(Path.Combine(folder, name), stages[i].Text);
            start.ArgumentList.Add(name);
        }

        using var process = Process.Start(start) ?? throw new PackException($"{tool}: could not be started");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(patience))
        {
            process.Kill();
            throw new PackException($"{tool}: gave no answer within {patience.TotalSeconds} seconds");
        }

        return (process.ExitCode, output + error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Turns the front end's messages into faults. It names each file it compiles on a line of its own, then gives
    /// "ERROR: 0:LINE: cause" for each fault in it; the composed text's line directive makes LINE the file's.
    /// </summary>
    private static void Report(string file, string output, List<Stage> stages, HashSet<(int, string)> seen,
        List<PackError> errors)
    {
        var current = -1;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.TrimEnd();
            if (StageFile().Match(line) is { Success: true } named)
            {
                current = int.Parse(named.Groups[1].Value, CultureInfo.InvariantCulture);
                continue;
            }

            // What follows a stage's first fault is mostly what that one set off, such as an #ifdef left open where
            // the front end stopped; the first is the one to mend.
            if (current < 0 || Fault().Match(line) is not { Success: true } fault)
                continue;
            var stage = stages[current];
            current = -1;
            var cause = fault.Groups[2].Value.Trim();
            var at = int.Parse(fault.Groups[1].Value, CultureInfo.InvariantCulture);
            if (!seen.Add((at, cause)))
                continue;
            var variant = stage.Variant.Describe();
            errors.Add(new PackError(file, at, 0, "", $"GLSL: {cause} (the {stage.Name} stage of {variant})"));
        }
    }

    private static string FileName(int index, string stage) =>
        string.Create(CultureInfo.InvariantCulture, $"s{index}.{(stage == "vertex" ? "vert" : "frag")}");

    /// <summary>The front end's full path: the name itself when it holds a folder, else found on the search path.</summary>
    private static string? Locate(string name)
    {
        if (name.Contains('/'))
            return File.Exists(name) ? Path.GetFullPath(name) : null;
        var folders = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator) ?? [];
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    /// <summary>One stage of a variant, as the front end is given it.</summary>
    private readonly record struct Stage(ShaderVariantSource Variant, string Name, string Text);

    [GeneratedRegex(@"^s(\d+)\.(?:vert|frag)$", RegexOptions.CultureInvariant)]
    private static partial Regex StageFile();

    [GeneratedRegex(@"^ERROR: \d+:(\d+): (.*)$", RegexOptions.CultureInvariant)]
    private static partial Regex Fault();
}
