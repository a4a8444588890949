using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Corvane.Generators.Rules;

/// <summary>
/// The banned-symbols file: sections named for a rule, each a list of documentation ids with a reason. A line is
/// <c>ID ; reason</c>; <c>#</c> starts a comment. Ids are those of documentation comments: <c>T:</c> a type and all its
/// members, <c>N:</c> a namespace and all below it, <c>M:</c>, <c>P:</c>, <c>F:</c> and <c>E:</c> a member, where a
/// method without parameters names all its overloads and <c>*</c> as the type names that member of any type.
/// </summary>
internal sealed class BannedList
{
    public const string FileName = "banned-symbols.txt";

    private readonly Dictionary<string, Dictionary<string, string>> rules = new(StringComparer.Ordinal);

    public bool IsEmpty => rules.Count == 0;

    public static BannedList Read(ImmutableArray<AdditionalText> files, CancellationToken cancellation)
    {
        var list = new BannedList();
        foreach (var file in files)
        {
            var name = file.Path.Substring(file.Path.LastIndexOfAny(['/', '\\']) + 1);
            if (!string.Equals(name, FileName, StringComparison.OrdinalIgnoreCase))
                continue;
            if (file.GetText(cancellation) is { } text)
                list.Add(text);
        }
        return list;
    }

    /// <summary>The entries of one rule, by id; empty when the file has no such section.</summary>
    public IReadOnlyDictionary<string, string> Rule(string name) =>
        rules.TryGetValue(name, out var entries) ? entries : new Dictionary<string, string>();

    private void Add(SourceText text)
    {
        Dictionary<string, string>? section = null;
        foreach (var textLine in text.Lines)
        {
            var line = textLine.ToString();
            var hash = line.IndexOf('#');
            if (hash >= 0)
                line = line.Substring(0, hash);
            line = line.Trim();
            if (line.Length == 0)
                continue;
            if (line[0] == '[' && line[line.Length - 1] == ']')
            {
                var name = line.Substring(1, line.Length - 2).Trim();
                if (!rules.TryGetValue(name, out section))
                    rules[name] = section = new Dictionary<string, string>(StringComparer.Ordinal);
                continue;
            }
            if (section is null)
                continue;
            var semicolon = line.IndexOf(';');
            var id = (semicolon < 0 ? line : line.Substring(0, semicolon)).Trim();
            var reason = semicolon < 0 ? "" : line.Substring(semicolon + 1).Trim();
            section[id] = reason;
        }
    }

    /// <summary>
    /// The entry of <paramref name="entries"/> that bans <paramref name="symbol"/>, most particular first: the member
    /// itself, the member by name, any type's member of that name, its containing types, its namespaces.
    /// </summary>
    public static bool Find(IReadOnlyDictionary<string, string> entries, ISymbol symbol, out string id, out string reason)
    {
        id = reason = "";
        if (entries.Count == 0)
            return false;
        symbol = symbol.OriginalDefinition;
        if (symbol is IMethodSymbol { ReducedFrom: { } extension })
            symbol = extension;

        if (symbol.Kind is SymbolKind.Method or SymbolKind.Property or SymbolKind.Field or SymbolKind.Event
            && symbol.ContainingType is { } owner)
        {
            if (Try(entries, symbol.GetDocumentationCommentId(), ref id, ref reason))
                return true;
            var prefix = symbol.Kind switch
            {
                SymbolKind.Method => "M:",
                SymbolKind.Property => "P:",
                SymbolKind.Field => "F:",
                _ => "E:",
            };
            if (Try(entries, prefix + TypeName(owner) + "." + symbol.Name, ref id, ref reason)
                || Try(entries, prefix + "*." + symbol.Name, ref id, ref reason))
                return true;
        }

        for (var type = symbol as INamedTypeSymbol ?? symbol.ContainingType; type is not null; type = type.ContainingType)
        {
            if (Try(entries, "T:" + TypeName(type), ref id, ref reason))
                return true;
        }

        for (var space = symbol as INamespaceSymbol ?? symbol.ContainingNamespace;
             space is { IsGlobalNamespace: false };
             space = space.ContainingNamespace)
        {
            if (Try(entries, "N:" + space.ToDisplayString(), ref id, ref reason))
                return true;
        }
        return false;
    }

    private static string TypeName(INamedTypeSymbol type) =>
        type.GetDocumentationCommentId() is { Length: > 2 } typeId ? typeId.Substring(2) : type.ToDisplayString();

    private static bool Try(IReadOnlyDictionary<string, string> entries, string? key, ref string id, ref string reason)
    {
        if (key is null || !entries.TryGetValue(key, out var found))
            return false;
        id = key;
        reason = found;
        return true;
    }
}
