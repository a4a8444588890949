/*
 * Generates the glue for one delegate type as text: a factory that turns a Lua callback into a C#
 * delegate, and a C function through which scripts call a delegate they hold. Write runs it in a
 * loop over the delegates dictionary after members are bound, since classifying a signature can
 * add further delegate types. Both functions go to the shared functions buffer, and one install
 * line registers them together.
 */
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Scripting;

/// <summary>Delegate types: a factory that wraps a Lua function, and the invoker that lets scripts call one.</summary>
internal sealed partial class GlueWriter
{
    private void BindDelegate(INamedTypeSymbol type)
    {
        var invoke = type.DelegateInvokeMethod!;
        var fq = ScriptType.Fq(type);
        var display = type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
        // Classify records a delegate-typed parameter or result in delegates, so a delegate that
        // takes another delegate gets that one written on a later pass of Write's loop.
        var parameters = invoke.Parameters.Select(p => Classify(p.Type, out _)!).ToList();
        var result = invoke.ReturnsVoid ? null : Classify(invoke.ReturnType, out _);

        // The factory: a lambda that pushes its arguments and calls the Lua function.
        var make = "F" + counter++;
        var names = string.Join(", ", invoke.Parameters.Select((_, i) => "p" + i));
        functions.Append("    private static global::System.Delegate ").Append(make)
            .AppendLine("(global::Corvane.Scripting.Binding.LuaCallback cb) =>");
        functions.Append("        new ").Append(fq).Append("((").Append(names).AppendLine(") =>");
        functions.AppendLine("        {");
        // The liveness test comes before Begin, so calling a delegate whose callback is gone
        // touches no Lua state and gives the default value, or nothing for void.
        functions.Append("            if (!cb.IsAlive)").AppendLine();
        functions.Append("                return").Append(result is null ? "" : " default!").AppendLine(";");
        functions.AppendLine("            var L = cb.Begin(out var h);");
        for (var i = 0; i < parameters.Count; i++)
        {
            functions.Append("            ").Append(M).Append("Push<").Append(ScriptType.Fq(invoke.Parameters[i].Type))
                .Append(">(cb.State, L, p").Append(i).AppendLine(");");
        }

        // End is told how many values were pushed and whether one result is wanted, so it must
        // follow the pushes and precede Result.
        functions.Append("            cb.End(L, h, ").Append(parameters.Count).Append(", ")
            .Append(result is null ? 0 : 1).AppendLine(");");
        if (result is not null)
            functions.Append("            return cb.Result<").Append(ScriptType.Fq(invoke.ReturnType)).AppendLine(">(L);");
        functions.AppendLine("        });");
        functions.AppendLine();

        // The invoker: scripts call a host delegate as a function.
        var body = new StringBuilder();
        body.Append("            var d = ").Append(M).Append("ToSelf<").Append(fq).Append(">(L, ")
            .Append(Literal(display)).AppendLine(");");
        body.Append("            ").Append(M).Append("CheckCount(L, ").Append(parameters.Count).Append(", ")
            .Append(parameters.Count).AppendLine(", 1);");
        var args = new List<string>();
        // The delegate itself holds stack slot 1, so arguments start at slot 2 while their own
        // numbers start at 1: two parameters are formatted with (2, 1) and (3, 2).
        for (var i = 0; i < parameters.Count; i++)
            args.Add(string.Format(parameters[i].Read, i + 2, i + 1));
        if (result is null)
        {
            body.Append("            d(").Append(string.Join(", ", args)).AppendLine(");");
            body.AppendLine("            return 0;");
        }
        else
        {
            body.Append("            var r = d(").Append(string.Join(", ", args)).AppendLine(");");
            body.Append("            ").Append(string.Format(result.Push, "r")).AppendLine(";");
            body.AppendLine("            return 1;");
        }

        var invoker = "F" + counter++;
        WriteFunction(invoker, display, body.ToString());
        // The factory is passed as a method group, but the invoker by address, because
        // WriteFunction marks it UnmanagedCallersOnly.
        install.Append("        b.Delegate(typeof(").Append(fq).Append("), ").Append(make).Append(", &").Append(invoker).AppendLine(");");
    }
}
