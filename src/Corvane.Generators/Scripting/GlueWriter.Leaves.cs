/*
 * Decides which members can be called through the FFI and generates their stubs, which read
 * arguments from one buffer of doubles and write results to another. IsLeaf picks the members;
 * BindLeafValue and BindLeafMethod then compose a C# body from the LeafRead and LeafWrite
 * templates of the classified types. WriteLeaf wraps that body in an unmanaged entry and a guarded
 * body function, and registers the entry on c. The install text must therefore already hold the
 * line that assigns c for the owner, which BindType and BindExternal append before they bind
 * members.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Scripting;

/// <summary>The FFI road: the stubs of leaves, marked or shown to be, which take and give buffers of numbers.</summary>
internal sealed partial class GlueWriter
{
    /// <summary>
    /// Created by ProvenLeaf for the first member whose signature fits, then reused for later ones.
    /// </summary>
    private LeafProof? proof;

    /// <summary>
    /// A member that takes the FFI road: one marked as a leaf (which <see cref="LeafAnalyzer"/> holds to its word),
    /// or one that this compilation's source shows to be one: a field, or a property or method of a class whose body
    /// calls nothing that may reach a script (<see cref="LeafProof"/>), and whose values all take the road.
    /// </summary>
    private bool IsLeaf(ISymbol member) =>
        Mark(member) is { } mark && Named<bool>(mark, "Leaf") || ProvenLeaf(member);

    /// <summary>
    /// A member marked as a leaf never gets here, since IsLeaf tests the mark first. The conditions
    /// on parameters and result match those in BindLeafMethod, so a method proven here is not
    /// rejected there; keep the two in step.
    /// </summary>
    private bool ProvenLeaf(ISymbol member)
    {
        // A member read from metadata has no body to examine, so it cannot be proven.
        if (member.ContainingType is not { TypeKind: TypeKind.Class } || AnswersWhenDestroyed(member)
            || !member.Locations.Any(l => l.IsInSource))
            return false;
        // Classify has a side effect even when the answer is no: an accessible delegate type met
        // here is added to delegates and gets its own glue.
        var crosses = member switch
        {
            IFieldSymbol field => Classify(field.Type, out _)?.Leaf is not null,
            IPropertySymbol property => !property.IsIndexer && Classify(property.Type, out _)?.Leaf is not null,
            IMethodSymbol method => method is { IsGenericMethod: false, ReturnsByRef: false, ReturnsByRefReadonly: false }
                                    && (method.ReturnsVoid || Classify(method.ReturnType, out _)?.Leaf is not null)
                                    && method.Parameters.All(p => p.RefKind == RefKind.None && !p.IsParams
                                                                  && !p.HasExplicitDefaultValue
                                                                  && Classify(p.Type, out _)?.Leaf is not null),
            _ => false,
        };
        // The signature is tested first, so bodies are examined only for members whose values
        // could cross anyway. A null Breach means that nothing was found against the member.
        return crosses && (proof ??= new LeafProof(compilation)).Breach(member) is null;
    }

    /// <summary>
    /// Keeps a member off the proven path only; an explicit Leaf mark still wins in IsLeaf.
    /// </summary>
    private bool AnswersWhenDestroyed(ISymbol member) => Mark(member) is { } mark && Named<bool>(mark, "WhenDestroyed");

    /// <summary>
    /// The target is a C# expression for the member, used both as the value to read and as the left
    /// side of an assignment, so it must be assignable when canWrite is set. A member that is
    /// readable and writable gets two functions but one reference line.
    /// </summary>
    private void BindLeafValue(INamedTypeSymbol owner, string typeName, string scriptName, ISymbol member,
        ScriptType type, bool isStatic, bool canRead, bool canWrite, string target)
    {
        if (type.Leaf is null)
        {
            report(ScriptBindingGenerator.Unbindable(
                member, $"a leaf takes numbers, booleans, vectors, quaternions and colours, not {type.Name}"));
            return;
        }

        var memberName = typeName + "." + scriptName;
        if (canRead)
        {
            var body = new StringBuilder();
            if (!isStatic)
                body.Append("            var self = ").Append(LeafSelf(owner)).AppendLine(";");
            // A single value starts at offset 0 of the result buffer.
            body.Append("            ").Append(string.Format(type.LeafWrite!, target, 0)).AppendLine();
            WriteLeaf(owner, isStatic ? "sget" : "get", scriptName, memberName, body.ToString(), "", type.Leaf);
        }

        if (canWrite)
        {
            var body = new StringBuilder();
            if (!isStatic)
                body.Append("            var self = ").Append(LeafSelf(owner)).AppendLine(";");
            // The template takes a buffer offset and an argument number: the assigned value is at
            // offset 0 and is argument 1.
            body.Append("            ").Append(target).Append(" = ").Append(string.Format(type.LeafRead!, 0, 1)).AppendLine(";");
            WriteLeaf(owner, isStatic ? "sset" : "set", scriptName, memberName, body.ToString(), type.Leaf, "");
        }

        reference.Append("- `").Append(isStatic ? typeName + "." : "obj.").Append(scriptName).Append("`: ")
            .Append(type.Name.Replace("global::", ""))
            .Append(canRead && canWrite ? ", read and write" : canRead ? ", read only" : ", write only")
            .Append(isStatic ? ", static" : "").Append(", leaf\n");
    }

    /// <summary>
    /// BindMembers calls this only for a name with a single method, and moves on whatever happens
    /// here. A marked method that is rejected thus gets a diagnostic and no binding at all, not one
    /// through the C API. Both rejections return before WriteLeaf, so they leave no partial output.
    /// </summary>
    private void BindLeafMethod(INamedTypeSymbol owner, string typeName, string scriptName, IMethodSymbol method)
    {
        var memberName = typeName + "." + scriptName;
        var body = new StringBuilder();
        if (!method.IsStatic)
            body.Append("            var self = ").Append(LeafSelf(owner)).AppendLine(";");
        var arguments = new StringBuilder();
        var offset = 0;
        var list = new List<string>();
        foreach (var parameter in method.Parameters)
        {
            var type = Classify(parameter.Type, out var reason);
            if (type?.Leaf is null || parameter.RefKind != RefKind.None || parameter.HasExplicitDefaultValue || parameter.IsParams)
            {
                // If Classify gave no reason, because the fault lies in a ref, default or params
                // parameter, TrimEnd drops the space left at the end.
                var why = $"parameter {parameter.Name} cannot take the leaf road {reason}".TrimEnd();
                report(ScriptBindingGenerator.Unbindable(method, why));
                return;
            }

            // The offset advances by each type's width, the argument number by one. A parameter of
            // width 3 followed by another is formatted with (0, 1) and then (3, 2).
            list.Add(string.Format(type.LeafRead!, offset, list.Count + 1));
            arguments.Append(type.Leaf);
            offset += type.LeafWidth;
        }

        var call = (method.IsStatic ? ScriptType.Fq(owner) : "self") + "." + method.Name + "(" + string.Join(", ", list) + ")";
        var results = "";
        if (method.ReturnsVoid)
        {
            body.Append("            ").Append(call).AppendLine(";");
        }
        else
        {
            var result = Classify(method.ReturnType, out _);
            if (result?.Leaf is null)
            {
                report(ScriptBindingGenerator.Unbindable(method, "its result cannot take the leaf road"));
                return;
            }

            // The whole call is substituted into the write template as its value, so the method
            // runs inside that statement.
            body.Append("            ").Append(string.Format(result.LeafWrite!, call, 0)).AppendLine();
            results = result.Leaf;
        }

        WriteLeaf(owner, method.IsStatic ? "smethod" : "method", scriptName, memberName, body.ToString(),
            arguments.ToString(), results);
        // Methods are listed with a colon, as Lua's obj:name() passes obj as the first argument;
        // values use a dot.
        reference.Append("- `").Append(method.IsStatic ? typeName + "." : "obj:").Append(scriptName).Append('(')
            .Append(Parameters(method)).Append(")`");
        if (!method.ReturnsVoid)
            reference.Append(" → ").Append(method.ReturnType.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat));
        reference.Append(": ").Append(method.IsStatic ? "static method" : "method").Append(", leaf\n");
    }

    /// <summary>
    /// The generated line declares self from an argument also written as self, which C# would not
    /// compile. WriteLeaf resolves this by replacing the text "(self, ", so that spelling must stay
    /// the same in both places.
    /// </summary>
    private static string LeafSelf(INamedTypeSymbol owner) =>
        "global::Corvane.Scripting.Binding.LeafCall.Self<" + ScriptType.Fq(owner) + ">(self, " + Literal(owner.Name) + ")";

    private void WriteLeaf(INamedTypeSymbol owner, string kind, string scriptName, string memberName, string body,
        string arguments, string results)
    {
        var f = "F" + counter++;
        functions.Append("    /// <summary>").Append(memberName).AppendLine(", by the FFI.</summary>");
        functions.AppendLine("    " + Unmanaged);
        // The unmanaged entry only forwards to the Body function; its address is the one
        // registered below.
        functions.Append("    private static int ").Append(f).Append("(void* selfValue, double* a, double* r) => ").Append(f)
            .AppendLine("Body(selfValue, a, r);");
        functions.AppendLine();
        functions.AppendLine("    " + NoInlining);
        functions.Append("    private static int ").Append(f).AppendLine("Body(void* selfValue, double* a, double* r)");
        functions.AppendLine("    {");
        // Enter stands outside the try. Leave runs only when the body completes; an exception
        // skips it and goes to Fail, whose return value replaces the 0 of success.
        functions.AppendLine("        global::Corvane.Scripting.Binding.LeafCall.Enter();");
        functions.AppendLine("        try");
        functions.AppendLine("        {");
        functions.AppendLine("            var self0 = selfValue;");
        // The replacement covers the whole body, so any other call written there with self as its
        // first of several arguments would receive the raw pointer instead of the object.
        functions.Append(body.Replace("(self, ", "(self0, "));
        functions.AppendLine("            global::Corvane.Scripting.Binding.LeafCall.Leave();");
        functions.AppendLine("            return 0;");
        functions.AppendLine("        }");
        functions.AppendLine("        catch (global::System.Exception e)");
        functions.AppendLine("        {");
        functions.Append("            return global::Corvane.Scripting.Binding.LeafCall.Fail(")
            .Append(Literal(memberName)).AppendLine(", e);");
        functions.AppendLine("        }");
        functions.AppendLine("    }");
        functions.AppendLine();
        // The two strings describe the buffers by joining the Leaf codes of the values in order;
        // an empty one means no arguments or no result.
        install.Append("        c.Leaf(").Append(Literal(kind)).Append(", ").Append(Literal(scriptName)).Append(", &")
            .Append(f).Append(", ").Append(Literal(arguments)).Append(", ").Append(Literal(results)).AppendLine(");");
        _ = owner;
    }
}
