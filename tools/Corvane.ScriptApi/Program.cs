using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Scripting.Binding;

// Writes the script reference, docs/script-api.md, from the glue that the generator wrote for every assembly that
// binds members for scripts; with --check, fails when the file on disk differs.
var check = args.Contains("--check");
var path = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "docs/script-api.md";

// Generated glue registers as its assembly loads, so every Corvane assembly beside this tool is loaded first: the
// compiler keeps a reference only to assemblies whose types the tool itself names, so references alone miss some.
foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "Corvane.*.dll").Order(StringComparer.Ordinal))
{
    var name = AssemblyName.GetAssemblyName(file);
    RuntimeHelpers.RunModuleConstructor(Assembly.Load(name).ManifestModule.ModuleHandle);
}

var text = new StringBuilder();
text.Append("# Script API\n\n");
text.Append("What scripts see of the host, generated from the [Script] marks by tools/Corvane.ScriptApi; do not edit.\n");
text.Append("Run `scripts/script-api.sh` after changing a mark.\n\n");
text.Append("Conventions: `Type(...)` constructs, `Type.Member` is static, `obj.Property` and `obj:Method()` are what they\n");
text.Append("look like, `ref` and `out` arguments come back as extra results, and `typeof(Type)` is a type object. Host\n");
text.Append("lists and maps pass by reference; lists index from 0, and `#` gives their count.\n");
foreach (var (assembly, reference) in BindingCatalog.References)
{
    if (reference.Length == 0)
        continue;
    text.Append("\n## ").Append(assembly).Append("\n\n").Append(reference.TrimEnd('\n')).Append('\n');
}

var written = text.ToString();
if (check)
{
    var current = File.Exists(path) ? File.ReadAllText(path) : "";
    if (current == written)
        return 0;
    Console.Error.WriteLine($"script-api: {path} is stale; run scripts/script-api.sh and commit it");
    return 1;
}

File.WriteAllText(path, written);
Console.WriteLine($"script-api: wrote {path}");
return 0;
